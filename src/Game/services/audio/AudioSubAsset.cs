using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

/// <summary>One clip with its volume and its pitch and pan ranges.</summary>
[Serializable]
public class AudioSubAsset
{
    public AudioClip? audioClip;

    public float volume = 1f;

    /// <summary>Pitch range (min, max); each play draws uniformly from it.</summary>
    public Vector2 pitch = new(1f, 1f);

    /// <summary>Stereo pan range (min, max).</summary>
    public Vector2 pan = Vector2.Zero;

    public AudioSubAsset()
    {
    }

    public AudioSubAsset(AudioClip? clip) => audioClip = clip;

    /// <summary>The volume that <see cref="GetVolume"/> produced last; the players scale it every frame.</summary>
    public float LastGeneratedVolume { get; private set; }

    public AudioClip? GetClip() => audioClip;

    public float GetVolume()
    {
        // The range is volume..volume, so the draw is the value itself.
        LastGeneratedVolume = volume;
        return LastGeneratedVolume;
    }

    public float GetPitch() => ValidatePitch(Rand.Range(pitch.X, pitch.Y));

    /// <summary>Nudges a pitch of (nearly) zero off zero, towards the wider side of the range: a source never gets pitch 0.</summary>
    public float ValidatePitch(float value)
    {
        if (!IsApproximatelyZero(value))
            return value;
        return value + (MathF.Abs(pitch.X) > MathF.Abs(pitch.Y) ? -0.005f : 0.005f);
    }

    public float GetPan() => Rand.Range(pan.X, pan.Y);

    public float OriginalClipDuration()
    {
        if (audioClip is null)
        {
            Log.Error("AudioSubAsset.GetOriginalClipDuration: nullref to audioClip. Returning -1");
            return -1f;
        }
        return audioClip.Length;
    }

    private static bool IsApproximatelyZero(float value)
    {
        var magnitude = MathF.Abs(value);
        return magnitude < MathF.Max(0.000001f * magnitude, float.Epsilon * 8f);
    }
}
