namespace Vellowick.Engine;

/// <summary>What the program runs on.</summary>
public static class Application
{
    private static bool? _isMobilePlatform;

    /// <summary>
    /// Whether this is a phone or tablet, where play is by touch. Asked of the system once; tests and hosts may
    /// set it.
    /// </summary>
    public static bool IsMobilePlatform
    {
        get => _isMobilePlatform ??= OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
        set => _isMobilePlatform = value;
    }
}
