using System.Collections;
using Vellowick.Engine;

/// <summary>
/// The see-through top of a tile: invisible, it flashes into view each time the character lands on its tile and
/// fades out again. A flash that comes while another runs starts from the colour shown at that moment.
/// </summary>
public sealed class InvisibleTileEffect : Component
{
    private const float FlashIn = 0.2f;
    private const float FadeOut = 1.2f;

    /// <summary>The see-through top; the renderer on this object when not set.</summary>
    public Renderer? _renderer;

    /// <summary>The tile whose landings flash the top; the first tile on this object or above it when not set.</summary>
    public Tile? _triggerTile;

    /// <summary>The top's opacity at the peak of a flash.</summary>
    public float _flashOpacity = 1f;

    private Material? _materialInstance;
    private RoutineHandle? _routine;
    private Action? _flash;
    private Tile? _listening;

    /// <summary>The top's colour, unseen.</summary>
    public Color NoLightColor => (_materialInstance.IsAlive() ? _materialInstance.Color : Color.White) with { A = 0f };

    /// <summary>The top's colour at the peak of a flash.</summary>
    public Color FlashColor => NoLightColor with { A = _flashOpacity };

    /// <summary>The colour the top shows now.</summary>
    public Color Shown => _materialInstance.IsAlive() ? _materialInstance.Color : Color.Clear;

    protected override void OnCreated()
    {
        if (!_renderer.IsAlive())
            _renderer = GetComponent<Renderer>();
        if (!_triggerTile.IsAlive())
            _triggerTile = GetComponentInParent<Tile>();
    }

    protected override void OnEnabled()
    {
        if (_renderer.IsAlive())
        {
            var source = _renderer.SharedMaterial;
            _materialInstance = source.IsAlive() ? new Material(source) : new Material("Default", Color.White, ShaderKind.Transparent);
            _materialInstance.Name = (source.IsAlive() ? source.Name : "Default") + " (Instance)";
            _renderer.SharedMaterial = _materialInstance;
            _materialInstance.Color = NoLightColor;
        }
        if (_triggerTile.IsAlive())
        {
            _listening = _triggerTile;
            _listening.OnLanded += _flash ??= Flash;
        }
    }

    protected override void OnDisabled()
    {
        if (_listening is not null && _flash is not null)
            _listening.OnLanded -= _flash;
        _listening = null;
    }

    /// <summary>Starts the flash, replacing one that runs.</summary>
    public void Flash()
    {
        StepScheduler.Stop(_routine);
        _routine = StepScheduler.Run(FlashRoutine());
    }

    private IEnumerator FlashRoutine()
    {
        var material = _materialInstance;
        if (!material.IsAlive())
            yield break;
        var start = material.Color;
        var none = NoLightColor;
        var peak = FlashColor;
        var t = 0f;
        while (t < 1f)
        {
            if (!material.IsAlive())
                yield break;
            material.Color = Color.Lerp(start, peak, Math.Clamp(t, 0f, 1f));
            t += Time.DeltaTime / FlashIn;
            yield return null;
        }
        material.Color = peak;
        t = 0f;
        while (t < 1f)
        {
            if (!material.IsAlive())
                yield break;
            material.Color = Color.Lerp(peak, none, Math.Clamp(t * t * t, 0f, 1f));
            t += Time.DeltaTime / FadeOut;
            yield return null;
        }
        material.Color = none;
    }
}
