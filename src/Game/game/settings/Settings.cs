using Controllers;
using Kestrove.Audio;
using Kestrove.Localization;
using Kestrove.Utilities;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;

/// <summary>
/// The settings panel. When it first runs it reads every stored setting, puts it on its control without a change
/// event and applies it; from then on each change is stored, applied and flushed (the language is stored
/// without a flush). <see cref="ApplyStored"/> applies the stored settings at start-up, before any panel is shown.
/// </summary>
public class Settings : Component
{
    public const bool IsDpadOnByDefault = true;
    public const bool AreGraphicsOnByDefault = false;
    public const float DefaultVolume = 0.8f;
    public const string DefaultLanguage = "English";

    public const string BloomKey = "Settings.Bloom";
    public const string SsaoKey = "Settings.Ssao";
    public const string AntiAliasingKey = "Settings.AntiAliasing";
    public const string PostProcessingKey = "Settings.PostProcessing";
    public const string StepCounterKey = "Settings.StepCounter";
    public const string FpsDisplayKey = "Settings.FpsDisplay";
    public const string ZoomKey = "Settings.Zoom";
    public const string ShowDpadKey = "Settings.ShowDpad";
    public const string LanguageKey = "Settings.Language";

    /// <summary>The groups with a stored volume, in the order they are read.</summary>
    public static readonly IReadOnlyList<AudioMixerGroupType> VolumeGroups =
        [AudioMixerGroupType.Master, AudioMixerGroupType.BGM, AudioMixerGroupType.SFX, AudioMixerGroupType.UiSfx];

    // The settings stored as 1/0 before the volumes, in the order they are read, with their defaults and effects.
    private static readonly (string Key, bool Default, Action<bool> Apply)[] StoredToggles =
    [
        (BloomKey, AreGraphicsOnByDefault, CameraSettingsController.SetBloom),
        (SsaoKey, AreGraphicsOnByDefault, CameraSettingsController.SetSsao),
        (AntiAliasingKey, AreGraphicsOnByDefault, ApplyAntiAliasing),
        (PostProcessingKey, true, CameraSettingsController.SetRenderPostProcessing),
        (StepCounterKey, false, GameOverlayController.SetStepCounterEnabled),
        (FpsDisplayKey, false, static on => Fps.Enabled = on),
        (ZoomKey, false, static on => GameLevelController.ExtraZoom = on),
    ];

    private static World? _storedAppliedIn;

    internal Toggle? bloomToggle;
    internal Toggle? ssaoToggle;
    internal Toggle? antiAliasingToggle;
    internal Toggle? postProcessingToggle;
    internal Slider? masterSlider;
    internal Slider? bgmSlider;
    internal Slider? sfxSlider;
    internal Slider? uiSlider;
    internal Dropdown? languageDropdown;
    internal Toggle? stepCounterToggle;
    internal Toggle? fpsDisplayToggle;
    internal Toggle? zoomToggle;
    internal Toggle? showDpadToggle;
    internal Toggle? fullscreenToggle;

    // Left unbound: nothing reads or stores them.
    internal Toggle? mouseOnlyToggle;
    internal Toggle? showMouseToggle;

    internal List<Button?> _backButtons = [];

    private List<string> _languages = [];
    private bool _listening;

    /// <summary>Collects the handlers that put every control back to its default.</summary>
    public event Action? OnSetDefault;

    public static string VolumeKey(AudioMixerGroupType group) => "Settings." + group;

    /// <summary>The volume of a slider value 0…1 in decibels: 20 × log10(value); 0 gives minus infinity, which the mixer clamps.</summary>
    public static float VolumeToDecibels(float value) => 20f * MathF.Log10(value);

    /// <summary>Puts every control back to its default; each change is stored, applied and flushed.</summary>
    public void ResetValues() => OnSetDefault?.Invoke();

    // ------------------------------------------------------------------ start-up

    /// <summary>
    /// Reads and applies every stored setting once per run, without touching any control. Scenes call it at
    /// start-up (after the audio system exists); calling it again does nothing.
    /// </summary>
    public static void ApplyStored()
    {
        if (ReferenceEquals(_storedAppliedIn, World.Current))
            return;
        _storedAppliedIn = World.Current;
        LocalizationStartUp.EnsureInitialized();
        WarnOfOtherKinds();
        foreach (var (key, defaultValue, apply) in StoredToggles)
            apply(ReadToggle(key, defaultValue));
        foreach (var group in VolumeGroups)
            ApplyVolume(group, ReadVolume(VolumeKey(group)));
        ApplyLanguage(Prefs.GetString(LanguageKey, DefaultLanguage));
        ToggleOnscreenControls.SetShowDpad(ReadToggle(ShowDpadKey, IsDpadOnByDefault));
        ToggleOnscreenControls.SetMouseOnly(true);
    }

