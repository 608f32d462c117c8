using System.Collections;
using System.Numerics;
using Kestrove.Audio;
using Quorrin.DrusselEdit;
using Vellowick.Engine;

/// <summary>
/// Moves a spike tile's spikes up and down, at once or animated (a quarter of a second), and plays the raising
/// sound. The picture always heads for the state last asked for: a change asked for while the spikes still move
/// turns them round from where they are.
/// </summary>
public sealed class TileSpike : Component
{
    public const float Up = 0.5f;
    public const float Down = -0.2f;
    private const float Rate = 4f;

    /// <summary>The spikes that move.</summary>
    public SceneObject? Spike;

    /// <summary>Played when the spikes start to rise.</summary>
    public AbstractAudioAsset? ToggleSound;

    private RoutineHandle? _animationHandle;
    private bool _active;

    /// <summary>The state the spikes show or are moving to.</summary>
    public bool Active => _active;

    protected override void OnFirstRun() => SetSpikeActive(_active, instant: true);

    public void SetSpikeActive(bool active, bool instant)
    {
        if (instant || (active == _active && _animationHandle is null))
        {
            StopRoutine(_animationHandle);
            _animationHandle = null;
            Place(active ? Up : Down);
            _active = active;
            return;
        }
        if (active == _active)
            return; // already on its way there
        StopRoutine(_animationHandle);
        _active = active;
        _animationHandle = StartRoutine(active ? Rise() : Fall());
    }

    public void SetSpikeActive(bool active) => SetSpikeActive(active, instant: false);

    [Button]
    public void ToggleSpike() => SetSpikeActive(!_active);

    private float Height => Spike.IsAlive() ? Spike.Transform.LocalPosition.Y : Down;

    private void Place(float height)
    {
        if (Spike.IsAlive())
            Spike.Transform.LocalPosition = new Vector3(0f, height, 0f);
    }

    /// <summary>Up from where the spikes are: the whole way in a quarter of a second, a part of it in its share.</summary>
    private IEnumerator Rise()
    {
        BoardAudio.Play(ToggleSound);
        var from = Height;
        var f = (from - Down) / (Up - Down);
        while (f < 1f)
        {
            Place(Down + (Up - Down) * f);
            yield return null;
            f = Animate.Step(f, Rate, Time.DeltaTime);
        }
        Place(Up);
        _animationHandle = null;
    }

    private IEnumerator Fall()
    {
        var from = Height;
        var f = (Up - from) / (Up - Down);
        while (f < 1f)
        {
            Place(Up - (Up - Down) * f);
            yield return null;
            f = Animate.Step(f, Rate, Time.DeltaTime);
        }
        Place(Down);
        _animationHandle = null;
    }
}
