/*
 * Checks Tilemap, which keeps at most one tile asset per integer cell, and its conversions between
 * world points and cells. Count and bounds follow the live tiles, so clearing a tile or destroying
 * its asset changes both. The last tests join the map to Camera: a screen point with a depth
 * becomes a world point, and the map turns that into a cell.
 */
using System.Numerics;
using Vellowick.Engine.Tests.Core;

namespace Vellowick.Engine.Tests.Rendering;

public class TilemapTests : EngineTest
{
    /// <summary>
    /// Shared by all the tests in the class, so a test that destroys an asset has to make its own,
    /// as the one with "doomed" does.
    /// </summary>
    private static readonly TileAsset Red = new("red", new Color(1, 0, 0));
    private static readonly TileAsset Blue = new("blue", new Color(0, 0, 1));

    private static Tilemap NewMap() => new SceneObject("map").AddComponent<Tilemap>();

    private static Vector3Int C(int x, int y, int z = 0) => new(x, y, z);

    [Fact]
    public void A_cell_holds_one_asset_until_it_is_replaced_or_cleared()
    {
        var map = NewMap();
        map.SetTile(C(1, 2), Red);
        map.SetTile(C(-4, 0), Red);
        Assert.Same(Red, map.GetTile(C(1, 2)));
        Assert.Null(map.GetTile(C(2, 1)));
        Assert.Equal(2, map.TileCount);

        map.SetTile(C(1, 2), Blue);
        Assert.Same(Blue, map.GetTile(C(1, 2)));
        map.SetTile(C(1, 2), null);
        Assert.False(map.HasTile(C(1, 2)));
        map.ClearTile(C(-4, 0));
        // Clearing a cell that holds nothing is allowed and leaves the count alone.
        map.ClearTile(C(9, 9));
        Assert.Equal(0, map.TileCount);
    }

    [Fact]
    public void A_destroyed_asset_reads_as_no_tile()
    {
        var map = NewMap();
        var doomed = new TileAsset("doomed", Color.White);
        map.SetTile(C(0, 0), doomed);
        map.SetTile(C(5, 5), Red);
        Objects.DestroyImmediate(doomed);

        Assert.Null(map.GetTile(C(0, 0)));
        Assert.Equal(1, map.TileCount);
        Assert.Equal(new BoundsInt(C(5, 5), Vector3Int.One), map.CellBounds);
        // Placing an asset that is already destroyed leaves the cell empty, just as null does.
        map.SetTile(C(1, 1), doomed);
        Assert.False(map.HasTile(C(1, 1)));
    }

