using System.Reflection;
using System.Text.Json.Serialization;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>Who a setting is for: the running project, the project in the editor, or one user in the editor.</summary>
public enum SettingUsage
{
    RuntimeProject = 0,
    EditorProject = 1,
    EditorUser = 2,
}

public static class SettingUsageExt
{
    public static bool IsUserSetting(this SettingUsage usage) => usage == SettingUsage.EditorUser;

    public static bool IsProjectSetting(this SettingUsage usage) => usage is SettingUsage.RuntimeProject or SettingUsage.EditorProject;
}

/// <summary>Where a setting type's asset is found: its usage, and a name and scope (dot-separated) when not its type's name.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AutoSettingAttribute : Attribute
{
    public AutoSettingAttribute(SettingUsage settingUsage) => Usage = settingUsage;

    /// <param name="editorPath">Accepted for the editor and not kept.</param>
    public AutoSettingAttribute(SettingUsage settingUsage, string? name, string? settingScope, string? editorPath)
    {
        _ = editorPath;
        Usage = settingUsage;
        Name = name;
        Scope = settingScope;
    }

    public SettingUsage Usage { get; }

    public string? Name { get; }

    public string? Scope { get; }
}

/// <summary>
/// A one-of-a-kind setting asset that finds its storage from the <see cref="AutoSettingAttribute"/> on its type:
/// <c>class Audio : AutoSetting&lt;Audio&gt;</c>. <see cref="Instance"/> loads it once and caches it until the engine
/// destroys it. Written as JSON, only the concrete setting's own data appears.
/// </summary>
public abstract class AutoSetting<TSetting> : EngineObject where TSetting : AutoSetting<TSetting>
{
    private static TSetting? _instance;

    [JsonIgnore]
    internal ISettingStorage? _storage;

    /// <summary>Raised after every save, with the instance.</summary>
    public static event Action<TSetting>? Changed;

    [JsonIgnore]
    public override string Name
    {
        get => base.Name;
        set => base.Name = value;
    }

    [JsonIgnore]
    public string SettingName { get; internal set; } = "";

    [JsonIgnore]
    public string? Scope { get; internal set; }

    [JsonIgnore]
    public SettingUsage SettingUsage { get; internal set; }

    [JsonIgnore]
    public string Key => CreateKey(Scope, SettingName);

    /// <summary>The setting; loaded from its storage when none is cached or the cached one was destroyed.</summary>
    /// <exception cref="MissingAttributeException">The type has no <see cref="AutoSettingAttribute"/>.</exception>
    /// <exception cref="MissingReferenceException">The storage has no asset for it.</exception>
    public static TSetting Instance
    {
        get
        {
            if (_instance.IsAlive())
                return _instance;
            _instance = Load();
            return _instance;
        }
    }

    public static TSetting Get() => Instance;

    public static string CreateKey(string? scope, string settingName) =>
        string.IsNullOrEmpty(scope) ? settingName : scope + "." + settingName;

    private static TSetting Load()
    {
        var type = typeof(TSetting);
        var attribute = type.GetCustomAttribute<AutoSettingAttribute>(inherit: true) ?? throw new MissingAttributeException(typeof(AutoSettingAttribute));
        var name = attribute.Name ?? type.Name;
        var storage = SettingStorage.Get(attribute.Usage);
        var setting = storage.Load<TSetting>(attribute.Usage, attribute.Scope, name);
        if (!setting.IsAlive())
            throw new MissingReferenceException($"No {type.Name} setting was found for the key {CreateKey(attribute.Scope, name)}.");
        setting._storage = storage;
        setting.SettingName = name;
        setting.SettingUsage = attribute.Usage;
        setting.Scope = attribute.Scope;
        return setting;
    }

