using Vellowick.Engine;

/// <summary>Flushing the preference store to disk.</summary>
public static class PreferenceStoreUtils
{
    public static void ActuallySave() => Prefs.Save();

    /// <summary>Nothing to load on this platform.</summary>
    public static void LoadFromSystemIfSupported()
    {
    }
}
