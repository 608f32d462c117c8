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

    /// <summary>Fields named one by one in the log; the rest are counted.</summary>
    private const int FaultsLogged = 20;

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
            if (Load(text) is { } loaded)
                SaveHolder.MergeSave(loaded);
        }
        SaveHolder.OnSaveModified += SaveModified;
    }

    /// <summary>
    /// Reads stored text field by field and keeps it within the catalogue. Whatever is left out or changed is logged,
    /// and the stored text is copied aside first, since the next write replaces it. Null when nothing could be read.
    /// </summary>
    internal static SaveData? Load(string text)
    {
        if (text.Length > SaveBounds.MaxTextLength)
        {
            Log.Error($"The save text is {text.Length} characters long, more than the {SaveBounds.MaxTextLength} a save can take; it is not read.");
            KeepCopy();
            return null;
        }
        var faults = new List<string>();
        SaveData loaded;
        try
        {
            loaded = SaveToml.Read(text, faults);
        }
        catch (Exception e)
        {
            Log.Error("Failed to parse toml:\n" + text);
            Log.Exception(e);
            KeepCopy();
            return null;
        }
        var changes = SaveBounds.Apply(loaded, Catalogue());
        if (faults.Count > 0)
        {
            var listed = string.Join("; ", faults.Take(FaultsLogged)) + (faults.Count > FaultsLogged ? $"; and {faults.Count - FaultsLogged} more" : "");
            Log.Error($"The save text has {faults.Count} unreadable {(faults.Count == 1 ? "field" : "fields")}, left out; everything else is kept: {listed}.");
        }
        foreach (var change in changes)
            Log.Warning($"Save text: {change}.");
        if (faults.Count > 0 || changes.Count > 0)
            KeepCopy();
        return loaded;
    }

    private static RuntimeWorldLevels? Catalogue()
    {
        try
        {
            return RuntimeWorldLevels.Default;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Log.Warning($"The save text is read without the world catalogue ({e.Message}).");
            return null;
        }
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

    private static void KeepCopy()
    {
        if (Prefs.Store.KeepCopy() is { } where)
            Log.Warning($"The stored save text, as it was, is kept in '{where}'.");
        else
            Log.Error("The stored save text could not be copied aside (see above).");
    }

    private static void Write(SaveData data)
    {
        Prefs.SetString(SaveKey, SaveToml.Write(data));
        PreferenceStoreUtils.ActuallySave();
    }
}
