using Vellowick.Engine.Audio;

namespace Kestrove.Audio
{
    /// <summary>Per-play settings a subsystem or component hands to a player.</summary>
    [Serializable]
    public class AudioOverrideSettings
    {
        /// <summary>The group the sources play into; none plays to the mixer's default output.</summary>
        public MixerGroup? MixerGroup;
        public bool OverrideVolume;
        public float Volume = 1f;
        public bool OverridePitch;
        public float Pitch = 1f;
        public bool OverridePan;
        public float Pan;
    }
}

/// <summary>An asset with the settings to play it with, for components to author.</summary>
[Serializable]
public class AudioClipPlaybackSettings
{
    public Kestrove.Audio.AbstractAudioAsset? audioAsset;
    public Kestrove.Audio.AudioOverrideSettings? overrideSettings;
}
