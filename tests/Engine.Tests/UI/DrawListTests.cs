/*
 * Checks the flat list of draw commands that a tree of UI objects turns into. A test builds boxes
 * with the helpers inherited from UiTest, sets components on them, then calls DrawList and
 * compares the kind, order, colour, clip and rectangle of the commands. Positions are given in
 * canvas units and come out in screen pixels, so the scaling tests change the screen size or the
 * reference resolution first. Only the fade test steps the host, because its alpha changes with
 * time.
 */
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Tests.UI;

public class DrawListTests : UiTest
{
    [Fact]
    public void Canvases_draw_bottom_first_and_trees_parents_first()
    {
        // The top canvas is made first on purpose: creation order would put it at the bottom of
        // the list, so only sorting by sortOrder gives the expected result.
        var top = NewCanvas("top", sortOrder: 2);
        var bottom = NewCanvas("bottom", sortOrder: -1);
        var panel = Box(bottom, "panel", 0, 0, 100, 100);
        Box(panel, "child", 10, 10, 10, 10);
        Box(bottom, "sibling", 0, 0, 10, 10);
        Box(top, "over", 0, 0, 10, 10);

        Assert.Equal(["panel", "child", "sibling", "over"], DrawList().Select(c => c.Source!.Name));
    }

    [Fact]
    public void Hidden_objects_and_transparent_groups_draw_nothing()
    {
        // Four separate reasons to draw nothing follow: an inactive object, a group at alpha 0, a
        // clear colour and a disabled image. The first two must also hide the child, which is
        // visible in itself.
        var inactive = Box(Root, "inactive", 0, 0, 100, 100);
        Box(inactive, "underInactive", 0, 0, 10, 10);
        inactive.SceneObject.SetActive(false);
        var faded = Box(Root, "faded", 0, 0, 100, 100);
        faded.SceneObject.AddComponent<PanelGroup>().Alpha = 0;
        Box(faded, "underFaded", 0, 0, 10, 10);
        Box(Root, "clear", 0, 0, 10, 10, Color.Clear);
        var disabled = Box(Root, "disabledImage", 0, 0, 10, 10);
        disabled.GetComponent<Image>()!.Enabled = false;
        Box(Root, "shown", 0, 0, 10, 10);

        Assert.Equal(["shown"], DrawList().Select(c => c.Source!.Name));
    }

    [Fact]
    public void Group_alphas_multiply_into_every_colour()
    {
        var outer = Box(Root, "outer", 0, 0, 100, 100, new Color(1, 0, 0, 0.8f));
        outer.SceneObject.AddComponent<PanelGroup>().Alpha = 0.5f;
        var inner = Box(outer, "inner", 0, 0, 10, 10);
        inner.SceneObject.AddComponent<PanelGroup>().Alpha = 0.5f;
        var label = LayoutRect.Create("label", inner).Place(0, 0, 100, 30).SceneObject.AddComponent<Label>();
        label.Text = "<color=#00FF0080>x</color>";

        var list = DrawList();
        // Only alpha is multiplied by the groups. The outer box has 0.8 × 0.5 = 0.4, the inner one
        // 1 × 0.5 × 0.5 = 0.25, and the text takes that 0.25 times the 128/255 from its colour
        // tag, about 0.125.
        Assert.Equal(new Color(1, 0, 0, 0.4f), list[0].Color);
        Assert.Equal(new Color(1, 1, 1, 0.25f), list[1].Color);
        Assert.Equal(UiDrawKind.Text, list[2].Kind);
        Assert.Equal(0.25f * 128 / 255f, list[2].Color.A, 5);
    }

