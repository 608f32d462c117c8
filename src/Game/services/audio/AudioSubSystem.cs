/*
 * Holds the player factory and mixer that AudioSystem hands over through Initialize; until then
 * group and engine lookups use a shared default mixer, while the factory stays null.
 */
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

/// <summary>Base of the audio system's subsystems: the player factory and the mixer group they play into.</summary>
public class AudioSubSystem : Component
{
    internal AudioCore? audioCore;
    internal AudioMixerManager? mixerManager;

    public virtual AudioMixerGroupType mixerGroupType => AudioMixerGroupType.Master;

    public MixerGroup mixerGroup => (mixerManager ?? DefaultMixer).GetMixerGroup(mixerGroupType);

    public AudioEngine mixer => (mixerManager ?? DefaultMixer).Mixer;

    public void Initialize(AudioCore? core, AudioMixerManager? manager)
    {
        audioCore = core;
        mixerManager = manager;
    }

    /// <summary>
    /// Also false for a core built with null references.
    /// </summary>
    private protected bool CoreIsReady => audioCore is { IsInitialized: true };

    /// <summary>
    /// The override flags stay false, so these 1s leave the clip's own volume and pitch in force;
    /// only the group takes effect.
    /// </summary>
    private protected AudioOverrideSettings NewSettings() => new() { Volume = 1f, Pitch = 1f, MixerGroup = mixerGroup };

    private static readonly AudioMixerManager DefaultMixer = new();
}
