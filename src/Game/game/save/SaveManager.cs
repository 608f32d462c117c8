using Vellowick.Engine;

namespace SaveManager;

/// <summary>
/// Reads the stored record once and writes the live one a second after the first change of a burst.
/// One lives for the whole run (it keeps itself across scene loads), so no later load can merge old text
/// over a newer record.
/// </summary>
public class SaveManager : Component
{
    public const string SaveKey = "savedata";

    /// <summary>Where unreadable stored text is kept before anything can overwrite it.</summary>
    public const string BackupKey = "savedata.unreadable";

    private SaveData? latestData;
    private float saveDelay;
    private bool _active;

    protected override void OnCreated()
    {
        foreach (var other in Objects.FindAll<SaveManager>(includeInactive: true))
        {
            if (other != this && other._active)
            {
                Objects.Destroy(SceneObject);
                return;
            }
        }
        _active = true;
        if (SceneObject.Transform.Parent is null)
            Objects.KeepAcrossLoads(SceneObject);

        foreach (var read in new Func<string?>[] { ReadStore, ReadCloud })
        {
            var text = read();
            if (string.IsNullOrEmpty(text))
                break;
            try
            {
                SaveHolder.MergeSave(SaveToml.Read(text));
            }
            catch (Exception e)
            {
                Log.Error("Failed to parse toml:\n" + text);
                Log.Exception(e);
                KeepUnreadable(text);
            }
        }
        SaveHolder.OnSaveModified += SaveModified;
    }

    protected override void OnUpdate()
    {
        if (saveDelay <= 0)
            return;
        saveDelay -= Time.DeltaTime;
        if (saveDelay <= 0 && latestData is not null)
        {
            var data = latestData;
            latestData = null;
            Write(data);
        }
    }

    protected override void OnDestroyed()
    {
        if (!_active)
            return;
        SaveHolder.OnSaveModified -= SaveModified;
        if (latestData is not null)
        {
            var data = latestData;
            latestData = null;
            saveDelay = 0;
            Write(data);
        }
    }

    private void SaveModified(SaveData data)
    {
        latestData = data;
        if (saveDelay <= 0)
            saveDelay = 1f;
    }

    private static string? ReadStore() => Prefs.GetString(SaveKey, "");

    // No cloud store on this platform.
    private static string? ReadCloud() => null;

    private static void KeepUnreadable(string text)
    {
        Prefs.SetString(BackupKey, text);
        PreferenceStoreUtils.ActuallySave();
        Log.Warning($"The unreadable save text was kept under the preference key \"{BackupKey}\".");
    }

    private static void Write(SaveData data)
    {
        Prefs.SetString(SaveKey, SaveToml.Write(data));
        PreferenceStoreUtils.ActuallySave();
    }
}
