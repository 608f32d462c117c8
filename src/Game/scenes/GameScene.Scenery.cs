using System.Numerics;
using Vellowick.Engine;

// The props the intro and outro sets are dressed with: each world's trees and ground cover, ice and rock, sand
// and cacti, all in the world's palette. A prop is built at unit size around its foot; its object is placed,
// turned and scaled as a whole.
public static partial class GameScene
{
    // ------------------------------------------------------------------ jungle

    /// <summary>A broad jungle tree: a flared trunk under a crown of three greens.</summary>
    private static SceneObject JungleTree(SceneObject parent, Vector3 at, float size, float turn = 0f)
    {
        var o = Prop(parent, "Tree", at, size, turn);
        Part(PrimitiveShape.Cylinder, "Flare", Bark, o, new Vector3(0f, 0.08f, 0f), new Vector3(0.36f, 0.16f, 0.36f));
        Part(PrimitiveShape.Cylinder, "Trunk", Bark, o, new Vector3(0f, 0.7f, 0f), new Vector3(0.22f, 1.4f, 0.22f));
        Part(PrimitiveShape.Sphere, "Crown", Leaf, o, new Vector3(0f, 1.65f, 0f), new Vector3(1.5f, 1f, 1.4f));
        Part(PrimitiveShape.Sphere, "CrownLight", Colours.LeafLight, o, new Vector3(0.42f, 1.95f, -0.2f), new Vector3(1f, 0.75f, 0.95f));
        Part(PrimitiveShape.Sphere, "CrownDeep", Colours.LeafDeep, o, new Vector3(-0.45f, 1.85f, 0.25f), new Vector3(0.95f, 0.7f, 0.9f));
        return o;
    }

    /// <summary>A palm: a trunk bending in four pieces to a tuft of drooping fronds.</summary>
    private static SceneObject Palm(SceneObject parent, Vector3 at, float size, float turn = 0f)
    {
        var o = Prop(parent, "Palm", at, size, turn);
        var top = Vector3.Zero;
        for (var i = 0; i < 4; i++)
        {
            var lean = 6f + 7f * i;
            var piece = Part(PrimitiveShape.Cylinder, "Trunk", Bark, o, Vector3.Zero, new Vector3(0.16f - 0.02f * i, 0.62f, 0.16f - 0.02f * i));
            piece.Transform.LocalRotation = Rotations.Euler(0f, 0f, -lean);
            var step = Vector3.Transform(new Vector3(0f, 0.55f, 0f), piece.Transform.LocalRotation);
            piece.Transform.LocalPosition = top + step / 2f;
            top += step;
        }
        for (var k = 0; k < 7; k++)
        {
            var frond = Part(PrimitiveShape.Sphere, "Frond", k % 2 == 0 ? Leaf : Colours.LeafLight, o, Vector3.Zero, new Vector3(0.22f, 0.05f, 0.95f));
            frond.Transform.LocalRotation = Rotations.Euler(28f, k * 360f / 7f, 0f);
            frond.Transform.LocalPosition = top + Vector3.Transform(new Vector3(0f, -0.05f, 0.38f), frond.Transform.LocalRotation);
        }
        Part(PrimitiveShape.Sphere, "Nut", Bark, o, top + new Vector3(0.08f, -0.1f, -0.06f), new Vector3(0.13f, 0.13f, 0.13f));
        Part(PrimitiveShape.Sphere, "Nut", Bark, o, top + new Vector3(-0.07f, -0.12f, 0.05f), new Vector3(0.12f, 0.12f, 0.12f));
        return o;
    }

