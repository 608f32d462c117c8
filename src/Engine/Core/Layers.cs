using System.Runtime.CompilerServices;

namespace Vellowick.Engine;

/// <summary>
/// Layer names and numbers (0 to 31) of the current world: "Default" 0, "TransparentFX" 1, "Ignore Raycast" 2,
/// "Water" 4 and "UI" 5 from the start, others as defined.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly ConditionalWeakTable<World, string[]> Table = [];

    private static string[] Names => Table.GetValue(World.Current, static _ =>
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    });

    /// <summary>The number of the layer of that name, −1 when there is none.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(Names, name);

    /// <summary>The name of the layer, empty when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>Names a layer (an empty name takes the name away).</summary>
    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        ArgumentNullException.ThrowIfNull(name);
        Names[layer] = name;
    }
}
