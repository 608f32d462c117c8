using System.Diagnostics;
using System.Runtime.InteropServices;
using Vellowick.Engine;

/// <summary>The game's fixed web addresses.</summary>
public static class GameLinks
{
    public const string MakerSite = "https://vellowick.example/";
    public const string ChatInvite = "https://vellowick.example/chat";
    public const string StorePage = "https://vellowick.example/store";
}

/// <summary>
/// Opens a web address in the system browser. Only absolute https addresses are passed on, and always as a
/// single argument to the platform's opener, never through a shell command line.
/// </summary>
public static class LinkOpener
{
    private static readonly Action<ProcessStartInfo> StartProcess = static info => Process.Start(info)?.Dispose();

    // Replaced by tests so that no browser is started.
    internal static Action<ProcessStartInfo> Launch = StartProcess;

    internal static void ResetStatics() => Launch = StartProcess;

    /// <summary>Opens <paramref name="url"/>; false (and a warning) when it is not an https address or no opener ran.</summary>
    public static bool Open(string? url)
    {
        if (!IsSafe(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only absolute https addresses are opened.");
            return false;
        }
        var info = StartInfoFor(uri.AbsoluteUri);
        try
        {
            Launch(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}' in the browser: {e.Message}");
            return false;
        }
    }

    internal static bool IsSafe(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    internal static ProcessStartInfo StartInfoFor(string url)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var info = new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}

/// <summary>Opens the invitation to the players' chat server.</summary>
public class DiscordButton : Component
{
    public void OpenDiscord() => LinkOpener.Open(GameLinks.ChatInvite);
}

/// <summary>Opens the maker's web site.</summary>
public class QuorrinButton : Component
{
    public void OpenDivazozovava() => LinkOpener.Open(GameLinks.MakerSite);
}

/// <summary>Opens the address set on it.</summary>
public class OpenUrlButton : Component
{
    internal string _linkToOpen = "";

    public void OpenUrl() => LinkOpener.Open(_linkToOpen);
}