    /// <summary>A fern: a ring of long leaves rising from the ground.</summary>
    private static SceneObject Fern(SceneObject parent, Vector3 at, float size, float turn = 0f)
    {
        var o = Prop(parent, "Fern", at, size, turn);
        for (var k = 0; k < 7; k++)
        {
            var leaf = Part(PrimitiveShape.Sphere, "Leaf", k % 2 == 0 ? Leaf : Colours.LeafLight, o, Vector3.Zero, new Vector3(0.16f, 0.04f, 0.7f));
            leaf.Transform.LocalRotation = Rotations.Euler(-32f - 8f * (k % 3), k * 360f / 7f + 10f, 0f);
            leaf.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, 0.3f), leaf.Transform.LocalRotation) + new Vector3(0f, 0.06f, 0f);
        }
        return o;
    }

    /// <summary>A mossy ruin: two stone pillars and a fallen lintel, in the world's stone.</summary>
    private static SceneObject Ruin(SceneObject parent, Vector3 at, float size, float turn = 0f)
    {
        var o = Prop(parent, "Ruin", at, size, turn);
        var stone = WorldPalette.Jungle.Frame;
        Part(PrimitiveShape.Cube, "Pillar", stone, o, new Vector3(-0.5f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 0.3f));
        Part(PrimitiveShape.Cube, "Pillar", stone, o, new Vector3(0.5f, 0.42f, 0f), new Vector3(0.3f, 0.84f, 0.3f));
        Part(PrimitiveShape.Cube, "Moss", Colours.LeafLight, o, new Vector3(-0.5f, 1.22f, 0f), new Vector3(0.34f, 0.06f, 0.34f));
        var lintel = Part(PrimitiveShape.Cube, "Lintel", stone, o, new Vector3(0.75f, 0.12f, 0.35f), new Vector3(1.2f, 0.24f, 0.3f));
        lintel.Transform.LocalRotation = Rotations.Euler(0f, 25f, 8f);
        return o;
    }

    // ------------------------------------------------------------------ ice

    /// <summary>A pine in three tiers, each tipped with snow.</summary>
    private static SceneObject Pine(SceneObject parent, Vector3 at, float size, float turn = 0f)
    {
        var o = Prop(parent, "Pine", at, size, turn);
        Part(PrimitiveShape.Cylinder, "Trunk", Bark, o, new Vector3(0f, 0.25f, 0f), new Vector3(0.16f, 0.5f, 0.16f));
        for (var tier = 0; tier < 3; tier++)
        {
            var width = 1.1f - 0.26f * tier;
            var y = 0.75f + 0.42f * tier;
            Part(PrimitiveShape.Cone, "Needles", Colours.Pine, o, new Vector3(0f, y, 0f), new Vector3(width, 0.85f - 0.1f * tier, width));
            Part(PrimitiveShape.Cone, "Snow", Colours.Snow, o, new Vector3(0f, y + 0.2f, 0f), new Vector3(width * 0.62f, 0.5f - 0.06f * tier, width * 0.62f));
        }
        return o;
    }

    /// <summary>A floe of ice: a flat, uneven slab, snow on top and blue at its sides.</summary>
    private static SceneObject Floe(SceneObject parent, Vector3 at, float size, int seed, float turn = 0f)
    {
        var o = Prop(parent, "Floe", at, size, turn);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = SlabMesh("Floe", seed, sides: 7, height: 0.22f, Colours.Snow, WorldPalette.Ice.Wall);
        renderer.SharedMaterial = new Material("Floe", Color.White);
        return o;
    }

    /// <summary>A crystal of ice: a tall, narrow point leaning a little.</summary>
    private static SceneObject Crystal(SceneObject parent, Vector3 at, float size, float turn = 0f)
    {
        var o = Prop(parent, "Crystal", at, size, turn);
        var a = Part(PrimitiveShape.Cone, "Point", WorldPalette.Ice.Floor, o, new Vector3(0f, 0.6f, 0f), new Vector3(0.45f, 1.2f, 0.45f));
        a.Transform.LocalRotation = Rotations.Euler(0f, 0f, -8f);
        var b = Part(PrimitiveShape.Cone, "Point", Colours.RelicIce, o, new Vector3(0.28f, 0.35f, 0.1f), new Vector3(0.28f, 0.7f, 0.28f));
        b.Transform.LocalRotation = Rotations.Euler(10f, 0f, 24f);
        return o;
    }

    // ------------------------------------------------------------------ desert

    /// <summary>A dune: a long, low hill of sand with a lighter crest.</summary>
    private static SceneObject Dune(SceneObject parent, Vector3 at, float size, float turn = 0f)
    {
        var o = Prop(parent, "Dune", at, size, turn);
        Part(PrimitiveShape.Sphere, "Sand", WorldPalette.Desert.FloorAlt, o, Vector3.Zero, new Vector3(3f, 0.9f, 1.6f));
        Part(PrimitiveShape.Sphere, "Crest", WorldPalette.Desert.Floor, o, new Vector3(0.2f, 0.18f, -0.15f), new Vector3(2.2f, 0.62f, 0.9f));
        return o;
    }

    /// <summary>A saguaro: a ribbed trunk with two raised arms and a blossom on top.</summary>
    private static SceneObject Cactus(SceneObject parent, Vector3 at, float size, float turn = 0f)
    {
        var o = Prop(parent, "Cactus", at, size, turn);
        Part(PrimitiveShape.Capsule, "Trunk", Colours.Cactus, o, new Vector3(0f, 0.75f, 0f), new Vector3(0.72f, 1.5f, 0.72f));
        foreach (var side in new[] { -1f, 1f })
        {
            var reach = side < 0 ? 0.55f : 0.85f;
            Part(PrimitiveShape.Capsule, "Elbow", Colours.Cactus, o, new Vector3(side * 0.22f, reach, 0f), new Vector3(0.5f, 0.22f, 0.44f))
                .Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
            Part(PrimitiveShape.Capsule, "Arm", Colours.Cactus, o, new Vector3(side * 0.36f, reach + 0.25f, 0f), new Vector3(0.42f, 0.6f, 0.42f));
        }
        Part(PrimitiveShape.Sphere, "Blossom", Colours.Blossom, o, new Vector3(0f, 1.5f, 0f), new Vector3(0.16f, 0.1f, 0.16f));
        return o;
    }

    /// <summary>A stepped pyramid of sandstone with a gold cap.</summary>
    private static SceneObject Pyramid(SceneObject parent, Vector3 at, float size, float turn = 0f)
    {
        var o = Prop(parent, "Pyramid", at, size, turn);
        for (var i = 0; i < 4; i++)
        {
            var w = 2f - 0.45f * i;
            Part(PrimitiveShape.Cube, "Step", i % 2 == 0 ? Ochre : WorldPalette.Desert.Frame, o, new Vector3(0f, 0.2f + 0.4f * i, 0f), new Vector3(w, 0.4f, w));
        }
        Part(PrimitiveShape.Cube, "Cap", Gold, o, new Vector3(0f, 1.72f, 0f), new Vector3(0.3f, 0.24f, 0.3f));
        return o;
    }

    // ------------------------------------------------------------------ any world

    /// <summary>A low, faceted rock.</summary>
    private static SceneObject Rock(SceneObject parent, Vector3 at, float size, Color colour, int seed, float turn = 0f, bool snow = false)
    {
        var o = Prop(parent, "Rock", at, size, turn);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = RockMesh(seed);
        renderer.SharedMaterial = new Material("Rock", colour);
        if (snow)
            Part(PrimitiveShape.Sphere, "Snow", Colours.Snow, o, new Vector3(0f, 0.52f, 0f), new Vector3(0.62f, 0.2f, 0.55f));
        return o;
    }

    private static SceneObject Prop(SceneObject parent, string name, Vector3 at, float size, float turn)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Rotations.Euler(0f, turn, 0f);
        o.Transform.LocalScale = Vector3.One * size;
        return o;
    }

    // ------------------------------------------------------------------ built shapes

    /// <summary>A number in 0…1 that depends only on its two arguments, so a seeded shape comes out the same every time.</summary>
    private static float Jitter(int seed, int i)
    {
        var h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ 0x9E3779B9u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>A rock about a unit wide and half a unit high: an uneven ring tapering to a blunt top.</summary>
    private static Mesh RockMesh(int seed)
    {
        const int sides = 7;
        var rings = new (float Y, float Radius)[] { (0f, 0.5f), (0.3f, 0.46f), (0.5f, 0.26f) };
        var points = new Vector3[rings.Length, sides];
        for (var r = 0; r < rings.Length; r++)
        {
            for (var s = 0; s < sides; s++)
            {
                var angle = (s + 0.35f * Jitter(seed, r * 31 + s)) * MathF.Tau / sides;
                var radius = rings[r].Radius * (0.75f + 0.4f * Jitter(seed, 100 + r * 31 + s));
                points[r, s] = new Vector3(MathF.Cos(angle) * radius, rings[r].Y * (0.85f + 0.3f * Jitter(seed, 200 + s)), MathF.Sin(angle) * radius);
            }
        }
        var faces = new List<(Vector3, Vector3, Vector3)>();
        for (var r = 0; r + 1 < rings.Length; r++)
        {
            for (var s = 0; s < sides; s++)
            {
                var n = (s + 1) % sides;
                faces.Add((points[r, s], points[r, n], points[r + 1, n]));
                faces.Add((points[r, s], points[r + 1, n], points[r + 1, s]));
            }
        }
        var top = new Vector3(0.05f, 0.56f, -0.04f);
        for (var s = 0; s < sides; s++)
            faces.Add((points[rings.Length - 1, s], points[rings.Length - 1, (s + 1) % sides], top));
        return Faceted("Rock", faces, new Vector3(0f, 0.25f, 0f), null);
    }

    /// <summary>A flat slab with an uneven outline: the top in one colour, the sides in another.</summary>
    private static Mesh SlabMesh(string name, int seed, int sides, float height, Color top, Color side)
    {
        var outline = new Vector3[sides];
        for (var s = 0; s < sides; s++)
        {
            var angle = (s + 0.4f * Jitter(seed, s)) * MathF.Tau / sides;
            var radius = 0.5f * (0.7f + 0.3f * Jitter(seed, 50 + s));
            outline[s] = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        }
        var up = new Vector3(0f, height, 0f);
        var faces = new List<(Vector3, Vector3, Vector3)>();
        var colours = new List<Color>();
        for (var s = 0; s < sides; s++)
        {
            var (a, b) = (outline[s], outline[(s + 1) % sides]);
            faces.Add((a + up, b + up, up));
            colours.Add(top);
            faces.Add((a, b, b + up));
            faces.Add((a, b + up, a + up));
            colours.Add(side);
            colours.Add(side);
        }
        return Faceted(name, faces, up / 2f, colours);
    }

    /// <summary>
    /// A mesh of separate faces, each turned to face away from <paramref name="centre"/> and given its own vertices
    /// so it shades flat; <paramref name="colours"/> gives each face a vertex colour.
    /// </summary>
    private static Mesh Faceted(string name, List<(Vector3 A, Vector3 B, Vector3 C)> faces, Vector3 centre, List<Color>? colours)
    {
        var vertices = new Vector3[faces.Count * 3];
        var triangles = new int[faces.Count * 3];
        var vertexColours = colours is null ? null : new Color[faces.Count * 3];
        for (var i = 0; i < faces.Count; i++)
        {
            var (a, b, c) = faces[i];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) < 0f)
                (b, c) = (c, b);
            vertices[i * 3] = a;
            vertices[i * 3 + 1] = b;
            vertices[i * 3 + 2] = c;
            triangles[i * 3] = i * 3;
            triangles[i * 3 + 1] = i * 3 + 1;
            triangles[i * 3 + 2] = i * 3 + 2;
            if (vertexColours is not null)
                vertexColours[i * 3] = vertexColours[i * 3 + 1] = vertexColours[i * 3 + 2] = colours![i];
        }
        return new Mesh(name) { Vertices = vertices, Triangles = triangles, Colors = vertexColours };
    }
}
