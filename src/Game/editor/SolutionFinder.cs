namespace Validate;

/// <summary>What a search found below its first state, and how many states it reached.</summary>
public sealed record SearchResult(int Solutions, int DeadEnds, int States);

/// <summary>
/// Counts, breadth-first, the ways to win and the dead ends below every state of a level. A state's own result is
/// a win (one solution), a loss (one dead end), a state no move changes (one dead end), or the sum over its next
/// states, which it waits for: each state it waits on lists it in <see cref="Solution.waitedOnBy"/> and is
/// counted in its <see cref="Solution.waitingOn"/>; once that count is down to nothing the state is handled a
/// second time and passes its result up.
/// Loops: a move back into a state that is still waiting, directly or through the states below it, for the
/// state making the move closes a loop; it counts as one dead end for that path and is not waited for, so no
/// state waits for ever. A state reached along several paths is searched once and its result counts on each.
/// </summary>
public static class SolutionFinder
{
    /// <summary>One state's bookkeeping.</summary>
    public sealed class Solution
    {
        public int foundSolutions;
        public int foundDeadEnds;

        /// <summary>The states waiting for this one's result; none once they are told.</summary>
        public List<LevelState>? waitedOnBy;

        /// <summary>How many results this state still waits for.</summary>
        public int waitingOn;

        public bool visited;

        internal LevelInfo.VictoryState outcome;

        internal bool Settled => visited && waitedOnBy is null;
    }

    /// <summary>
    /// Searches every state reachable from <paramref name="initial"/>. A level or start the states cannot hold is
    /// refused before anything is searched; a count past the largest int fails rather than wrapping.
    /// </summary>
    public static SearchResult Search(LevelInfo level, LevelState initial)
    {
        ArgumentNullException.ThrowIfNull(level);
        level.CheckStart(initial);
        var solutions = new Dictionary<LevelState, Solution>();
        var activeSearches = new Queue<LevelState>();
        activeSearches.Enqueue(initial);
        solutions[initial] = new Solution { waitedOnBy = [] };
        while (activeSearches.TryDequeue(out var state))
            Handle(level, state, solutions, activeSearches);
        var root = solutions[initial];
        return new SearchResult(root.foundSolutions, root.foundDeadEnds, solutions.Count);
    }

    private static void Handle(LevelInfo level, LevelState state, Dictionary<LevelState, Solution> solutions, Queue<LevelState> activeSearches)
    {
        var solution = solutions[state];
        if (solution.visited)
        {
            if (solution.outcome == LevelInfo.VictoryState.NotDetermined)
                SetResults(level, state, solution, solutions);
            foreach (var waiting in solution.waitedOnBy!)
                LowerWait(waiting, solutions, activeSearches);
            solution.waitedOnBy = null;
            return;
        }

        solution.visited = true;
        solution.outcome = level.TestState(state);
        switch (solution.outcome)
        {
            case LevelInfo.VictoryState.Won:
                solution.foundSolutions = 1;
                break;
            case LevelInfo.VictoryState.Lost:
                solution.foundDeadEnds = 1;
                break;
            default:
                QueueNextStates(level, state, solution, solutions, activeSearches);
                break;
        }
        if (solution.waitingOn <= 0)
            activeSearches.Enqueue(state);
    }

    private static void QueueNextStates(LevelInfo level, LevelState state, Solution solution, Dictionary<LevelState, Solution> solutions,
        Queue<LevelState> activeSearches)
    {
        var next = level.LegalMoves(state);
        if (next.Count == 0)
        {
            solution.foundDeadEnds = 1;
            return;
        }
        foreach (var n in next)
        {
            if (!solutions.TryGetValue(n, out var other))
            {
                solutions[n] = new Solution { waitedOnBy = [state] };
                solution.waitingOn++;
                activeSearches.Enqueue(n);
            }
            else if (other.Settled)
            {
                // Its result is known; it is added with the others once this state's waits are over.
            }
            else if (IsWaitingOn(n, state, solutions))
            {
                solution.foundDeadEnds = checked(solution.foundDeadEnds + 1);
            }
            else
            {
                other.waitedOnBy!.Add(state);
                solution.waitingOn++;
            }
        }
    }

    /// <summary>Sums the next states' results; the ones still unsettled are the loops, already counted.</summary>
    private static void SetResults(LevelInfo level, LevelState state, Solution solution, Dictionary<LevelState, Solution> solutions)
    {
        foreach (var n in level.LegalMoves(state))
        {
            var other = solutions[n];
            if (!other.Settled)
                continue;
            solution.foundSolutions = Add(solution.foundSolutions, other.foundSolutions);
            solution.foundDeadEnds = Add(solution.foundDeadEnds, other.foundDeadEnds);
        }
    }

    private static int Add(int a, int b)
    {
        try
        {
            return checked(a + b);
        }
        catch (OverflowException e)
        {
            throw new OverflowException("The level has more paths than the solution finder can count (2,147,483,647).", e);
        }
    }

    private static void LowerWait(LevelState state, Dictionary<LevelState, Solution> solutions, Queue<LevelState> activeSearches)
    {
        var solution = solutions[state];
        solution.waitingOn--;
        if (solution.waitingOn <= 0)
            activeSearches.Enqueue(state);
    }

    /// <summary>Whether <paramref name="candidate"/> waits, directly or through others, for <paramref name="state"/>.</summary>
    private static bool IsWaitingOn(LevelState candidate, LevelState state, Dictionary<LevelState, Solution> solutions)
    {
        var seen = new HashSet<LevelState> { state };
        var open = new Stack<LevelState>();
        open.Push(state);
        while (open.TryPop(out var s))
        {
            if (s == candidate)
                return true;
            foreach (var waiting in solutions[s].waitedOnBy ?? [])
            {
                if (seen.Add(waiting))
                    open.Push(waiting);
            }
        }
        return false;
    }
}
