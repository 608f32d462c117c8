/*
 * Computes the vertices, normals, texture coordinates and triangles of the built-in shapes,
 * keeping no state between calls. Build picks one private builder, which fills a fresh MeshData
 * and returns it. Curved shapes share helpers: AddSphereBand makes the sphere and both capsule
 * caps, AddDisc closes the cylinder and the cone. Vertices go in before the triangles that index
 * them, and a helper adding to a mesh that already holds vertices counts its indices from
 * VertexCount. Each face is handed over with its outward direction as the last argument.
 */
using System.Numerics;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// The primitive meshes, unit sized and centred on the origin: cube 1 × 1 × 1; sphere of diameter 1;
/// cylinder and cone of diameter 1 and height 1 along y (the cone's tip up); capsule 1 high and 0.5 wide;
/// plane 10 × 10 in x/z facing +y; quad 1 × 1 in x/y facing −z.
/// </summary>
internal static class PrimitiveGeometry
{
    /// <summary>
    /// Steps around the y axis. Loops that share vertices between steps run to s &lt;= Segments,
    /// giving 33 columns: the last repeats the first position with u = 1 instead of 0, so the
    /// texture does not run backwards across the closing step.
    /// </summary>
    private const int Segments = 32;
    /// <summary>
    /// Steps from pole to pole. Keep it even: the capsule splits the sphere at Rings / 2, and only
    /// 8 of 16 lands on the equator.
    /// </summary>
    private const int Rings = 16;