    internal static void ResetForTests() => _storedAppliedIn = null;

    // ------------------------------------------------------------------ reading and applying

    /// <summary>
    /// A setting stored as another kind of value (a switch as text, say) reads as its default; said once a run, at
    /// start-up, instead of falling back in silence. The stored value is left as it is.
    /// </summary>
    private static void WarnOfOtherKinds()
    {
        foreach (var key in StoredToggles.Select(t => t.Key).Append(ShowDpadKey))
        {
            if (Prefs.HasKey(key) && Prefs.GetInt(key, 0) == 0 && Prefs.GetInt(key, 1) == 1)
                Log.Warning($"The stored setting \"{key}\" is not a whole number 1 or 0; its default is used.");
        }
        foreach (var key in VolumeGroups.Select(VolumeKey))
        {
            if (Prefs.HasKey(key) && Prefs.GetFloat(key, 0f) == 0f && Prefs.GetFloat(key, 1f) == 1f)
                Log.Warning($"The stored setting \"{key}\" is not a number; its default is used.");
        }
        if (Prefs.HasKey(LanguageKey) && Prefs.GetString(LanguageKey, "a") == "a" && Prefs.GetString(LanguageKey, "b") == "b")
            Log.Warning($"The stored setting \"{LanguageKey}\" is not a text; its default is used.");
    }

    private static bool ReadToggle(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>A stored volume within 0…1; a value that is not a number falls back to the default, one outside is clamped.</summary>
    internal static float ReadVolume(string key)
    {
        var value = Prefs.GetFloat(key, DefaultVolume);
        if (!float.IsFinite(value))
        {
            Log.Warning($"The stored volume \"{key}\" is not a number; using {DefaultVolume}.");
            return DefaultVolume;
        }
        if (value is < 0f or > 1f)
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            Log.Warning($"The stored volume \"{key}\" is {value}, outside 0…1; using {clamped}.");
            return clamped;
        }
        return value;
    }

    private static void ApplyVolume(AudioMixerGroupType group, float value)
    {
        if (!MonoSingleton<AudioSystem>.HasInstance())
        {
            Log.Warning($"No audio system: the {group} volume was not applied.");
            return;
        }
        AudioSystem.Instance?.SetVolume(group, VolumeToDecibels(value));
    }

    private static void ApplyAntiAliasing(bool on) =>
        CameraSettingsController.SetAntialiasingMode(on ? AntialiasingMode.SubpixelMorphologicalAntiAliasing : AntialiasingMode.None);

    /// <summary>Makes the stored language current; a name the package does not know falls back to English.</summary>
    internal static void ApplyLanguage(string name)
    {
        if (!LocalizationManager.Table.Languages.Contains(name))
        {
            Log.Warning($"The stored language '{name}' is not known; using {DefaultLanguage}.");
            name = DefaultLanguage;
        }
        LocalizationManager.CurrentLanguage = name;
    }

    /// <summary>Makes a language current and stores it (without a flush); used by the dropdown and the language selection.</summary>
    public static void SelectLanguage(string name)
    {
        LocalizationManager.CurrentLanguage = name;
        if (LocalizationManager.CurrentLanguage == name)
            Prefs.SetString(LanguageKey, name);
    }

    // ------------------------------------------------------------------ the panel

    protected override void OnFirstRun()
    {
        LocalizationStartUp.EnsureInitialized();

        RegisterToggle(BloomKey, bloomToggle, CameraSettingsController.SetBloom, AreGraphicsOnByDefault);
        RegisterToggle(SsaoKey, ssaoToggle, CameraSettingsController.SetSsao, AreGraphicsOnByDefault);
        RegisterToggle(AntiAliasingKey, antiAliasingToggle, ApplyAntiAliasing, AreGraphicsOnByDefault);
        RegisterToggle(PostProcessingKey, postProcessingToggle, ApplyPostProcessing, true);
        RegisterToggle(StepCounterKey, stepCounterToggle, GameOverlayController.SetStepCounterEnabled, false);
        RegisterToggle(FpsDisplayKey, fpsDisplayToggle, static on => Fps.Enabled = on, false);
        RegisterToggle(ZoomKey, zoomToggle, static on => GameLevelController.ExtraZoom = on, false);

        if (fullscreenToggle.IsAlive())
        {
            fullscreenToggle.OnValueChanged.AddListener(static on =>
            {
                if (Screen.FullScreen != on)
                    Screen.FullScreen = on;
            });
        }

        foreach (var group in VolumeGroups)
            RegisterVolume(group, SliderFor(group));

        RegisterLanguage();

        foreach (var button in _backButtons)
        {
            if (!button.IsAlive())
            {
                Log.Warning("Button in _backButtons is null");
                continue;
            }
            button.OnClick.AddListener(static () => MenuController.Instance.Back());
        }

        RegisterToggle(ShowDpadKey, showDpadToggle, ToggleOnscreenControls.SetShowDpad, IsDpadOnByDefault);
        ToggleOnscreenControls.SetMouseOnly(true);
        SyncFullScreen();
    }

