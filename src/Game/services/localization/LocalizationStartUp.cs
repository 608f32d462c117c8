using Vellowick.Engine;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;

namespace Kestrove.Localization;

/// <summary>
/// Connects the interface's text to the localization package and loads the game's terms: the one place where
/// that happens. Safe to call any number of times.
/// </summary>
public static class LocalizationStartUp
{
    public const string TermsFolder = "localization";
    public const string TermsFileName = "terms.tsv";

    private static bool _wired;

    public static string TermsPath => ContentFolder.PathOf(TermsFolder, TermsFileName);

    /// <summary>Wires the interface to the package once, and loads the terms file unless terms are already loaded.</summary>
    public static void EnsureInitialized()
    {
        if (!_wired)
        {
            UiText.Localize = static term => Localization.Localize(term);
            LocalizationManager.LanguageChanged += UiText.RaiseLanguageChanged;
            _wired = true;
        }
        if (LocalizationManager.Table.Terms.Count == 0)
            LoadTerms();
    }

    /// <summary>Reads the game's terms from content/.</summary>
    public static void LoadTerms()
    {
        string path;
        try
        {
            path = TermsPath;
        }
        catch (DirectoryNotFoundException e)
        {
            Log.Error($"Localization terms could not be loaded: {e.Message}");
            return;
        }
        LocalizationManager.LoadFile(path);
    }
}
