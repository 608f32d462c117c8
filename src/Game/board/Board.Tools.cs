namespace Controllers;

public sealed partial class Board
{
    /// <summary>The toggles a move left queued for the end of a later one, newest first (read by tools/LevelSolver).</summary>
    internal IReadOnlyCollection<(Action<bool>? Item, bool State)> PendingToggles => _toggleStack;
}
