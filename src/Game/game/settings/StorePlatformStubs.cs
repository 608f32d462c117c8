using System.Runtime.InteropServices;
using Kestrove.Utilities;
using Vellowick.Engine;

/// <summary>The store platform's asynchronous helper. No store on this platform: it does nothing.</summary>
public class SteamAsync : MonoSingleton<SteamAsync>
{
}

/// <summary>Whether the game runs on the handheld PC's operating system.</summary>
public static class RunningOnSteamDeck
{
    public static readonly bool Is = RuntimeInformation.OSDescription.ToLowerInvariant().Contains("steamos", StringComparison.Ordinal);
}

/// <summary>The store platform's connection; never initialized on this platform.</summary>
public class SteamManager : Component
{
    public bool Initialized => false;
}
