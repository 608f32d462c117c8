using System.Numerics;
using Kestrove.Audio;
using Vellowick.Engine;

/// <summary>The push and blocked effects of a boulder.</summary>
public sealed class BoulderFx : Component
{
    private const float BlockedCooldown = 0.4f;

    /// <summary>Dust made when the boulder starts a slide.</summary>
    internal SceneObject? _pushParticles;
    internal AbstractAudioAsset? _boulderPushSfx;
    internal AbstractAudioAsset? _boulderBlockedSfx;

    /// <summary>Game time before which a refused push plays nothing.</summary>
    internal float _blockedCd;

    public void PushFx()
    {
        BoardAudio.Play(_boulderPushSfx);
        if (_pushParticles.IsAlive())
            Objects.Instantiate(_pushParticles, Transform.Position + new Vector3(0f, 0.33f, 0f), Quaternion.Identity);
    }

    public void BlockedFx()
    {
        if (Time.Now < _blockedCd)
            return;
        BoardAudio.Play(_boulderBlockedSfx);
        _blockedCd = Time.Now + BlockedCooldown;
    }
}
