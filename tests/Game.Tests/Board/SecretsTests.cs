/*
 * Checks the static Secrets.State record across a level start and across an undo. The first test
 * fills the record with stale values and raises the start event itself, and the second has to
 * subscribe Secrets.SpawnSecret to the static Board.OnSingleMove before its first step.
 */
using Controllers;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class SecretsTests
{
    [Fact]
    public void Every_level_start_resets_the_record()
    {
        using var level = LevelFixture.With("@.");
        Secrets.State.SecretSpawned = true;
        Secrets.State.SecretCollected = true;
        Secrets.State.BouldersPushedOff = 9;

        GameLevelController.RaiseStartLevel(1, 4);

        Assert.Equal(1, Secrets.State.World);
        Assert.Equal(4, Secrets.State.Level);
        Assert.False(Secrets.SecretSpawnedAndCollected());
        Assert.Equal(0, Secrets.State.BouldersPushedOff);
    }

    [Fact]
    public void Undoing_the_pickup_makes_the_secret_uncollected_and_shows_the_coin_again()
    {
        using var level = LevelFixture.With("@.P");
        Board.OnSingleMove += Secrets.SpawnSecret;
        level.Move(Right);
        Assert.True(Secrets.State.SecretSpawned);
        Assert.False(Secrets.SecretSpawnedAndCollected());

        level.Move(Right);
        Assert.True(Secrets.SecretSpawnedAndCollected());

        // The secret appeared during the first step and only the second is undone, so it stays
        // spawned.
        level.Board.Undo();

        Assert.False(Secrets.State.SecretCollected);
        Assert.True(Secrets.State.SecretSpawned);
        Assert.True(level.At(2, 0).secretObject!.ActiveSelf);
    }
}
