/*
 * Tests how settings and scriptable singletons find their asset, cache it and fail. The small
 * classes at the top carry different attributes, or none, so the tests can reach the different
 * load paths. A test puts assets into the static Resources registry under the exact path it
 * expects the library to compute, then reads Instance and checks which object comes back. Registry
 * and cached instances are static and outlive a test: the constructor clears the registry, and
 * Dispose destroys what Register recorded before clearing it again. New tests should therefore add
 * assets through Register, not straight to Resources.
 */
using System.Text.Json;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Quorrin.Havrel.Tests;

/// <summary>
/// The second and third arguments become name and scope: they give the key Game.Sound.Audio and the
/// path Assets/Settings/Resources/Game/Sound/Audio.asset. The fourth does not show in either.
/// </summary>
[AutoSetting(SettingUsage.RuntimeProject, "Audio", "Game.Sound", "Assets/Editor")]
public sealed class AudioSetting : AutoSetting<AudioSetting>
{
    public float Volume { get; set; } = 0.5f;
}

/// <summary>
/// With no name given, the type name serves as name, and with no scope the key is just
/// PlainSetting, without a leading dot.
/// </summary>
[AutoSetting(SettingUsage.RuntimeProject)]
public sealed class PlainSetting : AutoSetting<PlainSetting>;

[AutoSetting(SettingUsage.EditorProject)]
public sealed class EditorSetting : AutoSetting<EditorSetting>;

[AutoSetting(SettingUsage.EditorUser)]
public sealed class UserSetting : AutoSetting<UserSetting>;

/// <summary>
/// Has no attribute, so reading Instance must end in a MissingAttributeException.
/// </summary>
public sealed class UnmarkedSetting : AutoSetting<UnmarkedSetting>;

/// <summary>
/// Without arguments the asset is looked up at Settings/ScriptableSingleton.
/// </summary>
[ScriptableSingleton]
public sealed class DefaultSingleton : ScriptableSingleton<DefaultSingleton>
{
    /// <summary>
    /// Counts the Initialize calls on this one object, so a test can tell a load from a cached
    /// read.
    /// </summary>
    public int Initialized;

    protected override void Initialize() => Initialized++;
}

/// <summary>
/// The name comes first and the folder second, yet the path is folder first: Config/Audio.
/// </summary>
[ScriptableSingleton("Audio", "Config")]
public sealed class ConfigSingleton : ScriptableSingleton<ConfigSingleton>;

public sealed class UnmarkedSingleton : ScriptableSingleton<UnmarkedSingleton>;

public class SettingsTests : HostedTest
{
    public SettingsTests() => Resources.Clear();

    private readonly List<EngineObject> _assets = [];

    /// <summary>Registers an asset; the test's end destroys it, so the static caches of the next test load afresh.</summary>
    private T Register<T>(string path, T asset) where T : EngineObject
    {
        _assets.Add(asset);
        Resources.Register(path, asset);
        return asset;
    }

    public override void Dispose()
    {
        // Clearing the registry would not be enough, because a cached instance is handed out
        // without a new look-up for as long as it is alive. Some tests destroy an asset
        // themselves, so the list can hold objects that are already destroyed.
        foreach (var asset in _assets)
            Objects.DestroyImmediate(asset);
        Resources.Clear();
        base.Dispose();
    }

    /// <summary>
    /// A null or empty scope must leave out the dot as well, giving Volume and not .Volume.
    /// </summary>
    [Theory]
    [InlineData(null, "Volume", "Volume")]
    [InlineData("", "Volume", "Volume")]
    [InlineData("Audio", "Volume", "Audio.Volume")]
    public void Keys_join_scope_and_name(string? scope, string name, string key) => Assert.Equal(key, AudioSetting.CreateKey(scope, name));

    [Fact]
    public void A_run_time_setting_loads_from_its_full_asset_path_and_is_cached()
    {
        var asset = new AudioSetting { Volume = 0.8f };
        Register("Assets/Settings/Resources/Game/Sound/Audio.asset", asset);
        Assert.Same(asset, AudioSetting.Instance);
        Assert.Same(asset, AudioSetting.Get());
        // The object came from a plain constructor call that set only Volume, so these four values
        // can only stem from the attribute.
        Assert.Equal(("Audio", "Game.Sound", SettingUsage.RuntimeProject, "Game.Sound.Audio"), (asset.SettingName, asset.Scope, asset.SettingUsage, asset.Key));

        Register("Assets/Settings/Resources/PlainSetting.asset", new PlainSetting());
        Assert.Equal("PlainSetting", PlainSetting.Instance.Key);
    }

    [Fact]
    public void A_destroyed_setting_is_loaded_again()
    {
        var first = new AudioSetting();
        Register("Assets/Settings/Resources/Game/Sound/Audio.asset", first);
        Assert.Same(first, AudioSetting.Instance);
        // The cache still refers to the first object here. Instance has to notice that it is
        // destroyed and go back to the registry.
        Objects.DestroyImmediate(first);
        var second = new AudioSetting();
        Register("Assets/Settings/Resources/Game/Sound/Audio.asset", second);
        Assert.Same(second, AudioSetting.Instance);
    }

    [Fact]
    public void Saving_raises_changed_and_a_second_object_fails_before_anything_happens()
    {
        var asset = new AudioSetting();
        Register("Assets/Settings/Resources/Game/Sound/Audio.asset", asset);
        var changed = new List<AudioSetting>();
        void OnChanged(AudioSetting s) => changed.Add(s);
        AudioSetting.Changed += OnChanged;
        // Changed is a static event, so the handler must come off even when an assertion fails, or
        // it would go on collecting in later tests.
        try
        {
            asset.Save();
            // A second object is refused because it is not the loaded instance. The list below
            // still holds one entry, which shows the exception comes before Changed is raised.
            var e = Assert.Throws<InvalidOperationException>(() => new AudioSetting().Save());
            Assert.StartsWith("Detected two instances of TSetting: this=", e.Message);
            Assert.Equal([asset], changed);
        }
        finally
        {
            AudioSetting.Changed -= OnChanged;
        }
    }

