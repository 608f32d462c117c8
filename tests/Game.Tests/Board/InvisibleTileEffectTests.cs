/*
 * Follows the alpha of a see-through top on a floor tile, from unseen through the flash to the end
 * of its fade. WithTop builds level and top, a landing or Flash sets the effect off, and the host
 * is stepped to chosen moments at which Shown is read.
 */
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class InvisibleTileEffectTests
{
    /// <summary>A level whose middle floor has a see-through top.</summary>
    private static (LevelFixture Level, InvisibleTileEffect Top) WithTop()
    {
        var level = LevelFixture.With("@..");
        var top = Primitives.Create(PrimitiveShape.Cube, "Top", new Color(0.2f, 0.6f, 0.9f, 0.5f), level.At(1, 0).SceneObject, ShaderKind.Transparent);
        var effect = top.AddComponent<InvisibleTileEffect>();
        // One frame lets the new component start before a test reads Shown.
        level.Host.Step();
        return (level, effect);
    }

    [Fact]
    public void The_top_is_unseen_until_the_character_lands_then_flashes_in_and_fades_out()
    {
        var (level, top) = WithTop();
        using var _ = level;
        Assert.Equal(0f, top.Shown.A);
        Assert.Equal((0.2f, 0.6f, 0.9f), (top.Shown.R, top.Shown.G, top.Shown.B));

        level.Move(Right);
        level.Host.StepSeconds(0.2f);
        Assert.Equal(1f, top.Shown.A, 3);
        level.Host.StepSeconds(0.6f);
        Assert.InRange(top.Shown.A, 0.8f, 0.95f); // the fade goes slowly first
        level.Host.StepSeconds(0.7f);

        Assert.Equal(0f, top.Shown.A);
    }

    [Fact]
    public void A_second_landing_during_the_fade_starts_the_flash_again_from_the_colour_shown()
    {
        var (level, top) = WithTop();
        using var _ = level;
        level.Move(Right);
        // This step leaves the tile again, while the fade begun by the first landing goes on.
        level.Move(Right);
        level.Host.StepSeconds(0.9f);
        var shown = top.Shown.A;
        Assert.InRange(shown, 0.05f, 0.95f);

        top.Flash(); // what a landing does
        // No frame has run since Flash, so a restart from 0 would show here as a jump.
        Assert.Equal(shown, top.Shown.A, 4);
        level.Host.StepSeconds(0.2f);
        Assert.Equal(1f, top.Shown.A, 3);

        level.Move(Left); // and a landing while it shows: it flashes again
        level.Host.StepSeconds(0.15f);
        Assert.True(top.Shown.A > 0.9f);
    }
}
