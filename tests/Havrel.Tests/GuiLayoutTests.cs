/*
 * Checks rectangle arithmetic, the splitting of rectangles into parts and the drawing helpers for
 * the immediate-mode GUI. The first two groups are mostly pure arithmetic on x, y, width and
 * height, with y growing downwards. The GUI tests need a running host: they hand a draw action to
 * a probe component, step the host and read back the paint commands it recorded. One step runs the
 * action twice, first in the layout pass and then in the repaint pass, so whatever an action
 * collects arrives twice.
 */
using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Tests.UI;
using Vellowick.Engine.UI;

namespace Quorrin.Havrel.Tests;

public class RectArithmeticTests
{
    /// <summary>
    /// Its right edge is at 110, its bottom edge at 70 and its centre at (60, 45); the expected
    /// values below build on these.
    /// </summary>
    private static readonly Rect R = new(10, 20, 100, 50);

    /// <summary>
    /// Setting an edge keeps the opposite one: x min 0 with x max 110 gives width 110. Four amounts
    /// go left, right, top, bottom, so Expand(1, 2, 3, 4) gives x 10 - 1, y 20 - 3, width 100 + 3
    /// and height 50 + 7. Expanding to a rectangle takes the outer edges of both: 0..110 across and
    /// 20..80 down.
    /// </summary>
    public static TheoryData<string, Rect, Rect> Changes => new()
    {
        { "with x moves", R.WithX(0), new(0, 20, 100, 50) },
        { "with x min keeps x max", R.WithXMin(0), new(0, 20, 110, 50) },
        { "with x max keeps x min", R.WithXMax(60), new(10, 20, 50, 50) },
        { "with y min keeps y max", R.WithYMin(30), new(10, 30, 100, 40) },
        { "with y max keeps y min", R.WithYMax(30), new(10, 20, 100, 10) },
        { "with x min and max", R.WithXMinMax(0, 5), new(0, 20, 5, 50) },
        { "with y min and max", R.WithYMinMax(0, 5), new(10, 0, 100, 5) },
        { "with width keeps the position", R.WithWidth(5), new(10, 20, 5, 50) },
        { "with size", R.WithSize(new Vector2(1, 2)), new(10, 20, 1, 2) },
        { "with position", R.WithPosition(1, 2), new(1, 2, 100, 50) },
        { "with centre", R.WithCenter(0, 0), new(-50, -25, 100, 50) },
        { "with centre x keeps y", R.WithCenterX(0), new(-50, 20, 100, 50) },
        { "with centre y keeps x", R.WithCenterY(0), new(10, -25, 100, 50) },
        { "expand horizontally", R.ExpandHorizontal(5), new(5, 20, 110, 50) },
        { "expand left and right", R.ExpandHorizontal(1, 2), new(9, 20, 103, 50) },
        { "expand top and bottom", R.ExpandVertical(1, 2), new(10, 19, 100, 53) },
        { "expand all four", R.Expand(1, 2, 3, 4), new(9, 17, 103, 57) },
        { "expand both axes", R.Expand(1), new(9, 19, 102, 52) },
        { "horizontal padding", R.HorizontalPadding(5), new(15, 20, 90, 50) },
        { "left and right padding", R.HorizontalPadding(1, 2), new(11, 20, 97, 50) },
        { "vertical padding", R.VerticalPadding(1, 2), new(10, 21, 100, 47) },
        { "padding", R.Padding(5, 10), new(15, 30, 90, 30) },
        { "offset", R.Offset(new Vector2(1, 2)), new(11, 22, 100, 50) },
        { "offset y", R.OffsetY(-20), new(10, 0, 100, 50) },
        { "expand to another rectangle", R.ExpandTo(new Rect(0, 60, 5, 20)), new(0, 20, 110, 60) },
        { "expand to a point inside changes nothing", R.ExpandTo(new Vector2(50, 30)), R },
        { "expand to a point before and past", R.ExpandTo(new Vector2(0, 100)), new(0, 20, 110, 80) },
        { "a negative size made positive", new Rect(10, 10, -10, -5).PositiveSize(), new(0, 5, 10, 5) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Rectangles_change_as_named(string _, Rect actual, Rect expected) => Assert.Equal(expected, actual);

    [Fact]
    public void Containment_counts_touching_edges_and_normalises_negative_sizes()
    {
        Assert.True(R.Contains(R));
        Assert.True(R.Contains(new Rect(10, 20, 1, 1)));
        Assert.False(R.Contains(new Rect(9, 20, 1, 1)));
        // Written from its far corner, this covers the same area as R, x 10..110 and y 20..70.
        // Without normalising, its right edge would lie left of its left edge.
        Assert.True(new Rect(110, 70, -100, -50).Contains(new Rect(20, 30, 10, 10)));
        Assert.Equal(new Vector2(50, 25), R.Extents());
    }
}

public class RectLayoutTests
{
    [Fact]
    public void Grid_cells()
    {
        // Four cells of 100 / 4 = 25, so index 2 starts at 50.
        Assert.Equal(new Rect(50, 0, 25, 20), RectLayout.HorizontalGridCell(new Rect(0, 0, 100, 20), 4, 2));
        Assert.Equal(new Rect(0, 25, 20, 25), RectLayout.VerticalGridCell(new Rect(0, 0, 20, 100), 4, 1));
        // Cells are numbered along the rows: with 4 columns, index 5 is row 1, column 1. A cell is
        // 25 by 20, which puts it at (25, 20).
        Assert.Equal(new Rect(25, 20, 25, 20), RectLayout.GridCell(new Rect(0, 0, 100, 60), 4, 3, 5));
    }

    [Fact]
    public void A_split_grid_has_whole_cells_and_leaves_the_rest_uncovered()
    {
        // 10 / 3 is cut down to 3, so the cells end at 9 and a strip of 1 stays free at the right
        // and the bottom. The first index is the column and the second the row.
        var cells = RectLayout.SplitGrid(new Rect(0, 0, 10, 10), 3, 3);
        Assert.Equal((3, 3), (cells.GetLength(0), cells.GetLength(1)));
        Assert.All(cells.Cast<Rect>(), c => Assert.Equal((3f, 3f), (c.Width, c.Height)));
        Assert.Equal(6, cells[2, 0].X);
        Assert.Equal(new Rect(6, 3, 3, 3), cells[2, 1]);
        Assert.Equal(9, cells[2, 2].XMax);
    }

    /// <summary>
    /// A getter with a body, because the splits with out parameters need statements of their own
    /// before their row can be added.
    /// </summary>
    public static TheoryData<string, Rect[], Rect[]> Splits
    {
        get
        {
            var data = new TheoryData<string, Rect[], Rect[]>();
            // One padding comes off before sharing: 90 * 0.25 = 22.5 for the sides and 45 for the
            // middle. Two paddings are then put between the parts, so the last one starts at 87.5
            // and ends at 110.
            var three = RectLayout.SplitIntoThreeParts(new Rect(0, 0, 100, 10), 0.25f, 10);
            data.Add("three parts span the width plus one padding", [three.First, three.Second, three.Third],
                [new(0, 0, 22.5f, 10), new(32.5f, 0, 45, 10), new(87.5f, 0, 22.5f, 10)]);
            // (110 - 10) * 0.5 = 50 for each half, with the right one starting at 60.
            var two = RectLayout.SplitHorizontal(new Rect(0, 0, 110, 10), 0.5f, 10);
            data.Add("halves with a padding between", [two.Left, two.Right], [new(0, 0, 50, 10), new(60, 0, 50, 10)]);
            // The right part keeps its 30 and the gap its 5, which leaves 65 for the left.
            var fixedRight = RectLayout.SplitHorizontalFixedWidthRight(new Rect(0, 0, 100, 10), 30, 5);
            data.Add("a fixed right part", [fixedRight.Left, fixedRight.Right], [new(0, 0, 65, 10), new(70, 0, 30, 10)]);
            RectLayout.SplitLeft(new Rect(0, 0, 100, 10), 30, out var l1, out var r1);
            data.Add("split left", [l1, r1], [new(0, 0, 30, 10), new(30, 0, 70, 10)]);
            RectLayout.SplitRight(new Rect(0, 0, 100, 10), 30, out var l2, out var r2);
            data.Add("split right", [l2, r2], [new(0, 0, 70, 10), new(70, 0, 30, 10)]);
            // 100 - 20 - 5 = 75: the padding separates the part from the right edge.
            data.Add("right aligned inside", [RectLayout.RightAlignInside(new Rect(0, 5, 100, 10), 20, 5)], [new(75, 5, 20, 10)]);
            // Left and top move the near edge and keep the far one, so the size shrinks to 8.
            // Right and bottom move the far edge, so it grows to 12.
            data.Add("edges offset", [
                RectLayout.OffsetLeft(new Rect(0, 0, 10, 10), 2), RectLayout.OffsetRight(new Rect(0, 0, 10, 10), 2),
                RectLayout.OffsetTop(new Rect(0, 0, 10, 10), 2), RectLayout.OffsetBottom(new Rect(0, 0, 10, 10), 2)],
                [new(2, 0, 8, 10), new(0, 0, 12, 10), new(0, 2, 10, 8), new(0, 0, 10, 12)]);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Splits))]
    public void Splits_place_their_parts(string _, Rect[] actual, Rect[] expected) => Assert.Equal(expected, actual);

    [Fact]
    public void A_world_point_lands_on_the_canvas_where_the_camera_shows_it()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var canvas = LayoutRect.Create("canvas").SceneObject.AddComponent<Canvas>();
        // With scaling off, a canvas unit is a screen pixel, which the expected value relies on.
        canvas.ScaleToFit = false;
        var screen = camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        var local = RectLayout.WorldToAnchoredPosition(new Vector3(2, 1, 0), camera, canvas);
        // The result is measured from the centre of the canvas with y downwards, while screen y
        // grows upwards. World y 1 lies above the centre, so the local y is negative, and world x
        // 2 gives a positive x.
        Assert.Equal(new Vector2(screen.X - Screen.Width / 2f, Screen.Height / 2f - screen.Y), local);
        Assert.True(local.X > 0 && local.Y < 0);
    }
}

