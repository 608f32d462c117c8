using System.Numerics;

namespace Vellowick.Engine;

/// <summary>The game's one random source: every draw goes through here, so seeding it replays a run.</summary>
public static class Rand
{
    private static GameRandom _source = new();

    public static GameRandom Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Replaces the source with a fresh one for this seed.</summary>
    public static void Seed(int seed) => _source = new GameRandom(seed);

    public static float Value => _source.Value;
    public static int Range(int minInclusive, int maxExclusive) => _source.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => _source.Range(min, max);
    public static Vector2 InsideUnitCircle => _source.InsideUnitCircle;
    public static Vector3 InsideUnitSphere => _source.InsideUnitSphere;
    public static Vector3 OnUnitSphere => _source.OnUnitSphere;
    public static bool Chance(float p) => _source.Chance(p);
}