    /// <summary>Saves the instance through its storage (nothing happens for assets at run time), then raises <see cref="Changed"/>.</summary>
    /// <exception cref="InvalidOperationException">This is not the instance.</exception>
    public void Save()
    {
        var instance = Instance;
        if (!ReferenceEquals(instance, this))
            throw new InvalidOperationException($"Detected two instances of {nameof(TSetting)}: this={this}, instance={instance}");
        instance._storage?.Save(instance);
        Changed?.Invoke(instance);
    }
}

/// <summary>Loads and saves settings of one usage.</summary>
public interface ISettingStorage
{
    TSetting? Load<TSetting>(SettingUsage settingUsage, string? scope, string settingName) where TSetting : EngineObject;

    void Save<TSetting>(TSetting setting) where TSetting : EngineObject;
}

/// <summary>Settings kept as assets under a folder: scope "A.B" and name N live at "{folder}/A/B/N.asset".</summary>
public abstract class AssetSettingsStorage(string folderPath) : ISettingStorage
{
    public string FolderPath { get; } = folderPath;

    public TSetting? Load<TSetting>(SettingUsage settingUsage, string? scope, string settingName) where TSetting : EngineObject =>
        LoadAsset<TSetting>(CreatePath(scope, settingName));

    /// <summary>Assets are authored, not written at run time: nothing happens.</summary>
    public void Save<TSetting>(TSetting setting) where TSetting : EngineObject
    {
    }

    protected abstract TSetting? LoadAsset<TSetting>(string path) where TSetting : EngineObject;

    public string CreatePath(string? scope, string settingName)
    {
        scope = scope?.Replace('.', '/');
        var folder = string.IsNullOrWhiteSpace(scope) ? FolderPath : FolderPath + "/" + scope;
        return PathUtil.Combine(folder, settingName, ".asset");
    }
}

/// <summary>Run-time settings: the asset at the full path, through the engine's resource loading.</summary>
public sealed class ResourceAssetSettingsStorage(string folderPath) : AssetSettingsStorage(folderPath)
{
    protected override TSetting? LoadAsset<TSetting>(string path) where TSetting : class => Resources.Load<TSetting>(path);
}

/// <summary>Editor project settings, which do not exist in the running game.</summary>
public sealed class EditorAssetSettingsStorage(string folderPath) : AssetSettingsStorage(folderPath)
{
    protected override TSetting? LoadAsset<TSetting>(string path) where TSetting : class =>
        throw new InvalidOperationException("Trying to use EditorAssetSettingsStorage outside of the editor");
}

/// <summary>Per-user editor settings, which do not exist in the running game.</summary>
public sealed class EditorPrefSettingsStorage : ISettingStorage
{
    public TSetting? Load<TSetting>(SettingUsage settingUsage, string? scope, string settingName) where TSetting : EngineObject =>
        throw new InvalidOperationException($"Trying to load editor setting {typeof(TSetting)} runtime");

    public void Save<TSetting>(TSetting setting) where TSetting : EngineObject =>
        throw new InvalidOperationException($"Trying to save editor setting {typeof(TSetting)} runtime");
}

/// <summary>The one storage per usage, made once on first use (also when several threads ask at once).</summary>
public sealed class SettingStorage
{
    private static readonly Lazy<SettingStorage> Registry = new(() => new SettingStorage(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly ISettingStorage _runtime = new ResourceAssetSettingsStorage("Assets/Settings/Resources");
    private readonly ISettingStorage _editorProject = new EditorAssetSettingsStorage("Assets/Settings/Editor/Project");
    private readonly ISettingStorage _editorUser = new EditorPrefSettingsStorage();

    private SettingStorage()
    {
    }

    /// <exception cref="ArgumentOutOfRangeException">A usage that is not declared.</exception>
    public static ISettingStorage Get(SettingUsage usage) => usage switch
    {
        SettingUsage.RuntimeProject => Registry.Value._runtime,
        SettingUsage.EditorProject => Registry.Value._editorProject,
        SettingUsage.EditorUser => Registry.Value._editorUser,
        _ => throw new ArgumentOutOfRangeException(nameof(usage), usage, "Not a setting usage."),
    };
}
