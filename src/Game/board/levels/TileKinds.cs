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
/// What a level file knows of a tile kind: its grid character, its class, the attribute keys it takes beyond the
/// common ones, and the roles the loader checks (button targets, tracks).
/// </summary>
public sealed record TileKindInfo(
    TileKind Kind,
    char Symbol,
    string ClassName,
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
        new(TileKind.Solid, '.', "SolidTile", []),
        new(TileKind.Start, '@', "StartTile", []),
        new(TileKind.Wall, '#', "WallTile", []),
        new(TileKind.Finish, 'F', "FinishTile", [CellKeys.Open]),
        new(TileKind.Treasure, 'T', "TreasureTile", [CellKeys.Open]),
        new(TileKind.Danger, 'D', "DangerTile", []),
        new(TileKind.Lava, 'L', "LavaTile", []),
        new(TileKind.Floor, 'x', "FloorTile", []),
        new(TileKind.Glide, 'g', "GlideTile", []),
        new(TileKind.GlideCrumble, 'G', "GlideCrumbleTile", []),
        new(TileKind.Spring, 'j', "JumpTile", [CellKeys.WaitForBounce]),
        new(TileKind.ToggleButton, 'b', "ToggleButton", ButtonKeys, Button: true),
        new(TileKind.HoldButton, 'h', "HoldButton", ButtonKeys, Button: true),
        new(TileKind.TimerButton, 't', "TimerButton", [.. ButtonKeys, CellKeys.Timer], Button: true),
        new(TileKind.Door, 'd', "DoorTile", [CellKeys.Open, CellKeys.Presses], Toggleable: true),
        new(TileKind.Spikes, 's', "SpikeTile", [CellKeys.Lethal], Toggleable: true),
        new(TileKind.Torch, 'i', "TorchTile", [CellKeys.Lit], Toggleable: true),
        new(TileKind.IceBlock, 'I', "IceBlockTile", []),
        new(TileKind.DartTrap, 'a', "DartTrapTile", [CellKeys.Direction, CellKeys.Distance], Toggleable: true),
        new(TileKind.FlameTrap, 'f', "FlameTrapTile",
            [CellKeys.Direction, CellKeys.Clockwise, CellKeys.Rotates, CellKeys.Active], Toggleable: true),
        new(TileKind.WindTrap, 'w', "WindTrapTile", [CellKeys.Direction, CellKeys.Clockwise], Toggleable: true),
        new(TileKind.Track, '=', "PathTile", [CellKeys.StopAtEnd], OnTrack: true),
        new(TileKind.TrackDoor, '%', "PathDoorTile", [CellKeys.StopAtEnd, CellKeys.Open], Toggleable: true, OnTrack: true),
        new(TileKind.TrackButton, '&', "PathTileButton",
            [CellKeys.StopAtEnd, CellKeys.Tint, CellKeys.Targets, CellKeys.Hold], Button: true, OnTrack: true),
        new(TileKind.LoopDetector, 'o', "LoopDetectorTile", []),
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
