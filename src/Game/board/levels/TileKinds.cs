namespace Controllers;

/// <summary>Every tile kind a level file can name.</summary>
public enum TileKind
{
    Solid,
    Start,
    Wall,
    Finish,
    Treasure,
    Danger,
    Lava,
    Floor,
    Glide,
    GlideCrumble,
    Spring,
    ToggleButton,
    HoldButton,
    TimerButton,
    Door,
    Spikes,
    Torch,
    IceBlock,
    DartTrap,
    FlameTrap,
    WindTrap,
    Track,
    TrackDoor,
    TrackButton,
    LoopDetector,
}

/// <summary>The keys of the per-cell attribute lines of a level file.</summary>
public static class CellKeys
{
    public const string Coin = "coin";
    public const string Boulder = "boulder";
    public const string Secret = "secret";
    public const string Absorbs = "absorbs";
    public const string Open = "open";
    public const string Tint = "tint";
    public const string Targets = "targets";
    public const string SpawnsSecret = "spawns_secret";
    public const string Timer = "timer";
    public const string Presses = "presses";
    public const string Lethal = "lethal";
    public const string Lit = "lit";
    public const string Direction = "direction";
    public const string Distance = "distance";
    public const string Clockwise = "clockwise";
    public const string Rotates = "rotates";
    public const string Active = "active";
    public const string Hold = "hold";
    public const string StopAtEnd = "stop_at_end";
    public const string WaitForBounce = "wait_for_bounce";

    /// <summary>Keys that every kind takes.</summary>
    public static readonly string[] Common = [Coin, Boulder, Secret, Absorbs];
}

/// <summary>
/// What a level file knows of a tile kind: its grid character, its class, whether the game has it yet, the
/// attribute keys it takes beyond the common ones, and the roles the loader checks (button targets, tracks).
/// </summary>
public sealed record TileKindInfo(
    TileKind Kind,
    char Symbol,
    string ClassName,
    bool Available,
    string[] Keys,
    bool Toggleable = false,
    bool Button = false,
    bool OnTrack = false)
{
    public bool Takes(string key) => CellKeys.Common.Contains(key) || Keys.Contains(key);
}

/// <summary>The legend of the grid: one character per kind (see docs/levels.md).</summary>
public static class TileKinds
{
    /// <summary>Grid characters that leave a cell empty (a hole).</summary>
    public const string Holes = "_ ";

    private static readonly string[] ButtonKeys = [CellKeys.Tint, CellKeys.Targets, CellKeys.SpawnsSecret];

    public static readonly IReadOnlyList<TileKindInfo> All =
    [
        new(TileKind.Solid, '.', "SolidTile", true, []),
        new(TileKind.Start, '@', "StartTile", true, []),
        new(TileKind.Wall, '#', "WallTile", true, []),
        new(TileKind.Finish, 'F', "FinishTile", true, [CellKeys.Open]),
        new(TileKind.Treasure, 'T', "TreasureTile", true, [CellKeys.Open]),
        new(TileKind.Danger, 'D', "DangerTile", true, []),
        new(TileKind.Lava, 'L', "LavaTile", true, []),
        new(TileKind.Floor, 'x', "FloorTile", true, []),
        new(TileKind.Glide, 'g', "GlideTile", true, []),
        new(TileKind.GlideCrumble, 'G', "GlideCrumbleTile", true, []),
        new(TileKind.Spring, 'j', "JumpTile", true, [CellKeys.WaitForBounce]),
        new(TileKind.ToggleButton, 'b', "ToggleButton", true, ButtonKeys, Button: true),
        new(TileKind.HoldButton, 'h', "HoldButton", true, ButtonKeys, Button: true),
        new(TileKind.TimerButton, 't', "TimerButton", true, [.. ButtonKeys, CellKeys.Timer], Button: true),
        new(TileKind.Door, 'd', "DoorTile", true, [CellKeys.Open, CellKeys.Presses], Toggleable: true),
        new(TileKind.Spikes, 's', "SpikeTile", true, [CellKeys.Lethal], Toggleable: true),
        new(TileKind.Torch, 'i', "TorchTile", true, [CellKeys.Lit], Toggleable: true),
        new(TileKind.IceBlock, 'I', "IceBlockTile", true, []),
        new(TileKind.DartTrap, 'a', "DartTrapTile", true, [CellKeys.Direction, CellKeys.Distance], Toggleable: true),
        new(TileKind.FlameTrap, 'f', "FlameTrapTile", true,
            [CellKeys.Direction, CellKeys.Clockwise, CellKeys.Rotates, CellKeys.Active], Toggleable: true),
        new(TileKind.WindTrap, 'w', "WindTrapTile", true, [CellKeys.Direction, CellKeys.Clockwise], Toggleable: true),
        new(TileKind.Track, '=', "PathTile", true, [CellKeys.StopAtEnd], OnTrack: true),
        new(TileKind.TrackDoor, '%', "PathDoorTile", true, [CellKeys.StopAtEnd, CellKeys.Open], Toggleable: true, OnTrack: true),
        new(TileKind.TrackButton, '&', "PathTileButton", true,
            [CellKeys.StopAtEnd, CellKeys.Tint, CellKeys.Targets, CellKeys.Hold], Button: true, OnTrack: true),
        new(TileKind.LoopDetector, 'o', "LoopDetectorTile", false, []),
    ];

    /// <summary>Grid characters that stand for a kind with something on it or a field set.</summary>
    public static readonly IReadOnlyList<(char Symbol, TileKind Kind, string Meaning)> Shorthands =
    [
        ('O', TileKind.Finish, "open"),
        ('A', TileKind.Danger, "absorbs"),
        ('c', TileKind.Solid, "coin"),
        ('B', TileKind.Solid, "boulder"),
        ('C', TileKind.Solid, "coin+boulder"),
        ('P', TileKind.Solid, "secret"),
    ];

    public static TileKindInfo Of(TileKind kind) => All[(int)kind];

    /// <summary>The kind a grid character stands for, with what the shorthand sets on it.</summary>
    public static bool TryFromSymbol(char symbol, out TileKindInfo info, out string shorthand)
    {
        foreach (var (s, kind, meaning) in Shorthands)
        {
            if (s == symbol)
            {
                info = Of(kind);
                shorthand = meaning;
                return true;
            }
        }
        foreach (var k in All)
        {
            if (k.Symbol == symbol)
            {
                info = k;
                shorthand = "";
                return true;
            }
        }
        info = null!;
        shorthand = "";
        return false;
    }
}
