/*
 * Checks torches, whose burning count and fire loop are static and shared by the whole level, and
 * ice blocks, which melt open and can be closed again. The torch tests that listen for the loop
 * start from WithSound and compare TorchTile.ActiveTorches with LoopPlays after each change, since
 * the loop should play exactly while the count is above zero. The ice tests step the host by
 * frames or seconds to look at the block before, during and after its melt.
 */
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class TorchAndIceTests
{
    /// <summary>A level with the audio system up, so the shared fire loop has a player.</summary>
    private static LevelFixture WithSound()
    {
        var level = new LevelFixture();
        level.AttachInput();
        level.Host.Step(2);
        return level;
    }

    /// <summary>
    /// A missing player counts as silent, and IsAlive is asked before IsPlaying because the sound
    /// framework clears stopped players away.
    /// </summary>
    private static bool LoopPlays => TorchTile.LoopPlayer is { } p && p.IsAlive() && p.IsPlaying;

    [Fact]
    public void The_fire_loop_plays_while_any_torch_burns_and_comes_back_when_one_is_lit_again()
    {
        using var level = WithSound();
        level.LoadFile(["@.ii"], "at 2,0: lit = true\nat 3,0: lit = true", world: 1);
        var (a, b) = (level.At<TorchTile>(2, 0), level.At<TorchTile>(3, 0));
        level.Move(Right);
        Assert.Equal((2, true), (TorchTile.ActiveTorches, LoopPlays));

        a.Toggle(false);
        Assert.Equal((1, true), (TorchTile.ActiveTorches, LoopPlays));
        b.Toggle(false);
        Assert.Equal((0, false), (TorchTile.ActiveTorches, LoopPlays));
        Assert.False(a.flameFx!.ActiveSelf);
        var player = TorchTile.LoopPlayer;
        // Three frames are short enough that the stopped player has not been cleared yet, so
        // lighting a torch must reuse it.
        level.Host.Step(3);
        b.Toggle(true); // at once again: the stopped player plays again
        Assert.Same(player, TorchTile.LoopPlayer);
        Assert.True(LoopPlays);
        b.Toggle(false);

        level.Host.StepSeconds(2.5f); // the sound framework clears the stopped player away
        Assert.False(TorchTile.LoopPlayer.IsAlive());
        // The old player is dead by now, so code that only resumed it would stay silent here.
        a.Toggle(true);
        Assert.Equal((1, true), (TorchTile.ActiveTorches, LoopPlays));
        Assert.True(a.flameFx.ActiveSelf);
    }

    public static TheoryData<bool, bool> Toggles => new()
    {
        // lit at the start, the state a button sends
        { false, true },
        { true, false },
        { true, true },
        { false, false },
    };

    /// <summary>
    /// The cases with equal values matter as well: sending true to a lit torch must leave the count
    /// at 1, not 2, and the undo must then give back a lit torch, not the opposite of what was
    /// sent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_toggle_takes_the_buttons_state_as_the_lit_state_and_its_undo_gives_back_the_torch_as_it_was(bool lit, bool sent)
    {
        using var level = WithSound();
        level.LoadFile(["@.i"], $"at 2,0: lit = {(lit ? "true" : "false")}", world: 1);
        var torch = level.At<TorchTile>(2, 0);
        // The step opens an undo section for the toggle to register its revert in; an action added
        // before any move would be dropped.
        level.Move(Right);

        torch.Toggle(sent);
        Assert.Equal((sent, sent ? 1 : 0, sent), (torch.Lit, TorchTile.ActiveTorches, torch.flameFx!.ActiveSelf));
        Assert.Equal(sent, LoopPlays);

        level.Board.Undo(); // the toggle's own revert goes with the move it came in
        Assert.Equal((lit, lit ? 1 : 0, lit), (torch.Lit, TorchTile.ActiveTorches, torch.flameFx.ActiveSelf));
        Assert.Equal(lit, LoopPlays);
    }

    [Fact]
    public void Only_the_torches_of_the_loaded_level_count_from_its_load_to_its_unload()
    {
        using var level = WithSound();
        // Another level of the same world scene burns too, but it is not being played.
        level.MakeFile(["@.i"], "at 2,0: lit = true", world: 1);
        // MakeFile builds a level without loading it, and the frames that follow give both lit
        // torches the chance to be counted by mistake.
        level.MakeFile(["@.i"], "at 2,0: lit = true", world: 1);
        level.Host.Step(2);
        Assert.Equal((0, false), (TorchTile.ActiveTorches, LoopPlays));

        var played = level.LoadFile(["@.i", "..i"], "at 2,1: lit = true", world: 1);
        Assert.Equal((1, true), (TorchTile.ActiveTorches, LoopPlays));
        level.Move(Right);
        // The torch at 2,0 was authored unlit, so it joins the one at 2,1 and makes two.
        level.At<TorchTile>(2, 0).Toggle(true);
        Assert.Equal(2, TorchTile.ActiveTorches);

        level.Board.Unload();
        Assert.Equal((0, false), (TorchTile.ActiveTorches, LoopPlays));
        // Expecting 1 rather than 2 shows that the torch lit during play is unlit again after the
        // reload.
        level.Load(played); // played again: as authored
        Assert.Equal(1, TorchTile.ActiveTorches);
    }

    /// <summary>
    /// Only the torch at 2,0 is lit. Destroying it leaves 0, while destroying the unlit one at 3,0
    /// must leave the count at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Destroying_a_lit_torch_of_the_loaded_level_takes_it_off_the_count(bool destroyLit, int left)
    {
        using var level = WithSound();
        level.LoadFile(["@.ii"], "at 2,0: lit = true", world: 1);

        // DestroyImmediate acts within the call, so the count can be read without stepping a
        // frame.
        Objects.DestroyImmediate(level.At<TorchTile>(destroyLit ? 2 : 3, 0).SceneObject);

        Assert.Equal(left, TorchTile.ActiveTorches);
        Assert.Equal(left > 0, LoopPlays);
    }

    [Fact]
    public void A_torch_shows_no_tint_and_cannot_be_entered()
    {
        using var level = LevelFixture.File(["@i."], world: 1);
        var torch = level.At<TorchTile>(1, 0);
        // ToList takes the colours now. Left as a lazy query it would run after the tint and
        // compare the new colours with themselves.
        var colours = torch.GetComponentsInChildren<Renderer>(includeInactive: true).Select(r => r.Material.Color).ToList();

        torch.Tint(TileTint.Blue);
        level.Move(Right);

        Assert.Equal(colours, torch.GetComponentsInChildren<Renderer>(includeInactive: true).Select(r => r.Material.Color));
        Assert.Equal(new Vector2Int(0, 0), level.Cell);
    }

    [Fact]
    public void Ice_can_be_entered_from_the_first_frame_of_its_melt_and_a_coin_in_it_turns_once_it_is_gone()
    {
        using var level = LevelFixture.File(["@I."], "at 1,0: coin = true", world: 1);
        var ice = level.At<IceBlockTile>(1, 0);
        var spin = ice.coinObject!.GetComponentInChildren<CoinSpin>()!;
        level.Host.Step(2);
        Assert.True(spin.Frozen);
        level.Move(Right);
        Assert.Equal(new Vector2Int(0, 0), level.Cell);

        var whole = ice.DoorObject!.Transform.LocalScale;
        // Ice lets the character in as soon as Open returns, although its block is still drawn at
        // full size.
        ice.Open();
        Assert.True(ice.Enterable);
        Assert.Equal(whole, ice.DoorObject.Transform.LocalScale); // the melt's first frame is the whole block
        ice.Open(); // already melting: nothing more
        level.Host.StepSeconds(0.3f);

        // The block has shrunk to nothing within 0.3 seconds, and only then does the coin turn and
        // the step succeed.
        Assert.Equal(Vector3.Zero, ice.DoorObject.Transform.LocalScale);
        Assert.False(spin.Frozen);
        level.Move(Right);
        Assert.Equal(new Vector2Int(1, 0), level.Cell);
        Assert.True(ice.CoinCollected);
    }

    [Fact]
    public void Closing_ice_during_its_melt_shows_the_whole_block_at_once_and_freezes_its_coin_again()
    {
        using var level = LevelFixture.File(["@I."], "at 1,0: coin = true", world: 1);
        var ice = level.At<IceBlockTile>(1, 0);
        var whole = ice.DoorObject!.Transform.LocalScale;
        ice.Open();
        // Six frames stop partway through the melt, as the smaller height below confirms.
        level.Host.Step(6);
        Assert.True(ice.DoorObject.Transform.LocalScale.Y < whole.Y);

        ice.Close();
        // Longer than a whole melt takes, so a melt that went on after Close would show in the
        // block's scale.
        level.Host.StepSeconds(0.5f);

        Assert.Equal(whole, ice.DoorObject.Transform.LocalScale);
        Assert.False(ice.Enterable);
        Assert.True(ice.coinObject!.GetComponentInChildren<CoinSpin>()!.Frozen);
    }
}
