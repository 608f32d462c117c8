namespace Controllers;

/// <summary>
/// The current level's secret: placed when its condition is met (a marked button, the loop detector or the
/// fifteenth boulder pushed off), found when the character picks the coin up. Every change is undoable.
/// </summary>
public static class Secrets
{
    private const int BouldersForSecret = 15;

    private static readonly Action UndoSpawn = () => State.SecretSpawned = false;
    private static readonly Action UndoCollect = () => State.SecretCollected = false;
    private static readonly Action UndoBoulderPushedOff = () => State.BouldersPushedOff -= 1;

    private static Data? data;

    public sealed class Data
    {
        public int World;
        public int Level;
        public bool SecretSpawned;
        public bool SecretCollected;
        public int BouldersPushedOff;
    }

    /// <summary>The record; on first use it starts following the level starts.</summary>
    internal static Data State
    {
        get
        {
            if (data is null)
            {
                data = new Data();
                GameLevelController.OnStartLevel += ResetData;
                var (world, level) = GameLevelController.Instance.CurrentWorldAndLevel;
                ResetData(world, level);
            }
            return data;
        }
    }

    // The record follows the level starts again on its next use.
    internal static void ResetStatics() => data = null;

    public static void ResetData(int world, int level)
    {
        var d = State;
        d.World = world;
        d.Level = level;
        d.SecretSpawned = false;
        d.SecretCollected = false;
        d.BouldersPushedOff = 0;
    }

    public static void SpawnSecret()
    {
        var d = State;
        if (d.SecretSpawned)
            return;
        Board.Instance.AddUndoAction(UndoSpawn);
        d.SecretSpawned = true;
        Board.Instance.SpawnSecret();
    }

    public static void CollectSecret()
    {
        var d = State;
        if (d.SecretCollected)
            return;
        Board.Instance.AddUndoAction(UndoCollect);
        d.SecretCollected = true;
    }

    public static void BoulderPushedOff()
    {
        var d = State;
        d.BouldersPushedOff += 1;
        Board.Instance.AddUndoAction(UndoBoulderPushedOff);
        if (d.BouldersPushedOff == BouldersForSecret)
            SpawnSecret();
    }

    public static bool SecretSpawnedAndCollected()
    {
        var d = State;
        return d.SecretSpawned && d.SecretCollected;
    }
}
