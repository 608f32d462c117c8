using Kestrove.Utilities;
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

public enum AudioMixerGroupType
{
    Master = 0,
    UiSfx = 1,
    SFX = 2,
    BGM = 3,
    BGA = 4,
}

/// <summary>The audio facade. Only its singleton shape and the group volumes for now; the audio work completes it.</summary>
public class AudioSystem : MonoSingleton<AudioSystem>
{
    public const float AudioMinValue = -80f;
    public const float AudioMaxValue = 20f;

    /// <summary>Sets a mixer group's volume in decibels, clamped to −80…20; a value that is not a number is ignored.</summary>
    public void SetVolume(AudioMixerGroupType group, float decibels)
    {
        if (float.IsNaN(decibels))
        {
            Log.Warning($"AudioSystem.SetVolume(): the volume of {group} is not a number and was ignored.");
            return;
        }
        AudioHost.Engine.SetFloat(ParameterName(group), Math.Clamp(decibels, AudioMinValue, AudioMaxValue));
    }

    private static string ParameterName(AudioMixerGroupType group) => group switch
    {
        AudioMixerGroupType.Master => "MasterVolume",
        AudioMixerGroupType.BGA => "BgsVolume",
        AudioMixerGroupType.BGM => "BgmVolume",
        AudioMixerGroupType.SFX => "SfxVolume",
        AudioMixerGroupType.UiSfx => "UiVolume",
        _ => throw new ArgumentOutOfRangeException(nameof(group), group, null),
    };
}