public class GuiUtilTests : HostedTest
{
    private readonly GuiProbe _probe;

    public GuiUtilTests()
    {
        _probe = new SceneObject("gui").AddComponent<GuiProbe>();
        // Runs one frame before any test sets its draw action.
        Host.Step();
    }

    /// <summary>
    /// Runs the action during one step and returns the commands the host recorded. Tests that paint
    /// again, or read the commands several times, copy them with ToList. The action must tolerate
    /// running twice.
    /// </summary>
    private List<UiDrawCommand> Paint(Action draw)
    {
        _probe.Draw = draw;
        Host.Step();
        return Host.GuiCommands;
    }

    [Fact]
    public void Balanced_pushes_restore_every_state()
    {
        var inside = new List<object?>();
        var after = new List<object?>();
        var skin = GuiSkin.CreateDefault();
        Paint(() =>
        {
            GuiUtil.PushGuiEnabled(false);
            GuiUtil.PushGuiColor(Color.Red);
            GuiUtil.PushGuiColor(Color.Blue);
            GuiUtil.PushGuiBackgroundColor(Color.Green);
            GuiUtil.PushGuiContentColor(Color.Yellow);
            GuiUtil.PushGuiSkin(skin);
            inside.AddRange([Gui.Enabled, Gui.Color, Gui.BackgroundColor, Gui.ContentColor, Gui.Skin]);
            GuiUtil.PopGuiSkin();
            GuiUtil.PopGuiContentColor();
            GuiUtil.PopGuiBackgroundColor();
            // Takes off the blue, which must uncover the red beneath it and not the default. Pops
            // mirror the pushes in reverse order.
            GuiUtil.PopGuiColor();
            Assert.Equal(Color.Red, Gui.Color);
            GuiUtil.PopGuiColor();
            GuiUtil.PopGuiEnabled();
            after.AddRange([Gui.Enabled, Gui.Color, Gui.BackgroundColor, Gui.ContentColor, Gui.Skin]);
        });
        // The lists hold ten entries, five from each pass, so the first five are those of the
        // layout pass.
        Assert.Equal([false, Color.Blue, Color.Green, Color.Yellow, skin], inside.Take(5));
        Assert.Equal([true, Color.White, Color.White, Color.White, Gui.DefaultSkin], after.Take(5));
        Assert.Empty(GuiUtil.GuiColorStack);
    }

