using System.Globalization;
using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.UI;
using Localization = Kestrove.Localization.Localization;

/// <summary>
/// The one notice a run gives when progress cannot be saved: on top of everything for a few seconds, saying where
/// and why. The saves themselves keep trying, so a later write that succeeds loses nothing.
/// </summary>
public sealed class SaveFaultNotice : Component
{
    public const string Term = "Notice/CannotSave";
    public const float ShowSeconds = 8f;
    public const float FadeSeconds = 0.5f;
    public const string ObjectName = "SaveFaultNotice";

    private static bool _told;

    internal PanelGroup? _group;
    internal Label? _label;
    private float _shown;

    internal static void ResetStatics() => _told = false;

    /// <summary>After every flush: the first fault of the run puts the notice up.</summary>
    public static void Check()
    {
        if (_told || Prefs.SaveFault is not { } fault)
            return;
        _told = true;
        Log.Warning($"Progress cannot be saved ({fault}); the player is told once, and every later save tries again.");
        Show(fault);
    }

    private static void Show(string fault)
    {
        var canvas = SceneUi.Canvas(ObjectName, sortOrder: 1000);
        Objects.KeepAcrossLoads(canvas.SceneObject);
        // Low in the middle: clear of the level label, the menu button and the direction pad.
        var panel = SceneUi.At(canvas, "Panel", SceneUi.Bottom, new Vector2(0f, -40f), new Vector2(1200f, 170f));
        var group = panel.SceneObject.AddComponent<PanelGroup>();
        group.BlocksPointer = false;
        group.Interactable = false;
        var back = panel.SceneObject.AddComponent<Image>();
        back.Color = SceneUi.Shade;
        back.CornerRadius = 24f;
        back.RaycastTarget = false;
        var text = LayoutRect.Create("Text", panel).FillParent();
        text.SizeDelta = new Vector2(-64f, -24f);
        var label = SceneUi.Text(text, string.Format(CultureInfo.InvariantCulture, Localization.Localize(Term), fault), 34f, SceneUi.Cream);
        label.RichText = false;
        canvas.SceneObject.AddComponent<SaveFaultNotice>(n =>
        {
            n._group = group;
            n._label = label;
        });
    }

    protected override void OnUpdate()
    {
        _shown += Time.UnscaledDeltaTime;
        if (_group.IsAlive())
            _group.Alpha = Math.Clamp((ShowSeconds + FadeSeconds - _shown) / FadeSeconds, 0f, 1f);
        if (_shown >= ShowSeconds + FadeSeconds)
            Objects.Destroy(SceneObject);
    }
}
