using System.Numerics;
using Kestrove.Localization;
using Kestrove.Utilities;
using Vellowick.Engine;
using Vellowick.Engine.UI;

/// <summary>
/// A development scene: the controls page and the in-play strip over a plain backdrop. The page shows the
/// picture of the device in use; with <see cref="Cycle"/> it also steps through all ten pictures, one every
/// 1.5 s, so each can be looked at (and screenshot at a fixed frame).
/// </summary>
public static class ControlsGalleryScene
{
    public const string Name = "ControlsGallery";

    public static void Build(Scene scene)
    {
        SingletonTemplates.AddStartUp();
        LocalizationStartUp.EnsureInitialized();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.Gradient;
        camera.BackgroundColor = MenuKit.BackdropTop;
        camera.BackgroundBottom = MenuKit.BackdropBottom;
        camera.CullingMask = 0;

        var canvas = MenuKit.CreateCanvas("Gallery canvas");
        var overlay = LayoutRect.Create("Overlay", canvas).FillParent();
        ControlsPage.BuildStrip(overlay);
        var (page, _) = ControlsPage.Build(canvas);
        LayoutRect.Of(page).AnchoredPosition = new Vector2(0, -60);
        page.SetActive(true);
        page.AddComponent<Cycle>();
    }

    /// <summary>Shows the next picture every 1.5 s; a key, pad or mouse in use shows its own again.</summary>
    internal sealed class Cycle : Component
    {
        private const float Seconds = 1.5f;
        private float _next = Seconds;
        private int _shown = -1;

        protected override void OnUpdate()
        {
            if (Time.Now < _next)
                return;
            _next += Seconds;
            _shown = (_shown + 1) % 10;
            GetComponent<Controls>()?.ShowScheme((Controls.ControllerScheme)_shown);
        }
    }
}