    /// <summary>
    /// A pop without its push fails at once instead of quietly resetting the state.
    /// </summary>
    [Fact]
    public void Popping_an_empty_stack_fails()
    {
        Assert.Throws<InvalidOperationException>(GuiUtil.PopGuiEnabled);
        Assert.Throws<InvalidOperationException>(GuiUtil.PopGuiColor);
        Assert.Throws<InvalidOperationException>(GuiUtil.PopGuiBackgroundColor);
        Assert.Throws<InvalidOperationException>(GuiUtil.PopGuiContentColor);
        Assert.Throws<InvalidOperationException>(GuiUtil.PopGuiSkin);
    }

    [Fact]
    public void The_temp_content_is_one_object_that_keeps_unnamed_parts()
    {
        var picture = new Texture("p", 8, 8);
        var first = GuiUtil.TempContent("a", picture, "tip");
        var second = GuiUtil.TempContent("b");
        // Every call hands out the same object and overwrites it, so a content kept from an
        // earlier call changes under its holder. Here the first content now reads "b".
        Assert.Same(first, second);
        Assert.Equal(("b", picture, "tip"), (second.Text, second.Image, second.Tooltip));
        GuiUtil.TempContent("c", "other");
        Assert.Equal(("c", picture, "other"), (second.Text, second.Image, second.Tooltip));
        // An image passed as null clears the old one, while leaving the argument out keeps it. The
        // cast selects the overload that takes a texture.
        GuiUtil.TempContent("d", (Texture?)null);
        Assert.Null(second.Image);
        Assert.Equal(" ", GuiUtil.BlankContent.Text);
    }

