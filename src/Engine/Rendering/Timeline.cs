namespace Vellowick.Engine;

/// <summary>
/// One clip of a timeline: from <see cref="Start"/> for <see cref="Duration"/> seconds it either animates (handed
/// its own progress 0…1, held at 0 before and at 1 after) or keeps an object active.
/// </summary>
public sealed class TimelineClip
{
    internal TimelineClip(double start, double duration, Action<float>? animate, SceneObject? activate)
    {
        Start = start;
        Duration = duration;
        Animate = animate;
        Activate = activate;
    }

    public double Start { get; }
    public double Duration { get; }
    public double End => Start + Duration;

    /// <summary>Handed the clip's progress at every evaluation.</summary>
    public Action<float>? Animate { get; }

    /// <summary>Active from the clip's start until just before its end, inactive otherwise.</summary>
    public SceneObject? Activate { get; }

    /// <summary>The clip's own progress at a timeline time: 0 before its start, 1 from its end on.</summary>
    public float ProgressAt(double time)
    {
        if (Duration <= 0)
            return time >= Start ? 1f : 0f;
        return (float)Math.Clamp((time - Start) / Duration, 0.0, 1.0);
    }

    internal void Evaluate(double time)
    {
        Animate?.Invoke(ProgressAt(time));
        if (Activate.IsAlive())
            Activate.SetActive(time >= Start && time < End);
    }
}

/// <summary>
/// An authored sequence of clips. Its duration is the end of its last clip unless set; a player stops at it.
/// </summary>
public sealed class TimelineAsset : EngineObject
{
    private readonly List<TimelineClip> _clips = [];
    private double? _duration;

    public TimelineAsset(string name = "Timeline") => Name = name;

    public IReadOnlyList<TimelineClip> Clips => _clips;

    /// <summary>The end of the last clip, or the length set; never negative.</summary>
    public double Duration
    {
        get => _duration ?? (_clips.Count == 0 ? 0 : _clips.Max(c => c.End));
        set => _duration = Math.Max(0, value);
    }

    /// <summary>Adds a clip that is handed its progress 0…1 between <paramref name="start"/> and its end.</summary>
    public TimelineAsset Animate(double start, double duration, Action<float> animate)
    {
        ArgumentNullException.ThrowIfNull(animate);
        _clips.Add(new TimelineClip(start, Math.Max(0, duration), animate, null));
        return this;
    }

    /// <summary>Adds a clip that keeps <paramref name="target"/> active while it lasts.</summary>
    public TimelineAsset Activation(SceneObject target, double start, double duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        _clips.Add(new TimelineClip(start, Math.Max(0, duration), null, target));
        return this;
    }

    /// <summary>Puts every clip in its state at <paramref name="time"/>, in the order they were added.</summary>
    public void Evaluate(double time)
    {
        foreach (var clip in _clips)
        {
            try
            {
                clip.Evaluate(time);
            }
            catch (Exception e)
            {
                // One broken clip must not freeze the others.
                Log.Exception(e, $"Timeline '{Name}': a clip failed");
            }
        }
    }
}

public enum PlayState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/>: each frame the time grows by the frame time and every clip is evaluated;
/// once the time reaches the duration it is held there, evaluated a last time, and the player stops.
/// </summary>
public sealed class TimelinePlayer : Component
{
    private double _time;

    public TimelineAsset? PlayableAsset { get; set; }

    public PlayState State { get; private set; }

    public bool IsPlaying => State == PlayState.Playing;

    public double Duration => PlayableAsset.IsAlive() ? PlayableAsset.Duration : 0;

    /// <summary>The play position in seconds. Setting it does not evaluate; <see cref="Evaluate"/> or playing does.</summary>
    public double Time
    {
        get => _time;
        set => _time = double.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    /// <summary>Raised once when playing reaches the end.</summary>
    public event Action<TimelinePlayer>? Stopped;

    /// <summary>Plays the asset from its start.</summary>
    public void Play(TimelineAsset asset)
    {
        PlayableAsset = asset;
        State = PlayState.Stopped;
        Play();
    }

    /// <summary>Resumes a paused player, or plays from the start.</summary>
    public void Play()
    {
        if (!PlayableAsset.IsAlive())
        {
            Log.Warning($"TimelinePlayer.Play(): '{Name}' has no timeline.");
            return;
        }
        if (State != PlayState.Paused)
            _time = 0;
        State = PlayState.Playing;
        Evaluate();
        if (_time >= Duration)
            Finish();
    }

    public void Pause()
    {
        if (State == PlayState.Playing)
            State = PlayState.Paused;
    }

    /// <summary>Stops playing; the time stays where it is.</summary>
    public void Stop() => State = PlayState.Stopped;

    /// <summary>Puts the clips in their state at the current time.</summary>
    public void Evaluate()
    {
        if (PlayableAsset.IsAlive())
            PlayableAsset.Evaluate(_time);
    }

    protected override void OnUpdate()
    {
        if (State != PlayState.Playing)
            return;
        if (!PlayableAsset.IsAlive())
        {
            State = PlayState.Stopped;
            return;
        }
        _time += Vellowick.Engine.Time.DeltaTime;
        if (_time >= Duration)
        {
            _time = Duration;
            Evaluate();
            Finish();
            return;
        }
        Evaluate();
    }

    private void Finish()
    {
        State = PlayState.Stopped;
        Stopped?.Invoke(this);
    }
}
