using Vellowick.Engine;

/// <summary>Flushing the preference store to disk.</summary>
public static class PreferenceStoreUtils
{
    /// <summary>Flushes the store; a write that fails is told to the player once (<see cref="SaveFaultNotice"/>).</summary>
    public static void ActuallySave()
    {
        Prefs.Save();
        SaveFaultNotice.Check();
    }

    /// <summary>Nothing to load on this platform.</summary>
    public static void LoadFromSystemIfSupported()
    {
    }
}