    /// <summary>
    /// Parts are trimmed and a third one is dropped. Without a separator the tooltip is empty, not
    /// null.
    /// </summary>
    [Theory]
    [InlineData("Name|Help", "Name", "Help")]
    [InlineData(" Name | Help | more ", "Name", "Help")]
    [InlineData(" Name ", "Name", "")]
    public void Names_and_tooltips_split_at_the_separator(string text, string name, string tooltip)
    {
        var content = GuiUtil.SplitNameAndTooltip(text, '|');
        Assert.Equal((name, tooltip), (content.Text, content.Tooltip));
    }

    [Fact]
    public void Corners_are_in_gui_pixels()
    {
        Assert.Equal(Vector2.Zero, GuiUtil.TopLeft);
        // The top is y 0 and the bottom is the screen height, as GUI y grows downwards.
        Assert.Equal(new Vector2(Screen.Width, 0), GuiUtil.TopRight);
        Assert.Equal(new Vector2(0, Screen.Height), GuiUtil.BottomLeft);
        Assert.Equal(new Vector2(Screen.Width, Screen.Height), GuiUtil.BottomRight);
    }

    [Fact]
    public void Passes_are_told_apart()
    {
        var seen = new List<(bool, bool)>();
        Paint(() => seen.Add((GuiUtil.InLayout, GuiUtil.InRepaint)));
        Assert.Equal([(true, false), (false, true)], seen);
        // Outside a step there is no current pass, so this is false.
        Assert.False(GuiUtil.InRepaint);
    }

    [Fact]
    public void Draw_style_paints_only_a_real_style_in_the_repaint_pass()
    {
        var painted = Paint(() =>
        {
            // This one call accounts for both expected commands, the background and the text. The
            // empty style and the null style paint nothing and do not throw, and the layout pass
            // adds no commands.
            GuiUtil.DrawStyle(new Rect(0, 0, 50, 20), Gui.Skin!.Button, "Go");
            GuiUtil.DrawStyle(new Rect(0, 0, 50, 20), GuiStyle.None, "none");
            GuiUtil.DrawStyle(new Rect(0, 0, 50, 20), null, "missing");
        });
        Assert.Equal([UiDrawKind.Rect, UiDrawKind.Text], painted.Select(c => c.Kind));
        Assert.Equal("Go", painted[1].Text);
    }