    /// <summary>
    /// A box is its lowest cell and a size, with the far cell included. For (2, -3, 0), (-1, 4, 1)
    /// and (0, 0, 0) the lowest is (-1, -3, 0) and the highest (2, 4, 1), so the size is 3 + 1, 7 +
    /// 1 and 1 + 1. With no tiles left the box is default, whatever was there before.
    /// </summary>
    public static TheoryData<string, Action<Tilemap>, BoundsInt> Bounds => new()
    {
        { "an empty map", _ => { }, default },
        { "one tile", m => m.SetTile(C(2, -3), Red), new BoundsInt(C(2, -3), Vector3Int.One) },
        { "tiles spread out", m => { m.SetTile(C(2, -3), Red); m.SetTile(C(-1, 4, 1), Red); m.SetTile(C(0, 0), Blue); },
            new BoundsInt(C(-1, -3), C(4, 8, 2)) },
        { "an edge tile cleared shrinks the box", m => { m.SetTile(C(0, 0), Red); m.SetTile(C(5, 5), Red); m.SetTile(C(2, 3), Red); m.ClearTile(C(0, 0)); },
            new BoundsInt(C(2, 3), C(4, 3, 1)) },
        { "every tile cleared", m => { m.SetTile(C(3, 3), Red); m.ClearTile(C(3, 3)); }, default },
        { "cleared all, then one tile", m => { m.SetTile(C(-9, -9), Red); m.ClearAllTiles(); m.SetTile(C(1, 1), Red); },
            new BoundsInt(C(1, 1), Vector3Int.One) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void The_cell_bounds_are_the_tight_box_over_the_tiles(string _, Action<Tilemap> change, BoundsInt expected)
    {
        var map = NewMap();
        change(map);
        Assert.Equal(expected, map.CellBounds);
    }

    /// <summary>
    /// The map's origin is at (10, 20, 0) and cells are 2 wide, so the cell is the offset over 2,
    /// rounded down. For x = 9.99 that is -0.005, which gives -1, where cutting off the fraction
    /// would give 0; y = 17.9 gives -1.05 and so -2.
    /// </summary>
    public static TheoryData<Vector3, Vector3Int> WorldPoints => new()
    {
        { new Vector3(10.5f, 20.5f, 0), C(0, 0) },
        { new Vector3(10f, 20f, 0), C(0, 0) },
        { new Vector3(9.99f, 20f, 0), C(-1, 0) },
        { new Vector3(14.1f, 17.9f, 0), C(2, -2) },
        { new Vector3(11f, 21f, 2.5f), C(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void A_world_point_falls_in_the_cell_whose_box_holds_it(Vector3 world, Vector3Int cell)
    {
        var map = NewMap();
        map.Transform.Position = new Vector3(10, 20, 0);
        map.CellSize = new Vector3(2, 2, 2);

        Assert.Equal(cell, map.WorldToCell(world));
        var corner = map.CellToWorld(cell);
        // A cell owns its low corner, so its own corner must lead back to it and not to a
        // neighbour.
        Assert.Equal(cell, map.WorldToCell(corner));
        // The centre is half a cell along x and y, but stays on the low face in z.
        Assert.Equal(corner + new Vector3(1, 1, 0), map.GetCellCenterWorld(cell));
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, -1f, 1f)]
    [InlineData(1f, 1f, float.NaN)]
    public void A_cell_size_must_be_positive_and_finite(float x, float y, float z) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => NewMap().CellSize = new Vector3(x, y, z));

    /// <summary>
    /// The last vector holds yaw, pitch and roll in radians, in that order, so (0, 0.3, 0) tilts
    /// the camera up or down and doesn't turn it sideways.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> Cameras => new()
    {
        { true, new Vector3(0, 0, -10), Vector3.Zero },
        { true, new Vector3(3, -2, -10), new Vector3(0, 0.3f, 0) },
        { false, new Vector3(1, 2, -8), new Vector3(0.2f, -0.1f, 0.05f) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_screen_point_at_a_depth_turns_back_into_the_world_point_it_shows(bool orthographic, Vector3 position, Vector3 turn)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = position;
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(turn.X, turn.Y, turn.Z);

        foreach (var world in new[] { new Vector3(0.5f, 0.5f, 0), new Vector3(-2.25f, 1.75f, 0), new Vector3(3, -1, 0.5f) })
        {
            // The z of a screen point carries the depth, without which the way back would give a
            // ray and not a point.
            var screen = camera.WorldToScreenPoint(world);
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        }
    }

    [Fact]
    public void The_mouse_over_the_middle_of_the_screen_picks_the_cell_under_a_camera_that_looks_along_z()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        camera.Transform.Position = new Vector3(2.5f, 3.5f, -10);
        var map = NewMap();

        // The camera stands at z = -10, so a depth of 10 reaches the plane of the map at z = 0.
        // The point is (2.5, 3.5), the middle of cell (2, 3), well away from any edge where
        // rounding could pick a neighbour.
        var middle = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 10);
        Assert.Equal(C(2, 3), map.WorldToCell(camera.ScreenToWorldPoint(middle)));
        // One cell is a tenth of the screen's height.
        var above = middle + new Vector3(0, Screen.Height / 10f, 0);
        Assert.Equal(C(2, 4), map.WorldToCell(camera.ScreenToWorldPoint(above)));
    }
}
