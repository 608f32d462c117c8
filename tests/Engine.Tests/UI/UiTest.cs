/*
 * Drives the interface tests frame by frame. An input helper stores what the next frame should
 * bring and steps the host; the host calls InputStep, which joins that input with the remembered
 * pointer position and hands it to the event system. Screen and UiText are static, so the
 * constructor sets the screen size and Dispose restores what a test may have changed. The builders
 * below make canvases, boxes and controls whose positions are relative to their parent.
 */
using System.Numerics;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Tests.UI;

/// <summary>
/// A headless world with a 1280 × 720 screen, one event system fed by scripted input each frame, and helpers
/// that build small interfaces. Canvases use a 1280 × 720 reference, so canvas units are pixels.
/// </summary>
public abstract class UiTest : IDisposable
{
    /// <summary>
    /// The pointer starts here, outside the screen, so that no control lies under it until a test
    /// moves it.
    /// </summary>
    protected static readonly Vector2 Offscreen = new(-1000, -1000);

    protected readonly HeadlessHost Host = new();
    protected readonly CapturingLogSink Logs = new();
    protected readonly EventSystem Events;
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the sizes from before
    /// the constructor changes them.
    /// </summary>
    private readonly int _screenWidth = Screen.Width;
    private readonly int _screenHeight = Screen.Height;
    private UiFrameInput _next;
    private Vector2 _pointer = Offscreen;

    protected UiTest()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Host.World.InputStep = _ =>
        {
            var input = _next with { PointerPosition = _pointer };
            // An input serves one frame only. A step of the host that does not come through Frame
            // then sees no keys or buttons, just the resting pointer.
            _next = default;
            Events.Process(input);
        };
    }

    protected Vector2 PointerAt => _pointer;

    private LayoutRect? _root;

    /// <summary>A canvas made on first use (field initialisers of a test run before the host exists).</summary>
    protected LayoutRect Root => _root ??= NewCanvas();

    /// <summary>Runs one frame with this input; the pointer stays where it last was.</summary>
    protected void Frame(UiFrameInput input = default)
    {
        _next = input;
        Host.Step();
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Frame();
    }

    /// <summary>
    /// Positive y means up here, although screen y grows downwards. Calls in a row with no idle
    /// frame between them count as holding the direction.
    /// </summary>
    protected void Navigate(float x, float y) => Frame(new UiFrameInput { Navigate = new Vector2(x, y) });

    /// <summary>One press of a direction: a frame held, then a frame released.</summary>
    protected void Tap(MoveDirection d)
    {
        var v = d switch
        {
            MoveDirection.Up => new Vector2(0, 1),
            MoveDirection.Down => new Vector2(0, -1),
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        Frame(new UiFrameInput { Navigate = v });
        // Without this released frame, a second tap in the same direction would look like one long
        // hold and would wait for the repeat delay.
        Frame();
    }

    protected void Submit() => Frame(new UiFrameInput { Submit = true });

    protected void Cancel() => Frame(new UiFrameInput { Cancel = true });

    protected void MoveTo(Vector2 p)
    {
        _pointer = p;
        Frame(new UiFrameInput { PointerMoved = true });
    }

    protected void PressAt(Vector2 p)
    {
        _pointer = p;
        Frame(new UiFrameInput { PointerMoved = true, PointerPressed = true });
    }

    protected void ReleaseAt(Vector2 p)
    {
        _pointer = p;
        Frame(new UiFrameInput { PointerMoved = true, PointerReleased = true });
    }

    /// <summary>
    /// Takes three frames, so the control is hovered before it is pressed, and the release falls
    /// where the press did.
    /// </summary>
    protected void Click(Vector2 p)
    {
        MoveTo(p);
        PressAt(p);
        ReleaseAt(p);
    }

    /// <summary>
    /// Negative steps scroll down, towards the end of the content.
    /// </summary>
    protected void Wheel(Vector2 p, float steps)
    {
        _pointer = p;
        Frame(new UiFrameInput { PointerMoved = true, ScrollDelta = steps });
    }

    // ---- builders ----

    protected static LayoutRect NewCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var rect = LayoutRect.Create(name);
        var canvas = rect.SceneObject.AddComponent<Canvas>();
        // Equal to the screen size set in the constructor, which gives a scale of 1. A test that
        // changes the screen changes the scale with it.
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.SortOrder = sortOrder;
        return rect;
    }

    /// <summary>
    /// The image makes the rectangle visible and gives the pointer something to hit; a bare
    /// LayoutRect has neither.
    /// </summary>
    protected static LayoutRect Box(LayoutRect parent, string name, float x, float y, float w, float h, Color? colour = null)
    {
        var rect = LayoutRect.Create(name, parent).Place(x, y, w, h);
        rect.SceneObject.AddComponent<Image>().Color = colour ?? Color.White;
        return rect;
    }

    /// <summary>
    /// The control shares its object with the image from Box, so that image is both what the
    /// pointer hits and what the state colours tint.
    /// </summary>
    protected static T Control<T>(LayoutRect parent, string name, float x, float y, float w, float h) where T : Selectable, new() =>
        Box(parent, name, x, y, w, h).SceneObject.AddComponent<T>();

    protected static Vector2 CentreOf(Component c) => LayoutRect.Of(c.SceneObject).Rect.Center;

    /// <summary>
    /// Reads the interface as it stands, without stepping a frame or processing input.
    /// </summary>
    protected static List<UiDrawCommand> DrawList()
    {
        var list = new List<UiDrawCommand>();
        UiRenderer.BuildDrawList(list);
        return list;
    }

    /// <summary>
    /// The host goes before the log sink, so the sink is still there while the world is torn down.
    /// An override has to call this one, or the static settings leak into later tests.
    /// </summary>
    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Screen.Width = _screenWidth;
        Screen.Height = _screenHeight;
        UiText.Localize = static t => t;
        UiText.Measurer = new ApproximateTextMeasurer();
        GC.SuppressFinalize(this);
    }
}
