namespace Vellowick.Engine.UI;

/// <summary>
/// Groups an interface subtree: its alpha multiplies down the tree, <see cref="Interactable"/> off makes every
/// selectable below unresponsive, and <see cref="BlocksPointer"/> off lets the pointer pass through everything below.
/// An alpha of 0 hides the subtree from drawing but not from the pointer: a transparent group that blocks the
/// pointer still catches it.
/// </summary>
public sealed class PanelGroup : Component
{
    private float _alpha = 1f;
    private RoutineHandle? _fade;

    /// <summary>0…1; values outside are clamped, a non-number is ignored.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (!float.IsNaN(value))
                _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;

    /// <summary>
    /// Fades the alpha to <paramref name="to"/> over scaled seconds, at the shared "at rate" pace: the first frame
    /// keeps the start value and the last one sets <paramref name="to"/> exactly. A new fade replaces a running one;
    /// on an inactive object the alpha is set at once.
    /// </summary>
    public RoutineHandle Fade(float to, float seconds)
    {
        StopRoutine(_fade);
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Alpha = to;
            return new RoutineHandle(Enumerable.Empty<object>().GetEnumerator(), this, 0) { IsDone = true };
        }
        var from = _alpha;
        _fade = StartRoutine(Animate.AtRate(Animate.RateFor(seconds), f => Alpha = from + (to - from) * f, () => Alpha = to));
        return _fade;
    }

    protected internal override void OnCloned(Component original) => _fade = null;

    /// <summary>The product of the alphas of the enabled groups at and above the object.</summary>
    public static float AlphaOf(SceneObject o)
    {
        var a = 1f;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is PanelGroup g && g.Enabled && !g.IsDestroyed)
                    a *= g._alpha;
            }
        }
        return a;
    }

    /// <summary>False when an enabled group at or above the object is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is PanelGroup { Enabled: true, Interactable: false, IsDestroyed: false })
                    return false;
            }
        }
        return true;
    }

    /// <summary>False when an enabled group at or above the object lets the pointer through.</summary>
    public static bool AllowsPointer(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is PanelGroup { Enabled: true, BlocksPointer: false, IsDestroyed: false })
                    return false;
            }
        }
        return true;
    }
}

/// <summary>Clips the drawing and the pointer of everything below it to its own rectangle.</summary>
public sealed class RectMask : Component
{
}
