/*
 * Checks how LineRenderer turns its points into a ribbon mesh on the MeshRenderer beside it. The
 * points are in world space while the mesh is local to the object, so a moved object needs a
 * Host.Step before the mesh matches again. PositionCount sets how many points exist and has to be
 * set before they are filled in.
 */
using System.Numerics;
using Vellowick.Engine.Tests.Core;

namespace Vellowick.Engine.Tests.Rendering;

public class LineRendererTests : EngineTest
{
    [Fact]
    public void A_line_is_a_flat_ribbon_of_its_width_seen_from_both_sides()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.Width = 0.5f;
        line.PositionCount = 3;
        // PositionCount is 3, so the fourth point is ignored: three points with two vertices each
        // make 6.
        line.SetPositions([Vector3.Zero, new Vector3(2, 0, 0), new Vector3(4, 0, 0), new Vector3(9, 9, 9)]);

        var mesh = line.Mesh;
        Assert.Equal(6, mesh.Vertices.Length);
        // Two segments of two triangles take 12 indices, and they are doubled to show the ribbon
        // from both sides.
        Assert.Equal(2 * 12, mesh.Triangles.Length);
        Assert.Equal(new Vector3(2, 0, 0.25f), mesh.Vertices[2]);
        Assert.Equal(new Vector3(2, 0, -0.25f), mesh.Vertices[3]);
        var renderer = line.GetComponent<MeshRenderer>()!;
        Assert.Same(mesh, renderer.Mesh);
        Assert.True(renderer.Enabled);
        Assert.False(renderer.CastShadows);
    }

    [Fact]
    public void World_points_follow_the_object_and_fewer_than_two_draw_nothing()
    {
        var o = new SceneObject("line");
        o.Transform.Position = new Vector3(10, 0, 0);
        var line = o.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(10, 0, 5));
        // The two vertices of a point lie half a width to either side, so their mean is the point
        // itself. Point 0 was never set and is the world origin, which is -10 in x as seen from
        // the object.
        Assert.Equal(new Vector3(-10, 0, 0), (line.Mesh.Vertices[0] + line.Mesh.Vertices[1]) / 2);

        o.Transform.Position = Vector3.Zero;
        Host.Step();
        Assert.Equal(Vector3.Zero, (line.Mesh.Vertices[0] + line.Mesh.Vertices[1]) / 2);

        line.PositionCount = 1;
        Host.Step();
        Assert.Empty(line.Mesh.Vertices);
        Assert.False(o.GetComponent<MeshRenderer>()!.Enabled);
        // With a count of 1 only index 0 is valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(1, Vector3.One));
    }

    [Fact]
    public void The_colour_is_the_material_colour()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.Color = new Color(1, 0, 0);
        Assert.Equal(new Color(1, 0, 0), line.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(ShaderKind.Unlit, line.GetComponent<MeshRenderer>()!.Material.Shader);
    }
}