    [Fact]
    public void Outlines_draw_black_copies_at_the_offsets_and_restore_the_tint()
    {
        var content = new GuiContent("x");
        var style = GuiStyle.None;
        var painted = Paint(() =>
        {
            // A tint other than white shows two things: the outlines use their own black and alpha
            // without being multiplied by it, and it is back in place afterwards.
            Gui.Color = new Color(1, 1, 1, 0.9f);
            GuiUtil.Draw4(new Rect(10, 10, 20, 20), content, 2, 0.5f, style);
            GuiUtil.Draw8(new Rect(100, 10, 20, 20), content, 1, 0.25f, style);
            Assert.Equal(new Color(1, 1, 1, 0.9f), Gui.Color);
        }).ToList();
        // Four and eight copies, one text command apiece since the style has no background.
        Assert.Equal(12, painted.Count);
        Assert.All(painted.Take(4), c => Assert.Equal(new Color(0, 0, 0, 0.5f), c.Color));
        // The copies go right, left, down and up by 2 from (10, 10). The eight-copy form below
        // draws the four diagonals first and then the sides in that same order.
        Assert.Equal([12f, 8f, 10f, 10f], painted.Take(4).Select(c => c.Rect.X));
        Assert.Equal([10f, 10f, 12f, 8f], painted.Take(4).Select(c => c.Rect.Y));
        Assert.All(painted.Skip(4), c => Assert.Equal(new Color(0, 0, 0, 0.25f), c.Color));
        Assert.Equal([(101f, 11f), (101f, 9f), (99f, 11f), (99f, 9f), (101f, 10f), (99f, 10f), (100f, 11f), (100f, 9f)],
            painted.Skip(4).Select(c => (c.Rect.X, c.Rect.Y)));
    }

    [Fact]
    public void A_shadow_label_is_an_outline_of_a_shifted_copy_under_the_label()
    {
        // Has a background of its own, so the test can tell which of the steps paint it.
        var style = new GuiStyle("tag") { Normal = { Background = new Color(0.2f, 0.2f, 0.2f), TextColor = Color.White } };
        var painted = Paint(() => GuiUtil.ShadowLabel(new Rect(10, 10, 40, 20), new GuiContent("x"), style, 0.6f)).ToList();
        // The background without its text; four outline copies without backgrounds around (11, 11); then the label.
        Assert.Equal([UiDrawKind.Rect, UiDrawKind.Text, UiDrawKind.Text, UiDrawKind.Text, UiDrawKind.Text, UiDrawKind.Rect, UiDrawKind.Text],
            painted.Select(c => c.Kind));
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1), painted[0].Color);
        Assert.All(painted.Skip(1).Take(4), c => Assert.Equal(new Color(0, 0, 0, 0.6f), c.Color));
        // The last command is the text of the label itself. Measuring from it cancels out where
        // the style places text inside the rectangle. The shadow's centre is 1 right and 1 down,
        // so its right copy sits at X + 2, Y + 1 and its left one at X, Y + 1.
        var shifted = painted[^1].Rect;
        Assert.Equal([(shifted.X + 2, shifted.Y + 1), (shifted.X, shifted.Y + 1), (shifted.X + 1, shifted.Y + 2), (shifted.X + 1, shifted.Y)],
            painted.Skip(1).Take(4).Select(c => (c.Rect.X, c.Rect.Y)));
        Assert.Equal(Color.White, painted[^1].Color);

        var plain = Paint(() =>
        {
            // The overload without a style must also work when no skin is set.
            Gui.Skin = null;
            GuiUtil.ShadowLabel(new Rect(0, 0, 40, 20), new GuiContent("y"), 0.5f);
        });
        // Four outline copies and the label make five texts.
        Assert.Equal(5, plain.Count(c => c.Kind == UiDrawKind.Text));
    }
}