    [Fact]
    public void Settings_that_cannot_load_at_run_time_fail_clearly()
    {
        Assert.Equal("Trying to use EditorAssetSettingsStorage outside of the editor", Assert.Throws<InvalidOperationException>(() => EditorSetting.Instance).Message);
        Assert.Equal($"Trying to load editor setting {typeof(UserSetting)} runtime", Assert.Throws<InvalidOperationException>(() => UserSetting.Instance).Message);
        // Goes to the storage directly, because UserSetting.Instance already fails on load and
        // would never reach a save.
        Assert.Equal($"Trying to save editor setting {typeof(UserSetting)} runtime",
            Assert.Throws<InvalidOperationException>(() => SettingStorage.Get(SettingUsage.EditorUser).Save(new UserSetting())).Message);
        Assert.Equal("Missing attribute Quorrin.Havrel.AutoSettingAttribute", Assert.Throws<MissingAttributeException>(() => UnmarkedSetting.Instance).Message);
        // The attribute is present but nothing is registered under the path, which gives a
        // different exception from a missing attribute.
        Assert.Throws<MissingReferenceException>(() => PlainSetting.Instance);
        Assert.Equal("usage", Assert.Throws<ArgumentOutOfRangeException>(() => SettingStorage.Get((SettingUsage)3)).ParamName);
    }

    [Fact]
    public void The_registry_holds_one_storage_per_usage_with_its_folder()
    {
        Assert.Same(SettingStorage.Get(SettingUsage.RuntimeProject), SettingStorage.Get(SettingUsage.RuntimeProject));
        var runtime = Assert.IsType<ResourceAssetSettingsStorage>(SettingStorage.Get(SettingUsage.RuntimeProject));
        Assert.Equal("Assets/Settings/Resources", runtime.FolderPath);
        Assert.Equal("Assets/Settings/Editor/Project", Assert.IsType<EditorAssetSettingsStorage>(SettingStorage.Get(SettingUsage.EditorProject)).FolderPath);
        Assert.IsType<EditorPrefSettingsStorage>(SettingStorage.Get(SettingUsage.EditorUser));
        // Each dot in the scope becomes a folder, so A.B and N end in A/B/N.asset. A blank scope
        // adds no folder and no doubled slash.
        Assert.Equal("Assets/Settings/Resources/A/B/N.asset", runtime.CreatePath("A.B", "N"));
        Assert.Equal("Assets/Settings/Resources/N.asset", runtime.CreatePath(" ", "N"));
        Assert.True(SettingUsage.EditorUser.IsUserSetting());
        Assert.False(SettingUsage.EditorProject.IsUserSetting());
        Assert.True(SettingUsage.RuntimeProject.IsProjectSetting());
        Assert.False(SettingUsage.EditorUser.IsProjectSetting());
    }

    [Fact]
    public void Json_of_a_setting_holds_only_its_own_data()
    {
        var asset = new AudioSetting { Volume = 0.25f, Name = "x" };
        Register("Assets/Settings/Resources/Game/Sound/Audio.asset", asset);
        // Loading first means that whatever it stores on the object is there when the object is
        // serialized; none of it, nor Name, may reach the JSON.
        _ = AudioSetting.Instance;
        Assert.Equal("""{"Volume":0.25}""", JsonSerializer.Serialize(asset));
    }

    [Fact]
    public void Singletons_load_from_their_attribute_path_and_initialize_after_each_load()
    {
        var asset = new DefaultSingleton();
        Register("Settings/ScriptableSingleton", asset);
        Assert.Same(asset, DefaultSingleton.Instance);
        // The second read must come from the cache: Initialized stays at 1.
        Assert.Same(asset, DefaultSingleton.Instance);
        Assert.Equal(1, asset.Initialized);

        var config = new ConfigSingleton();
        Register("Config/Audio", config);
        Assert.Same(config, ConfigSingleton.Instance);

        Objects.DestroyImmediate(asset);
        var again = new DefaultSingleton();
        Register("Settings/ScriptableSingleton", again);
        Assert.Same(again, DefaultSingleton.Instance);
        // The counter belongs to the new object, so 1 means one Initialize for this load, not a
        // total over both.
        Assert.Equal(1, again.Initialized);
    }

    [Fact]
    public void Singletons_without_an_attribute_or_an_asset_log_and_fail()
    {
        Assert.Throws<MissingReferenceException>(() => UnmarkedSingleton.Instance);
        // The log is checked besides the exception because both failures throw the same type; only
        // the message tells a missing attribute from a missing asset.
        Assert.Contains("UnmarkedSingleton does not have a ScriptableSingletonAttribute", Logs.Messages(LogLevel.Error));
        Assert.Throws<MissingReferenceException>(() => ConfigSingleton.Instance);
        Assert.Contains("Failed to find a T asset at resource path Config/Audio", Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Missing_attribute_errors_name_the_type()
    {
        // Given a type, the exception builds its message from the full type name; given a string,
        // it uses the text as it stands.
        Assert.Equal("Missing attribute System.ObsoleteAttribute", new MissingAttributeException(typeof(ObsoleteAttribute)).Message);
        var inner = new InvalidOperationException();
        Assert.Same(inner, new MissingAttributeException(typeof(ObsoleteAttribute), inner).InnerException);
        Assert.Equal("m", new MissingAttributeException("m", inner).Message);
    }
}
