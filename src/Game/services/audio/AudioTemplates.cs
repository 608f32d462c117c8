using Vellowick.Engine;

namespace Kestrove.Audio;

/// <summary>
/// The audio system's template object, made in code: the facade with its four subsystems on child objects, the
/// parent of the players, the four player templates and the music and ambience assets from the sound catalogue.
/// </summary>
public static class AudioTemplates
{
    public const string TitleMusic = "TitleMusic";
    public const string LevelMusic = "LevelMusic";

    /// <summary>The ambience names per world (Jungle, Ice, Desert): the base loop and its random sounds.</summary>
    public static readonly (string Base, string OneShots)[] WorldAmbience =
    [
        ("JungleAmbience", "JungleAmbienceSounds"),
        ("IceAmbience", "IceAmbienceSounds"),
        ("DesertAmbience", "DesertAmbienceSounds"),
    ];

    /// <summary>An audio system template; its assets come from <paramref name="catalogue"/> (the game's own when null).</summary>
    public static AudioSystem AudioSystem(SoundCatalogue? catalogue = null)
    {
        var sounds = catalogue ?? SoundCatalogue.Default;
        var root = SceneObject.CreateTemplate("AudioSystem");
        var players = root.CreateChild("AudioPlayers");
        var sfx = root.CreateChild("SfxSubSystem").AddComponent<SfxSubSystem>();
        var ui = root.CreateChild("UiSfxSubSystem").AddComponent<UiSfxSubSystem>();
        var music = root.CreateChild("BgmSubSystem").AddComponent<BgmSubSystem>(m =>
        {
            m.titleBgm = sounds.Find(TitleMusic);
            m.world1Bgm = m.world2Bgm = m.world3Bgm = sounds.Find(LevelMusic);
        });
        var ambience = root.CreateChild("BgaSubSystem").AddComponent<BgaSubSystem>(a =>
        {
            a.world1Base = sounds.Find<LoopAudioAsset>(WorldAmbience[0].Base);
            a.world2Base = sounds.Find<LoopAudioAsset>(WorldAmbience[1].Base);
            a.world3Base = sounds.Find<LoopAudioAsset>(WorldAmbience[2].Base);
            a.world1OneShots = sounds.Find<OneShotAudioAsset>(WorldAmbience[0].OneShots);
            a.world2OneShots = sounds.Find<OneShotAudioAsset>(WorldAmbience[1].OneShots);
            a.world3OneShots = sounds.Find<OneShotAudioAsset>(WorldAmbience[2].OneShots);
        });

        return root.AddComponent<AudioSystem>(s =>
        {
            s.audioPlayerParent = players.Transform;
            s.oneShotPlayerPrefab = Player<OneShotPlayer>("OneShotPlayer");
            s.loopPlayerPrefab = Player<LoopPlayer>("LoopPlayer");
            s.playlistPlayerPrefab = Player<PlaylistPlayer>("PlaylistPlayer");
            s.layerPlayerPrefab = Player<LayerPlayer>("LayerPlayer");
            s.sfxSubSystem = sfx;
            s.uiSfxSubSystem = ui;
            s.musicSubSystem = music;
            s.ambienceSubSystem = ambience;
        });
    }

    /// <summary>A player template: an object with the player component, whose sources are made when a copy is initialised.</summary>
    public static T Player<T>(string name) where T : AbstractAudioPlayer, new() =>
        SceneObject.CreateTemplate(name).AddComponent<T>();
}