    protected override void OnUpdate() => SyncFullScreen();

    protected override void OnDestroyed()
    {
        if (_listening)
            LocalizationManager.LanguageChanged -= SyncLanguageDropdown;
        _listening = false;
    }

    private void SyncFullScreen()
    {
        if (fullscreenToggle.IsAlive() && fullscreenToggle.IsOn != Screen.FullScreen)
            fullscreenToggle.SetIsOnWithoutNotify(Screen.FullScreen);
    }

    private Slider? SliderFor(AudioMixerGroupType group) => group switch
    {
        AudioMixerGroupType.Master => masterSlider,
        AudioMixerGroupType.BGM => bgmSlider,
        AudioMixerGroupType.SFX => sfxSlider,
        AudioMixerGroupType.UiSfx => uiSlider,
        _ => throw new ArgumentOutOfRangeException(nameof(group), group, null),
    };

    private void RegisterToggle(string key, Toggle? toggle, Action<bool> apply, bool defaultValue)
    {
        if (!toggle.IsAlive())
        {
            Log.Warning("Toggle '" + key + "' is null");
            return;
        }
        toggle.OnValueChanged.AddListener(on =>
        {
            Prefs.SetInt(key, on ? 1 : 0);
            apply(on);
            PreferenceStoreUtils.ActuallySave();
        });
        var value = ReadToggle(key, defaultValue);
        toggle.SetIsOnWithoutNotify(value);
        apply(value);
        OnSetDefault += () => toggle.IsOn = defaultValue;
    }

    // Post-processing carries the other graphics switches: they can be changed only while it is on.
    private void ApplyPostProcessing(bool on)
    {
        CameraSettingsController.SetRenderPostProcessing(on);
        foreach (var toggle in new[] { antiAliasingToggle, ssaoToggle, bloomToggle })
        {
            if (toggle.IsAlive())
                toggle.Interactable = on;
        }
    }

    private void RegisterVolume(AudioMixerGroupType group, Slider? slider)
    {
        var key = VolumeKey(group);
        var value = ReadVolume(key);
        if (slider.IsAlive())
        {
            slider.OnValueChanged.AddListener(v =>
            {
                ApplyVolume(group, v);
                Prefs.SetFloat(key, v);
                PreferenceStoreUtils.ActuallySave();
            });
            slider.SetValueWithoutNotify(value);
            OnSetDefault += () => slider.Value = DefaultVolume;
        }
        else
        {
            Log.Warning("Slider '" + key + "' is null");
        }
        ApplyVolume(group, value);
    }

    private void RegisterLanguage()
    {
        ApplyLanguage(Prefs.GetString(LanguageKey, DefaultLanguage));
        _languages = [.. LocalizationManager.OfferedLanguages];
        var current = LocalizationManager.CurrentLanguage;
        if (!_languages.Contains(current))
            _languages.Add(current);
        if (!languageDropdown.IsAlive())
        {
            Log.Warning("Dropdown '" + LanguageKey + "' is null");
            return;
        }
        languageDropdown.ClearOptions();
        languageDropdown.AddOptions(_languages);
        languageDropdown.SetValueWithoutNotify(_languages.IndexOf(current));
        languageDropdown.OnValueChanged.AddListener(i =>
        {
            if (i >= 0 && i < _languages.Count)
                SelectLanguage(_languages[i]);
        });
        OnSetDefault += () => languageDropdown.Value = 0;
        if (!_listening)
        {
            LocalizationManager.LanguageChanged += SyncLanguageDropdown;
            _listening = true;
        }
    }

    // The language can also change in the language selection; the dropdown follows without a change event.
    private void SyncLanguageDropdown()
    {
        if (!languageDropdown.IsAlive())
            return;
        var current = LocalizationManager.CurrentLanguage;
        var index = _languages.IndexOf(current);
        if (index < 0)
        {
            _languages.Add(current);
            languageDropdown.AddOptions([current]);
            index = _languages.Count - 1;
        }
        languageDropdown.SetValueWithoutNotify(index);
    }
}

/// <summary>Applies the stored settings when the scene starts; placed after the start-up singletons.</summary>
public class ApplyStoredSettings : Component
{
    protected override void OnCreated() => Settings.ApplyStored();
}
