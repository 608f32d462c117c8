/*
 * Checks how settings travel between the preference store, the panel's controls and the parts of
 * the game they steer. Start-up applies stored values while the panel is still hidden, opening the
 * panel shows them without raising changes, and a change on a control is applied and stored. The
 * tests therefore set preferences before LoadMainMenu, then call OpenSettings and work on the
 * controls it returns. Host.Preferences.SaveCount tells a value that was flushed from one that was
 * only set. Further tests cover unusable stored values, missing controls, full screen, cameras and
 * the frame rate readout.
 */
using Controllers;
using Kestrove.Audio;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Audio;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;

namespace Vellowick.Game.Tests.Menus;

public class SettingsTests : MenuTest
{
    /// <summary>
    /// Lists the keys that must stay absent while nobody changes a setting. A new setting is
    /// covered by that check only once its key is added here. Full screen has no key, as it is not
    /// stored.
    /// </summary>
    private static readonly string[] AllKeys =
    [
        Settings.BloomKey, Settings.SsaoKey, Settings.AntiAliasingKey, Settings.PostProcessingKey, Settings.StepCounterKey,
        Settings.FpsDisplayKey, Settings.ZoomKey, Settings.ShowDpadKey, Settings.LanguageKey,
        "Settings.Master", "Settings.BGM", "Settings.SFX", "Settings.UiSfx",
    ];

