/*
 * Helps with trying things out in a running scene, through three components that share no state.
 * The test character turns the stick into a held direction each frame, and one routine at a time
 * spends it in hops and pauses. The label component listens for controller changes while enabled.
 * The last one logs life events under a path worked out once, at creation.
 */
using System.Collections;
using System.Numerics;
using Kestrove.Input;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;

/// <summary>What the test character asks of an animator: to play a state by name.</summary>
public interface IStatePlayer
{
    void Play(string stateName);
}

/// <summary>
/// A free test character for trying moves out: it hops across the ground the way the stick points, pausing
/// after each hop, until the reset button sends it home for good.
/// </summary>
public class TestMovementScript : Component
{
    internal IStatePlayer? animator;
    internal Vector3 currentHeldDirection;
    internal string? dirStr;
    internal bool moving;
    /// <summary>
    /// Not cleared again in this class, so after a reset each new Move ends at once with the
    /// character at the origin.
    /// </summary>
    internal bool reset;

    public float steep { get; set; } = 0.4f;

    public float jump { get; set; } = 0.2f;

    public float delay { get; set; } = 0.33f;

    protected override void OnUpdate()
    {
        var input = GameplayInput.Current;
        var v = input.Movement.Value;
        // Squared length, so the stick must be pushed past 0.5. Letting go keeps the last
        // direction held, and the hops go on.
        if (v.X * v.X + v.Y * v.Y > 0.25f)
        {
            // X is tested before Y, so (0.6, 0.7) gives "se". At (0.4, 0.4) no branch matches: the
            // earlier name stays while the direction still changes.
            if (v.X >= 0.5f)
                dirStr = "se";
            else if (v.X <= -0.5f)
                dirStr = "nw";
            else if (v.Y >= 0.5f)
                dirStr = "ne";
            else if (v.Y <= -0.5f)
                dirStr = "sw";
            currentHeldDirection = new Vector3(v.X, 0f, v.Y);
        }
        if (input.Reset.Down)
            reset = true;
        if (!moving && !IsZero(currentHeldDirection))
            StartRoutine(Move());
    }

    private static bool IsZero(Vector3 v) => v.LengthSquared() < 9.9999994e-11f;

    private IEnumerator Move()
    {
        moving = true;
        while (true)
        {
            if (IsZero(currentHeldDirection) || reset)
            {
                moving = false;
                if (reset)
                    Transform.Position = Vector3.Zero;
                yield break;
            }
            animator?.Play("walk_" + dirStr);
            var from = Transform.Position;
            // The end point is fixed here, so a stick change during a hop counts from the next
            // one.
            yield return Hop(from, from + currentHeldDirection);
            yield return Pause();
        }
    }

    private IEnumerator Hop(Vector3 from, Vector3 to)
    {
        var t = 0f;
        while (true)
        {
            if (reset)
            {
                Transform.Position = to;
                yield break;
            }
            var a = 2f * t - 1f;
            // With steep 0 the motion is even; a larger value lingers at both ends and rushes the
            // middle. At 0.4 the exponent is 1/4.6, so t = 0.25 gives a = -0.5 and s of about
            // 0.07.
            var s = Math.Clamp(((a >= 0f ? 1f : -1f) * MathF.Pow(MathF.Abs(a), 1f / (9f * steep + 1f)) + 1f) / 2f, 0f, 1f);
            Transform.Position = from + (to - from) * s;
            yield return null;
            // A jump time of zero or less ends the hop after one frame and avoids the division.
            t += jump <= 0f ? 1f : Time.DeltaTime / jump;
            if (t >= 1f)
            {
                Transform.Position = to;
                yield break;
            }
        }
    }

    private IEnumerator Pause()
    {
        var t = 0f;
        var grown = false;
        while (true)
        {
            animator?.Play("idle_" + dirStr);
            if (IsZero(currentHeldDirection) || reset || (grown && t >= 1f))
                yield break;
            yield return null;
            t += delay <= 0f ? 1f : Time.DeltaTime / delay;
            grown = true;
        }
    }
}

/// <summary>A label meant to name the device in use. It follows the device while enabled; its text stays as written.</summary>
public class LogController : Component
{
    internal Label? _text;

    private Action<Controller?>? _onChanged;

    protected override void OnEnabled()
    {
        _onChanged ??= OnControllerChanged;
        InputManager.ActiveControllerChanged += _onChanged;
        OnControllerChanged(InputManager.Instance!.CurrentActiveController);
    }

    protected override void OnDisabled()
    {
        if (_onChanged is not null)
            InputManager.ActiveControllerChanged -= _onChanged;
    }

    private static void OnControllerChanged(Controller? controller)
    {
    }
}

/// <summary>Logs the life events of its object, each with the object's path from the root.</summary>
public class LogOnEnableOnDisable : Component
{
    internal string path = "";

    protected override void OnCreated()
    {
        var names = new List<string>();
        // Names are gathered from the object up to the root, hence the reversal, as in
        // "Root/Panel/Button". A later rename or move does not show in the path.
        for (var t = Transform; t is not null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        path = string.Join("/", names);
        Entry(nameof(OnCreated));
    }

    protected override void OnEnabled() => Entry(nameof(OnEnabled));

    protected override void OnDisabled() => Entry(nameof(OnDisabled));

    protected override void OnDestroyed() => Entry(nameof(OnDestroyed));

    private void Entry(string hook) => Log.Info("--- " + hook + " ---\n" + path);
}