    [Fact]
    public void Fade_runs_at_the_shared_rate_and_lands_exactly()
    {
        var panel = Box(Root, "panel", 0, 0, 100, 100);
        var group = panel.SceneObject.AddComponent<PanelGroup>();
        group.Alpha = 0;
        var handle = group.Fade(1, 0.25f);
        Assert.Equal(0, group.Alpha); // the first frame keeps the start
        Assert.Empty(DrawList());
        // Eight steps reach half and sixteen reach the end, so a quarter of a second is sixteen
        // host steps. The end value is compared without tolerance, so the fade must finish on the
        // target itself.
        Host.Step(8);
        Assert.Equal(0.5f, DrawList().Single().Color.A, 5);
        Host.Step(8);
        Assert.True(handle.IsDone);
        Assert.Equal(1f, group.Alpha);

        group.Fade(0, 0.25f);
        // Leaves the fade to 0 a quarter of the way along, so that it would still be writing alpha
        // in the next frame if the new fade did not stop it.
        Host.Step(4);
        var back = group.Fade(0.5f, 0); // a new fade replaces the running one; no duration jumps in one frame
        Host.Step();
        Assert.True(back.IsDone);
        Assert.Equal(0.5f, group.Alpha);

        panel.SceneObject.SetActive(false);
        Assert.True(group.Fade(0.2f, 1).IsDone); // nothing to animate while hidden: set at once
        Assert.Equal(0.2f, group.Alpha);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Masks_push_and_pop_clips_that_nest_and_tag_what_they_hold()
    {
        var outer = Box(Root, "outer", 100, 100, 200, 200);
        outer.SceneObject.AddComponent<RectMask>();
        var inner = LayoutRect.Create("inner", outer).Place(150, 150, 100, 100); // pokes out of the outer mask
        inner.SceneObject.AddComponent<RectMask>();
        Box(inner, "deep", 0, 0, 10, 10);
        Box(Root, "after", 0, 0, 10, 10);

        // The outer box paints its own rectangle inside its own clip. The inner one has a mask but
        // no image, so it adds only a push and a pop.
        var list = DrawList();
        Assert.Equal(
            [UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.PopClip, UiDrawKind.PopClip, UiDrawKind.Rect],
            list.Select(c => c.Kind));
        var outerClip = new ScreenRect(100, 100, 200, 200);
        // The inner mask starts at 100 + 150 = 250 and would run to 350, but the outer one ends at
        // 300, which leaves 50 × 50.
        var innerClip = new ScreenRect(250, 250, 50, 50);
        Assert.Equal(outerClip, list[0].Clip);
        Assert.Equal(outerClip, list[1].Clip);
        Assert.Equal(innerClip, list[2].Clip);
        Assert.Equal(innerClip, list[3].Clip);
        // A pop carries the clip that is in force after it, so the last one returns to the whole
        // canvas.
        Assert.Equal(outerClip, list[4].Clip);
        Assert.Equal(Canvas.ScreenPixelRect, list[5].Clip);
        Assert.Equal(Canvas.ScreenPixelRect, list[6].Clip);
    }

    [Fact]
    public void Corners_borders_and_pictures_scale_with_the_canvas()
    {
        Screen.Width = 640;
        Screen.Height = 360;
        var box = Box(Root, "box", 0, 0, 100, 100, new Color(0, 0, 1));
        var image = box.GetComponent<Image>()!;
        image.CornerRadius = 12;
        image.BorderWidth = 4;
        image.BorderColor = new Color(1, 1, 0);
        var picture = Box(Root, "picture", 100, 0, 50, 50).GetComponent<Image>()!;
        picture.Sprite = "trophy";

        var list = DrawList();
        // The canvas is drawn at half size here, and corner radius and border width shrink with
        // the rectangle: 12 becomes 6 and 4 becomes 2.
        Assert.Equal(UiDrawCommand.Box(new ScreenRect(0, 0, 50, 50), new Color(0, 0, 1), 6, 2, new Color(1, 1, 0), Canvas.ScreenPixelRect, box.SceneObject), list[0]);
        Assert.Equal(UiDrawKind.Image, list[1].Kind);
        Assert.Equal("trophy", list[1].Sprite);
        Assert.Equal(new ScreenRect(50, 0, 25, 25), list[1].Rect);
    }

    [Fact]
    public void A_gradient_fill_is_one_shape_carrying_both_colours_with_the_state_tint_and_group_alpha()
    {
        var box = Box(Root, "panel", 0, 0, 100, 100, new Color(0.2f, 0.4f, 0.4f));
        var image = box.GetComponent<Image>()!;
        image.BottomColor = new Color(0.1f, 0.2f, 0.2f);
        image.StateTint = new Color(0.5f, 0.5f, 0.5f);
        box.SceneObject.AddComponent<PanelGroup>().Alpha = 0.5f;

        var command = Assert.Single(DrawList());
        // The tint halves red, green and blue of both ends, 0.2 to 0.1 at the top and 0.1 to 0.05
        // at the bottom, while the group touches only alpha.
        Assert.Equal(new Color(0.1f, 0.2f, 0.2f, 0.5f), command.Color);
        Assert.Equal(new Color(0.05f, 0.1f, 0.1f, 0.5f), command.FillBottom);
    }

    [Fact]
    public void A_line_draws_its_points_from_the_pivot_scaled_to_pixels()
    {
        var canvas = NewCanvas("half");
        canvas.GetComponent<Canvas>()!.ReferenceResolution = new System.Numerics.Vector2(2560, 1440);
        // With zero size the pivot lies at (200, 100) whatever its setting, so the points are
        // measured from there.
        var rect = Box(canvas, "line", 200, 100, 0, 0, Color.Clear);
        var line = rect.SceneObject.AddComponent<UiLine>();
        line.Width = 4;
        line.Color = new Color(0, 0, 1);
        line.SetPoints(new(0, 0), new(100, -60), new(300, -60));

        var command = Assert.Single(DrawList(), c => c.Kind == UiDrawKind.Line);
        // The second point is (200 + 100, 100 - 60) = (300, 40) in canvas units, halved to (150,
        // 20). The command's rectangle spans the points alone, without the line width, and the
        // halved width travels in BorderWidth.
        Assert.Equal([new(100, 50), new(150, 20), new(250, 20)], command.Points!);
        Assert.Equal(2f, command.BorderWidth);
        Assert.Equal(new ScreenRect(100, 20, 150, 30), command.Rect);
        Assert.False(line.RaycastTarget);
    }

    [Fact]
    public void A_line_needs_two_points_and_refuses_infinite_ones()
    {
        var line = Box(Root, "line", 0, 0, 0, 0, Color.Clear).SceneObject.AddComponent<UiLine>();
        line.SetPoints(new System.Numerics.Vector2(1, 1));
        Assert.DoesNotContain(DrawList(), c => c.Kind == UiDrawKind.Line);

        Assert.Throws<ArgumentException>(() => line.SetPoints(new(0, 0), new(float.PositiveInfinity, 0)));
        // The refused call must leave the earlier single point in place, so the points have to be
        // checked before they are stored.
        Assert.Single(line.Points);
    }
}
