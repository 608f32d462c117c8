using Kestrove.ControllerGlyphSystem.Descriptors;
using Kestrove.Input;
using Vellowick.Engine;
using Vellowick.Engine.Input;

namespace Kestrove.ControllerGlyphSystem;

/// <summary>
/// Shows the glyph of one action for the device in use, and follows the device while enabled. Shared by the
/// interface entry and the world entry; they differ in what they draw on.
/// </summary>
public abstract class GlyphEntry : Component
{
    internal string _actionId = "";
    internal ActionGlyphDesc? _actionGlyphDesc;

    private Action<Controller?>? _onChanged;

    protected override void OnEnabled()
    {
        _onChanged ??= _ => UpdateVisualDesc();
        InputManager.ActiveControllerChanged += _onChanged;
    }

    protected override void OnDisabled()
    {
        if (_onChanged is not null)
            InputManager.ActiveControllerChanged -= _onChanged;
    }

    protected override void OnFirstRun() => UpdateVisualDesc();

    public virtual void UpdateVisualDesc()
    {
        if (string.IsNullOrEmpty(_actionId))
        {
            MissingActionId();
            return;
        }
        _actionGlyphDesc = ControllerGlyphSystem.GetGlyphDesc(_actionId);
        Show(_actionGlyphDesc?.DefaultStateFrame);
    }

    private protected virtual void MissingActionId()
    {
    }

    private protected abstract void Show(GlyphSprite? sprite);
}

/// <summary>An action's glyph on an interface element.</summary>
public class UiGlyphEntry : GlyphEntry
{
    internal GlyphImage? _image;

    public virtual void SetActionId(string actionId)
    {
        _actionId = actionId ?? "";
        UpdateVisualDesc();
    }

    private protected override void Show(GlyphSprite? sprite)
    {
        if (_image.IsAlive())
            _image.Sprite = sprite;
    }
}

/// <summary>
/// An action's glyph in the world. The world draws no pictures of its own, so it shows the glyph's caption on
/// a text label.
/// </summary>
public class SpriteGlyphEntry : GlyphEntry
{
    internal TextLabel3D? _spriteRenderer;

    private protected override void MissingActionId() => Log.Warning("Missing ActionId");

    private protected override void Show(GlyphSprite? sprite)
    {
        if (_spriteRenderer.IsAlive())
            _spriteRenderer.Text = sprite?.Caption ?? "";
    }
}
