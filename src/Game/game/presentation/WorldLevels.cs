using Vellowick.Engine;

// The authoring catalogue of the worlds and their level thumbnails. The game reads RuntimeWorldLevels instead.

public sealed class WorldLevels : EngineObject
{
    public List<WorldInfo> Worlds = [];

    public WorldInfo this[int index] => Worlds[index];
}

public sealed class WorldInfo
{
    public string WorldLocalizationKey = "";
    public int MaxStepsForTrophy;
    public List<LevelInfo> Levels = [];

    public LevelInfo this[int index] => Levels[index];
}

/// <summary>A level's thumbnail picture (by name) and its fewest steps.</summary>
public readonly record struct LevelInfo(string? Thumbnail, int MinSteps);