    /// <summary>
    /// An unknown parameter fails the test at once instead of handing back a meaningless level.
    /// </summary>
    private static float MixerDb(string parameter)
    {
        Assert.True(AudioHost.Engine.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>
    /// The main menu must be loaded first. The frame after opening lets the panel come up before a
    /// test reads or changes its controls.
    /// </summary>
    private Settings OpenSettings(MainMenuScene.Parts parts)
    {
        Menu.OpenSettings();
        Host.Step();
        return parts.Settings.Settings;
    }

    /// <summary>
    /// Covers the eight on/off settings only; a volume or language key throws.
    /// </summary>
    private static Toggle ToggleOf(Settings s, string key) => key switch
    {
        Settings.BloomKey => s.bloomToggle!,
        Settings.SsaoKey => s.ssaoToggle!,
        Settings.AntiAliasingKey => s.antiAliasingToggle!,
        Settings.PostProcessingKey => s.postProcessingToggle!,
        Settings.StepCounterKey => s.stepCounterToggle!,
        Settings.FpsDisplayKey => s.fpsDisplayToggle!,
        Settings.ZoomKey => s.zoomToggle!,
        Settings.ShowDpadKey => s.showDpadToggle!,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    // What each stored switch does to the game.
    private static bool Effect(string key) => key switch
    {
        Settings.BloomKey => CameraSettingsController.BloomIsOn,
        Settings.SsaoKey => CameraSettingsController.SsaoIsOn,
        Settings.AntiAliasingKey => CameraSettingsController.AntialiasingMode == AntialiasingMode.SubpixelMorphologicalAntiAliasing,
        Settings.PostProcessingKey => CameraSettingsController.RenderPostProcessing,
        Settings.StepCounterKey => GameOverlayController.StepCounterEnabled,
        Settings.FpsDisplayKey => Fps.Enabled,
        Settings.ZoomKey => GameLevelController.ExtraZoom,
        Settings.ShowDpadKey => ToggleOnscreenControls.ShowDpad,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    /// <summary>
    /// Besides feeding two theories, these rows are read by the reset test, both to flip the
    /// switches and to check them afterwards, so a changed default is corrected here once.
    /// </summary>
    public static TheoryData<string, bool> Defaults => new()
    {
        { Settings.BloomKey, false },
        { Settings.SsaoKey, false },
        { Settings.AntiAliasingKey, false },
        { Settings.PostProcessingKey, true },
        { Settings.StepCounterKey, false },
        { Settings.FpsDisplayKey, false },
        { Settings.ZoomKey, false },
        { Settings.ShowDpadKey, true },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_store_gives_the_defaults_at_start_up_and_on_the_panel(string key, bool expected)
    {
        var parts = LoadMainMenu();
        // Checked before the panel opens and again afterwards: start-up alone has to apply the
        // value, and opening the panel must not alter it.
        Assert.Equal(expected, Effect(key));

        var settings = OpenSettings(parts);

        Assert.Equal(expected, ToggleOf(settings, key).IsOn);
        Assert.Equal(expected, Effect(key));
    }

    [Fact]
    public void A_fresh_store_sets_every_volume_to_0_8_and_english_and_writes_nothing()
    {
        var parts = LoadMainMenu();
        var settings = OpenSettings(parts);
        // The extra frames give a late write the chance to show before the store is checked.
        Host.Step(3);

        foreach (var parameter in new[] { "MasterVolume", "BgmVolume", "SfxVolume", "UiVolume" })
            Assert.Equal(-1.938f, MixerDb(parameter), 3);
        Assert.Equal([0.8f, 0.8f, 0.8f, 0.8f], new[] { settings.masterSlider!, settings.bgmSlider!, settings.sfxSlider!, settings.uiSlider! }.Select(s => s.Value));
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.Equal("English", settings.languageDropdown!.Options[settings.languageDropdown.Value]);
        // Showing the defaults must not store them: a key that exists would mean that filling the
        // controls had counted as a change by the player.
        Assert.All(AllKeys, key => Assert.False(Host.Preferences.HasKey(key), key));
        Assert.Equal(0, Host.Preferences.SaveCount);
        Assert.True(ToggleOnscreenControls.MouseOnly);
    }

    [Fact]
    public void A_setting_stored_as_another_kind_uses_its_default_and_is_warned_about_once_a_run()
    {
        // Three values are stored as the wrong kind: text for a switch, text for a volume and a
        // number for the language. The zoom is stored correctly and shows that its bad neighbours
        // do not keep it from being applied.
        Prefs.SetString(Settings.BloomKey, "1");
        Prefs.SetString("Settings.Master", "0.5");
        Prefs.SetInt(Settings.LanguageKey, 3);
        Prefs.SetInt(Settings.ZoomKey, 1);

        var parts = LoadMainMenu();
        OpenSettings(parts);

        Assert.False(CameraSettingsController.BloomIsOn);
        Assert.True(GameLevelController.ExtraZoom);
        Assert.Equal(Settings.VolumeToDecibels(Settings.DefaultVolume), MixerDb("MasterVolume"), 3);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        var warnings = Logs.Messages(LogLevel.Warning).Where(m => m.StartsWith("The stored setting", StringComparison.Ordinal)).ToList();
        // The exact list proves one warning per key, although the values are needed both at
        // start-up and when the panel opens.
        Assert.Equal(
            ["The stored setting \"Settings.Bloom\" is not a whole number 1 or 0; its default is used.",
             "The stored setting \"Settings.Master\" is not a number; its default is used.",
             "The stored setting \"Settings.Language\" is not a text; its default is used."],
            warnings);
        // The unusable value stays in the store as it was; only its use is replaced.
        Assert.Equal("1", Prefs.GetString(Settings.BloomKey));
    }

    [Fact]
    public void Stored_settings_apply_at_start_up_though_the_panel_is_hidden_and_land_on_it_without_change_events()
    {
        // These values all differ from the defaults, so none of the assertions below could pass if
        // the store were ignored.
        Prefs.SetInt(Settings.BloomKey, 1);
        Prefs.SetInt(Settings.ZoomKey, 1);
        Prefs.SetInt(Settings.PostProcessingKey, 0);
        Prefs.SetInt(Settings.ShowDpadKey, 0);
        Prefs.SetFloat("Settings.Master", 0.5f);
        Prefs.SetFloat("Settings.UiSfx", 0f);
        Prefs.SetString(Settings.LanguageKey, "Deutsch");

        var parts = LoadMainMenu();

        Assert.False(parts.Settings.Panel.ActiveSelf);
        Assert.True(CameraSettingsController.BloomIsOn);
        Assert.True(GameLevelController.ExtraZoom);
        Assert.False(CameraSettingsController.RenderPostProcessing);
        Assert.False(ToggleOnscreenControls.ShowDpad);
        Assert.Equal(-6.02f, MixerDb("MasterVolume"), 2);
        // Volume 0 has no finite decibel value, since log10(0) is minus infinity; the mixer's
        // lower limit of -80 dB is what remains.
        Assert.Equal(-80f, MixerDb("UiVolume"));
        Assert.Equal("Deutsch", LocalizationManager.CurrentLanguage);
        Assert.Equal("Einstellungen", Objects.Find("Main menu")!.Transform.Find("Settings/Caption")!.SceneObject.GetComponent<Label>()!.Text);

        var settings = OpenSettings(parts);

        Assert.True(settings.bloomToggle!.IsOn);
        Assert.True(settings.zoomToggle!.IsOn);
        Assert.False(settings.postProcessingToggle!.IsOn);
        Assert.Equal(0.5f, settings.masterSlider!.Value);
        Assert.Equal("Deutsch", settings.languageDropdown!.Options[settings.languageDropdown.Value]);
        // A change of a switch or a volume flushes the store, so a count of 0 shows that filling
        // the controls raised no change events.
        Assert.Equal(0, Host.Preferences.SaveCount);
        Assert.Equal(1, Prefs.GetInt(Settings.BloomKey));
    }

    [Fact]
    public void Start_up_applies_the_stored_settings_once_per_run()
    {
        LoadMainMenu();
        // Written straight to the store after start-up, past the toggle. Loading the second scene
        // must not read it again, so the zoom stays off.
        Prefs.SetInt(Settings.ZoomKey, 1);
        LoadGame();
        Assert.False(GameLevelController.ExtraZoom);
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_switch_change_is_stored_applied_and_flushed(string key, bool defaultValue)
    {
        var settings = OpenSettings(LoadMainMenu());
        var toggle = ToggleOf(settings, key);
        // Taken after the panel is open, so that only the flush caused by the switch is counted.
        var flushes = Host.Preferences.SaveCount;

        toggle.IsOn = !defaultValue;

        // 7 is neither 0 nor 1, so a key that was never written cannot be mistaken for a stored
        // value.
        Assert.Equal(defaultValue ? 0 : 1, Prefs.GetInt(key, 7));
        Assert.Equal(!defaultValue, Effect(key));
        Assert.Equal(flushes + 1, Host.Preferences.SaveCount);
    }

    [Fact]
    public void A_volume_change_is_stored_applied_and_flushed()
    {
        var settings = OpenSettings(LoadMainMenu());

        settings.sfxSlider!.Value = 0.5f;

        Assert.Equal(0.5f, Prefs.GetFloat("Settings.SFX"));
        // Half volume is 20 · log10(0.5), about -6.02 dB.
        Assert.Equal(-6.02f, MixerDb("SfxVolume"), 2);
        Assert.Equal(1, Host.Preferences.SaveCount);
    }

    [Fact]
    public void A_language_change_is_applied_and_stored_without_a_flush()
    {
        var settings = OpenSettings(LoadMainMenu());
        var dropdown = settings.languageDropdown!;

        dropdown.Value = dropdown.Options.IndexOf("Français");

        Assert.Equal("Français", LocalizationManager.CurrentLanguage);
        Assert.Equal("Français", Prefs.GetString(Settings.LanguageKey));
        // Unlike the switches and volumes, the language only goes into the preferences here and
        // causes no flush.
        Assert.Equal(0, Host.Preferences.SaveCount);
        Assert.Equal("Paramètres", Objects.Find("Settings")!.Transform.Find("Title")!.SceneObject.GetComponent<LocalizedLabel>()!.Text);
    }

    [Fact]
    public void The_dropdown_offers_the_complete_languages_and_follows_a_change_made_elsewhere()
    {
        var settings = OpenSettings(LoadMainMenu());
        var dropdown = settings.languageDropdown!;
        Assert.Equal(LocalizationManager.OfferedLanguages, dropdown.Options);
        // A fixed count, to be raised whenever another complete language joins the table.
        Assert.Equal(13, dropdown.Options.Count);

        // Changes the language past the dropdown, which must follow at once, without a frame in
        // between.
        Settings.SelectLanguage("Español");

        Assert.Equal("Español", dropdown.Options[dropdown.Value]);
    }

    [Fact]
    public void A_language_missing_from_the_offered_list_is_added_to_the_dropdown_and_selected()
    {
        // Norsk has no text for "Level", so it is incomplete and not among the offered languages.
        // Being the stored choice, it must still be appended after English, at index 1, and stay
        // selected.
        LocalizationManager.Load(TermTable.Parse("Term\tEnglish\tNorsk\nLevel\tLevel\t\nSteps\tSteps\tSkritt\n", "test"));
        Prefs.SetString(Settings.LanguageKey, "Norsk");

        var settings = OpenSettings(LoadMainMenu());

        var dropdown = settings.languageDropdown!;
        Assert.Equal(["English", "Norsk"], dropdown.Options);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Norsk", LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void Reset_stores_applies_and_flushes_every_default_and_goes_to_the_first_language()
    {
        var settings = OpenSettings(LoadMainMenu());
        // Moves every switch off its default; together with the volume and language below, this
        // gives the reset something to undo.
        foreach (var (key, defaultValue) in Defaults.Select(d => ((string)d[0], (bool)d[1])))
            ToggleOf(settings, key).IsOn = !defaultValue;
        settings.masterSlider!.Value = 0.2f;
        settings.languageDropdown!.Value = 3;
        // Counted after the preparations, which flush too.
        var flushes = Host.Preferences.SaveCount;

        settings.ResetValues();

        foreach (var (key, defaultValue) in Defaults.Select(d => ((string)d[0], (bool)d[1])))
        {
            Assert.Equal(defaultValue ? 1 : 0, Prefs.GetInt(key, 7));
            Assert.Equal(defaultValue, Effect(key));
        }
        Assert.Equal(0.8f, Prefs.GetFloat("Settings.Master"));
        Assert.Equal(-1.938f, MixerDb("MasterVolume"), 3);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.Equal("English", Prefs.GetString(Settings.LanguageKey));
        // The nine flushes match the eight switches and the one slider moved above. The other
        // three sliders already stood at 0.8, and a language change does not flush.
        Assert.Equal(flushes + 9, Host.Preferences.SaveCount);
    }

    [Fact]
    public void Turning_post_processing_off_greys_out_the_effects_without_touching_their_values()
    {
        var settings = OpenSettings(LoadMainMenu());
        // Bloom is switched on first because it is off by default: only then can a kept value be
        // told from one that was cleared.
        settings.bloomToggle!.IsOn = true;

        settings.postProcessingToggle!.IsOn = false;

        Assert.All(new[] { settings.bloomToggle, settings.ssaoToggle!, settings.antiAliasingToggle! }, t => Assert.False(t.Interactable));
        Assert.True(settings.bloomToggle.IsOn);
        Assert.Equal(1, Prefs.GetInt(Settings.BloomKey));
        Assert.Equal(SelectionState.Disabled, settings.bloomToggle.State);

        settings.postProcessingToggle.IsOn = true;
        // The effects become usable again as soon as post-processing is back on.
        Assert.True(settings.bloomToggle.Interactable);
    }

    /// <summary>
    /// The cases follow 20 · log10(value): 1 gives 0 dB and 0.1 gives 20 · -1 = -20 dB. For 0 the
    /// result is minus infinity, which the mixer holds at -80 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.8f, -1.938f)]
    [InlineData(0.5f, -6.021f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    public void A_volume_becomes_twenty_log10_decibels_clamped_by_the_mixer(float value, float decibels)
    {
        var settings = OpenSettings(LoadMainMenu());
        // Moves the slider off its default first, so that the 0.8 case is a real change as well;
        // setting the value it already has would store nothing.
        settings.bgmSlider!.Value = 0.3f;
        settings.bgmSlider.Value = value;
        Assert.Equal(decibels, MixerDb("BgmVolume"), 2);
        Assert.Equal(value, Prefs.GetFloat("Settings.BGM"));
    }

    // ------------------------------------------------------------------ bad stored values

    [Theory]
    [InlineData(float.NaN, 0.8f, -1.938f)]
    [InlineData(float.PositiveInfinity, 0.8f, -1.938f)]
    [InlineData(1.7f, 1f, 0f)]
    [InlineData(-0.3f, 0f, -80f)]
    public void A_stored_volume_outside_0_to_1_or_not_a_number_is_mended_with_a_warning(float stored, float used, float decibels)
    {
        // NaN and infinity have no nearest valid volume and give the default 0.8, while finite
        // values are clamped: 1.7 to 1 and -0.3 to 0, which ends at the mixer's -80 dB.
        Prefs.SetFloat("Settings.Master", stored);

        var settings = OpenSettings(LoadMainMenu());

        Assert.Equal(decibels, MixerDb("MasterVolume"), 3);
        Assert.Equal(used, settings.masterSlider!.Value);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.Contains("\"Settings.Master\"", StringComparison.Ordinal));
        // The mended value is used but not flushed.
        Assert.Equal(0, Host.Preferences.SaveCount);
    }

    [Fact]
    public void An_unknown_stored_language_falls_back_to_english_with_a_warning()
    {
        // Starts from another language, so that English can only come from the fallback and not
        // from the language having been left alone.
        LocalizationManager.CurrentLanguage = "Deutsch";
        Prefs.SetString(Settings.LanguageKey, "Klingon");

        var settings = OpenSettings(LoadMainMenu());

        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.Equal(0, settings.languageDropdown!.Value);
        Assert.Contains("The stored language 'Klingon' is not known; using English.", Logs.Messages(LogLevel.Warning));
        Assert.Equal("Klingon", Prefs.GetString(Settings.LanguageKey)); // nothing is overwritten until the player chooses
    }

    [Fact]
    public void Absent_controls_and_back_buttons_are_reported_and_skipped()
    {
        // No menu scene is loaded here, so the input and audio singletons are created by hand,
        // ahead of the Settings component that sets the volumes.
        new SceneObject("Start-up").AddComponent<Kestrove.Utilities.CreateMonoSingletonIfNotExist>(c =>
        {
            c._defaultInputManagerPrefab = Kestrove.Utilities.SingletonTemplates.InputManager();
            c.audioSystemPrefab = Kestrove.Utilities.SingletonTemplates.AudioSystem();
        });
        Prefs.SetInt(Settings.ZoomKey, 1);
        // A Settings component with no controls assigned and one empty back button: both gaps must
        // give warnings and leave the rest working.
        new SceneObject("Settings").AddComponent<Settings>(s => s._backButtons.Add(null));
        Host.Step();

        Assert.Contains("Toggle 'Settings.Zoom' is null", Logs.Messages(LogLevel.Warning));
        Assert.Contains("Button in _backButtons is null", Logs.Messages(LogLevel.Warning));
        Assert.False(GameLevelController.ExtraZoom); // an absent toggle's setting is neither read nor applied here
        Assert.Equal(-1.938f, MixerDb("SfxVolume"), 3); // volumes still apply
    }

    // ------------------------------------------------------------------ window, cameras, frame rate

    [Fact]
    public void The_full_screen_toggle_switches_the_window_and_follows_it_without_storing()
    {
        var settings = OpenSettings(LoadMainMenu());
        var toggle = settings.fullscreenToggle!;
        var requested = new List<bool>();
        // Stands in for the window and records what it is asked. The finally block removes it even
        // after a failed assertion.
        Screen.FullScreenRequested = requested.Add;
        try
        {
            toggle.IsOn = true;
            // The toggle only asks for full screen; the test then sets IsFullScreen itself,
            // playing the window's part.
            Assert.Equal([true], requested);

            Screen.IsFullScreen = true;
            Host.Step();
            Assert.True(toggle.IsOn);
            Screen.IsFullScreen = false;
            Host.Step();
            Assert.False(toggle.IsOn);
            Assert.Equal([true], requested); // following the window raises no change
            Assert.Equal(0, Host.Preferences.SaveCount);
        }
        finally
        {
            Screen.FullScreenRequested = null;
        }
    }

    [Fact]
    public void Camera_switches_reach_existing_cameras_and_cameras_made_later()
    {
        var parts = LoadMainMenu();
        var camera = Objects.Find("Main Camera")!.GetComponent<CameraEffects>()!;
        Assert.True(camera.PostProcessing);
        Assert.False(camera.Bloom);

        var settings = OpenSettings(parts);
        settings.bloomToggle!.IsOn = true;
        settings.antiAliasingToggle!.IsOn = true;
        settings.ssaoToggle!.IsOn = true;
        // Cameras already in the scene change at once, without another frame.
        Assert.True(camera.Bloom && camera.AntiAliasing && camera.AmbientOcclusion);

        // This camera is made after the switches were set, so its controller must take over the
        // current values when it is added.
        var later = new SceneObject("Later camera");
        later.AddComponent<Camera>();
        later.AddComponent<CameraSettingsController>();
        var laterEffects = later.GetComponent<CameraEffects>()!;
        Assert.True(laterEffects.Bloom && laterEffects.AntiAliasing && laterEffects.AmbientOcclusion && laterEffects.PostProcessing);
    }

    [Fact]
    public void The_frame_rate_shows_five_times_a_second_once_enabled_after_the_first_five_seconds()
    {
        LoadMainMenu();
        var readout = Objects.Find("Frame rate")!.GetComponent<Label>()!;
        Assert.False(readout.Enabled);

        Fps.Enabled = true;
        // After exactly five seconds the label is enabled but still empty, because no reading has
        // been made yet.
        Host.StepSeconds(5f);
        Assert.True(readout.Enabled);
        Assert.Equal("", readout.Text);
        // Readings come every 0.2 seconds, so a quarter of a second is enough for the first; 64
        // corresponds to frames of 1/64 second.
        Host.StepSeconds(0.25f);
        Assert.Equal("64", readout.Text);
    }

    [Fact]
    public void A_frame_of_no_time_does_not_spoil_the_frame_rate()
    {
        LoadMainMenu();
        Fps.Enabled = true;
        // Dividing by a frame time of zero would give infinity, and a running average that took it
        // in would not recover. Normal frames follow, long enough to pass the first five seconds
        // and show a reading.
        Host.FrameTime = 0f;
        Host.Step(3);
        Host.FrameTime = HeadlessHost.DefaultFrameTime;
        Host.StepSeconds(6f);

        Assert.True(float.IsFinite(Fps.CurrentFps));
        Assert.Equal("64", Objects.Find("Frame rate")!.GetComponent<Label>()!.Text);
    }
}
