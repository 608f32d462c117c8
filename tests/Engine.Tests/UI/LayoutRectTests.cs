/*
 * Checks how a LayoutRect turns anchors, pivot, position and size into a screen rectangle, and how
 * a canvas scales its units to the window. Tests build a canvas, a parent and a child, set the
 * child's properties and read the result straight away, without stepping a frame. Rect is in
 * screen pixels, whereas Size, the offsets and local points are in canvas units, so expected
 * values change with the scale only for the former. Y grows downwards throughout.
 */
using System.Numerics;
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Tests.UI;

public class LayoutRectTests : UiTest
{
    // Parent: a 400 × 200 box at (100, 50) on a scale-1 canvas.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 30f, 110f, 70f, 50f, 30f)] // top-left anchor, top-left pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 50f, 30f, 275f, 135f, 50f, 30f)] // centred
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 20f, 10f, 475f, 235f, 20f, 10f)] // bottom-right corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 50f, 400f, 200f)] // stretched
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 110f, 70f, 380f, 160f)] // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 40f, 100f, 210f, 400f, 40f)] // bottom strip, pivot at its bottom
    [InlineData(0.5f, 0f, 0.5f, 0f, 0f, 0f, 0f, 10f, 100f, 20f, 300f, 60f, 100f, 20f)] // anchored at the top centre, pivot left
    public void Rect_follows_anchors_pivot_and_offsets(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY, float posX, float posY,
        float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var parent = LayoutRect.Create("parent", NewCanvas()).Place(100, 50, 400, 200);
        var child = LayoutRect.Create("child", parent);
        // Size is SizeDelta plus the parent's size times the anchor span. The corner is the anchor
        // point plus AnchoredPosition minus pivot × size. Centred case: x = 100 + 200 - 25 = 275
        // and y = 50 + 100 - 15 = 135. With a margin: width 400 - 20 = 380.
        child.AnchorMin = new Vector2(aMinX, aMinY);
        child.AnchorMax = new Vector2(aMaxX, aMaxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);

        Assert.Equal(new ScreenRect(x, y, w, h), child.Rect);
    }

    [Fact]
    public void Offsets_set_the_corners_and_keep_each_other()
    {
        var parent = LayoutRect.Create("parent", NewCanvas()).Place(0, 0, 400, 200);
        var child = LayoutRect.Create("child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // An off-centre pivot makes the test stricter, since the offsets must give the same
        // corners wherever the pivot lies.
        child.Pivot = new Vector2(0.25f, 0.75f);
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        // OffsetMax counts from the far corner: the right edge is at 400 - 30 = 370, so the width
        // is 360, and the height is 200 - 40 - 20 = 140.
        Assert.Equal(new ScreenRect(10, 20, 360, 140), child.Rect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(2560, 1080, 1f)] // wider than the reference: the height decides
    [InlineData(960, 1080, 0.5f)] // taller: the width decides
    public void Canvas_scales_its_reference_resolution_to_fit_the_window(int width, int height, float scale)
    {
        Screen.Width = width;
        Screen.Height = height;
        var root = NewCanvas();
        root.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(1920, 1080);
        var centred = LayoutRect.Create("box", root);
        centred.SizeDelta = new Vector2(300, 100);
        var corner = LayoutRect.Create("corner", root).Place(30, 60, 90, 120);

        // The smaller of the two ratios wins. At 960 × 1080 they are 0.5 and 1, so the scale is
        // 0.5, yet the root still covers the whole window.
        Assert.Equal(scale, root.GetComponent<Canvas>()!.Scale, 5);
        Assert.Equal(new ScreenRect(0, 0, width, height), root.Rect);
        var r = centred.Rect;
        Assert.Equal(width / 2f - 150 * scale, r.X, 3);
        Assert.Equal(height / 2f - 50 * scale, r.Y, 3);
        Assert.Equal(300 * scale, r.Width, 3);
        Assert.Equal(new ScreenRect(30 * scale, 60 * scale, 90 * scale, 120 * scale), corner.Rect);
        Assert.Equal(new Vector2(90, 120), corner.Size);
    }

    [Fact]
    public void Screen_point_to_local_is_in_canvas_units_from_the_pivot()
    {
        Screen.Width = 640;
        Screen.Height = 360; // scale 1/2 against 1280 × 720
        var box = LayoutRect.Create("box", NewCanvas()).Place(100, 100, 200, 100);
        box.Pivot = new Vector2(0.5f, 0.5f);
        box.AnchoredPosition = new Vector2(200, 150); // pivot now at canvas (200, 150) = screen (100, 75)

        // Halving is undone first: (110, 70) is canvas point (220, 140), and taking off the pivot
        // (200, 150) leaves (20, -10).
        Assert.Equal(new Vector2(20, -10), box.ScreenPointToLocal(new Vector2(110, 70)));
        Assert.Equal(new ScreenRect(-100, -50, 200, 100), box.LocalRect);
    }

    [Fact]
    public void Set_height_holds_for_stretched_anchors()
    {
        var parent = LayoutRect.Create("parent", NewCanvas()).Place(0, 0, 400, 200);
        var child = LayoutRect.Create("child", parent).FillParent();
        // The anchors already span 400 × 200, so the setter has to allow for the parent: SizeDelta
        // must come out as -150 high, not 50.
        child.SetHeight(50);
        child.SetWidth(100);
        Assert.Equal(new Vector2(100, 50), child.Size);
    }
}