    /// <summary>
    /// A value outside the listed shapes gives a cube instead of throwing.
    /// </summary>
    public static MeshData Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Quad => Quad(),
        PrimitiveShape.Capsule => Capsule(),
        _ => Cube(),
    };

    private static MeshData Cube()
    {
        var m = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two directions spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // With n = +X, u is +Y and v is +Z. Since u × v = n, the corners a, b, d, e run
            // counter-clockwise seen from outside. Each face has its own four vertices, 24 in all,
            // so normals stay flat and edges hard.
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var a = m.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            var b = m.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            var d = m.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            var e = m.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            m.AddQuad(a, b, d, e, n);
        }
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        var a = m.AddVertex(new Vector3(-5, 0, -5), n, new Vector2(0, 0));
        var b = m.AddVertex(new Vector3(5, 0, -5), n, new Vector2(1, 0));
        var c = m.AddVertex(new Vector3(5, 0, 5), n, new Vector2(1, 1));
        var d = m.AddVertex(new Vector3(-5, 0, 5), n, new Vector2(0, 1));
        // The corner order alone would face −y (+x then +z), so n is what states the side.
        m.AddQuad(a, b, c, d, n);
        return m;
    }

    private static MeshData Quad()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        var a = m.AddVertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        var b = m.AddVertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        var c = m.AddVertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        var d = m.AddVertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        m.AddQuad(a, b, c, d, n);
        return m;
    }

    private static MeshData Sphere()
    {
        var m = new MeshData();
        AddSphereBand(m, 0.5f, 0, Rings, 0f, Rings);
        return m;
    }

    private static MeshData Capsule()
    {
        var m = new MeshData();
        // The height adds up as 2 × (radius + half) = 2 × (0.25 + 0.25) = 1.
        const float radius = 0.25f;
        const float half = 0.25f; // half the straight part
        var halfRings = Rings / 2;
        AddSphereBand(m, radius, 0, halfRings, half, Rings);            // top cap
        AddSphereBand(m, radius, halfRings, Rings, -half, Rings);       // bottom cap
        // The straight part between the two equators.
        var start = m.VertexCount;
        for (var s = 0; s <= Segments; s++)
        {
            var (sin, cos) = MathF.SinCos(s * MathF.Tau / Segments);
            var n = new Vector3(cos, 0, sin);
            m.AddVertex(new Vector3(cos * radius, half, sin * radius), n, new Vector2((float)s / Segments, 0.75f));
            m.AddVertex(new Vector3(cos * radius, -half, sin * radius), n, new Vector2((float)s / Segments, 0.25f));
        }
        for (var s = 0; s < Segments; s++)
        {
            var i = start + s * 2;
            var mid = (m.Normals[i] + m.Normals[i + 2]) * 0.5f;
            // Even offsets are the top edge, odd ones the bottom. The order top, bottom, next
            // bottom, next top walks around the quad; i to i + 3 in sequence would cross it.
            m.AddQuad(i, i + 1, i + 3, i + 2, mid);
        }
        return m;
    }

    /// <summary>Latitude rings <paramref name="from"/>…<paramref name="to"/> of <paramref name="rings"/>, shifted by <paramref name="yOffset"/>.</summary>
    private static void AddSphereBand(MeshData m, float radius, int from, int to, float yOffset, int rings)
    {
        var start = m.VertexCount;
        var columns = Segments + 1;
        for (var r = from; r <= to; r++)
        {
            // The angle is measured from the +y pole against the full ring count, so a band from 8
            // to 16 of 16 starts at the equator, not at a pole.
            var (sinT, cosT) = MathF.SinCos(r * MathF.PI / rings);
            for (var s = 0; s <= Segments; s++)
            {
                var (sinP, cosP) = MathF.SinCos(s * MathF.Tau / Segments);
                var n = new Vector3(sinT * cosP, cosT, sinT * sinP);
                m.AddVertex(n * radius + new Vector3(0, yOffset, 0), n, new Vector2((float)s / Segments, 1f - (float)r / rings));
            }
        }
        for (var r = 0; r < to - from; r++)
        {
            for (var s = 0; s < Segments; s++)
            {
                // With start 0, r = 1 and s = 2: a = 35, b = 36, c = 69, d = 68. At the poles one
                // triangle of each pair collapses to practically no area.
                var a = start + r * columns + s;
                var b = a + 1;
                var c = a + columns + 1;
                var d = a + columns;
                // Summing the corner normals gives a usable direction even for those collapsed
                // triangles, where a cross product of edges would not.
                var outward = m.Normals[a] + m.Normals[b] + m.Normals[c] + m.Normals[d];
                m.AddTriangle(a, b, c, outward);
                m.AddTriangle(a, c, d, outward);
            }
        }
    }

    private static MeshData Cylinder()
    {
        var m = new MeshData();
        const float r = 0.5f;
        var start = m.VertexCount;
        for (var s = 0; s <= Segments; s++)
        {
            var (sin, cos) = MathF.SinCos(s * MathF.Tau / Segments);
            var n = new Vector3(cos, 0, sin);
            m.AddVertex(new Vector3(cos * r, 0.5f, sin * r), n, new Vector2((float)s / Segments, 1));
            m.AddVertex(new Vector3(cos * r, -0.5f, sin * r), n, new Vector2((float)s / Segments, 0));
        }
        for (var s = 0; s < Segments; s++)
        {
            var i = start + s * 2;
            m.AddQuad(i, i + 1, i + 3, i + 2, m.Normals[i] + m.Normals[i + 2]);
        }
        // The discs bring their own rim vertices, so the rim keeps a hard edge between side and
        // cap normals.
        AddDisc(m, 0.5f, Vector3.UnitY);
        AddDisc(m, -0.5f, -Vector3.UnitY);
        return m;
    }

    private static MeshData Cone()
    {
        var m = new MeshData();
        const float r = 0.5f;
        const float h = 1f;
        for (var s = 0; s < Segments; s++)
        {
            var a0 = s * MathF.Tau / Segments;
            var a1 = (s + 1) * MathF.Tau / Segments;
            var am = (a0 + a1) * 0.5f;
            var n0 = SlantNormal(a0, r, h);
            var n1 = SlantNormal(a1, r, h);
            var nm = SlantNormal(am, r, h);
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            var b0 = m.AddVertex(new Vector3(c0 * r, -0.5f, s0 * r), n0, new Vector2((float)s / Segments, 0));
            var b1 = m.AddVertex(new Vector3(c1 * r, -0.5f, s1 * r), n1, new Vector2((float)(s + 1) / Segments, 0));
            // Each segment gets its own tip vertex, as the slant normal there differs by
            // direction. Base normals match those of the neighbouring segment, which keeps the
            // side smooth.
            var tip = m.AddVertex(new Vector3(0, 0.5f, 0), nm, new Vector2((s + 0.5f) / Segments, 1));
            m.AddTriangle(b0, b1, tip, nm);
        }
        AddDisc(m, -0.5f, -Vector3.UnitY);
        return m;
    }

    /// <summary>
    /// The side runs inward by radius while rising by height, so (height, radius) is perpendicular
    /// to it. For 0.5 and 1 this gives about 0.894 outwards and 0.447 up.
    /// </summary>
    private static Vector3 SlantNormal(float angle, float radius, float height)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return Vector3.Normalize(new Vector3(cos * height, radius, sin * height));
    }

    private static void AddDisc(MeshData m, float y, Vector3 n)
    {
        const float r = 0.5f;
        var centre = m.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = m.VertexCount;
        for (var s = 0; s <= Segments; s++)
        {
            var (sin, cos) = MathF.SinCos(s * MathF.Tau / Segments);
            m.AddVertex(new Vector3(cos * r, y, sin * r), n, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
        }
        for (var s = 0; s < Segments; s++)
            m.AddTriangle(centre, first + s, first + s + 1, n);
    }
}
