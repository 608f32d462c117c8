namespace Kestrove.Utilities;

/// <summary>
/// The render pipeline's runtime debug panel. Our renderer has no such panel yet, so this only keeps its two
/// flags; the start-up component switches it off, and a panel built later reads them.
/// </summary>
public static class RuntimeDebugPanel
{
    /// <summary>Whether the panel may be shown in a running game at all.</summary>
    public static bool RuntimeUiEnabled { get; set; } = true;

    /// <summary>Whether the panel is open now.</summary>
    public static bool IsOpen { get; set; }

    internal static void ResetStatics()
    {
        RuntimeUiEnabled = true;
        IsOpen = false;
    }
}
