/*
 * Exercises the collection helpers on arrays, lists, sets and plain sequences: shuffling, slicing,
 * filling, swapping, removing, replacing, sizing and adapting. A test builds or receives its data,
 * calls a helper and compares the contents, plus the object identity, the capacity or the
 * exception type where those are part of the contract. An array cannot grow in place, so the array
 * range helpers take the variable by ref and the tests check which object it holds afterwards. The
 * theories take a row name as first argument, which serves to label the case.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Quorrin.Havrel.Tests;

public class CollectionTests
{
    /// <summary>
    /// Reads the method the compiler picked out of the expression tree, without running the call.
    /// The body must be a plain method call, or the cast throws.
    /// </summary>
    private static MethodInfo Bound(LambdaExpression call) => ((MethodCallExpression)call.Body).Method;

    [Fact]
    public void Shuffle_and_to_hash_set_calls_bind_to_the_library_not_to_linq()
    {
        // Extension calls are settled at compile time, so a clash with LINQ would change behaviour
        // without an error; the declaring type shows who won. An int[] is also an IList<int>, yet
        // it must reach the array class.
        Assert.Equal(typeof(ArrayExt), Bound((Expression<Action<int[]>>)(a => a.Shuffle())).DeclaringType);
        Assert.Equal(typeof(ListExt), Bound((Expression<Action<List<int>>>)(l => l.Shuffle())).DeclaringType);
        Assert.Equal(typeof(ListExt), Bound((Expression<Action<List<int>>>)(l => l.Shuffle(new Random(1)))).DeclaringType);
        Assert.Equal(typeof(IEnumerableExt), Bound((Expression<Func<IEnumerable<int>, HashSet<int>>>)(s => s.ToHashSet())).DeclaringType);
        Assert.Equal(typeof(ArrayExt), Bound((Expression<Func<int[], int>>)(a => a.IndexOf(3))).DeclaringType);
    }

    /// <summary>
    /// With two items the single draw is Next(2). A draw of 0 swaps index 0 with index 1 and gives
    /// [2, 1].
    /// </summary>
    public static TheoryData<string, int[], int[]> Shuffles => new()
    {
        { "nothing to shuffle", [], [] },
        { "one item stays", [7], [7] },
        { "two items swap on a draw of 0", [1, 2], [2, 1] },
        { "four items", [1, 2, 3, 4], Expected([1, 2, 3, 4]) },
    };

    /// <summary>Fisher-Yates from the end with the same seed, written out.</summary>
    private static int[] Expected(int[] items)
    {
        // The seed has to match the one the theory hands to the helpers, and the draws must come
        // in the same order with the same bounds.
        var r = new Random(3);
        var a = (int[])items.Clone();
        // Makes one draw fewer than there are items: bounds 4, 3, 2 for four items, and none for
        // zero or one.
        for (var n = a.Length; n > 1;)
        {
            // Drawn before n drops, so k may be the last open index and an item can stay where it
            // is. Drawing after the decrement would rule that out and give another permutation.
            var k = r.Next(n);
            n--;
            (a[k], a[n]) = (a[n], a[k]);
        }
        return a;
    }

    [Theory]
    [MemberData(nameof(Shuffles))]
    public void Shuffles_are_in_place_fisher_yates_from_the_end(string _, int[] items, int[] expected)
    {
        // Both inputs are copied because the helpers shuffle in place and the row's own array
        // should stay as written.
        var array = (int[])items.Clone();
        var list = items.ToList();
        // A generator whose first draw below 2 is 0, so the two-item case is pinned.
        array.Shuffle(new Random(3));
        // A second generator with the same seed repeats the draws. Sharing one would give the list
        // the draws that follow the array's.
        list.Shuffle(new Random(3));
        if (items.Length == 2)
            Assert.Equal(0, new Random(3).Next(2));
        Assert.Equal(expected, array);
        Assert.Equal(expected, list);
    }

    /// <summary>
    /// Without a seed the order is unknown, so sorting back to 0..49 is the check: no item lost and
    /// none doubled.
    /// </summary>
    [Fact]
    public void Shuffle_without_a_generator_keeps_the_items()
    {
        var array = Enumerable.Range(0, 50).ToArray();
        var list = array.ToList();
        array.Shuffle();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), array.Order());
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
    }

    /// <summary>
    /// Rows apply to [1, 2, 3], and a null error means success. Offset 3 with count 0 is legal, as
    /// it starts exactly at the end. In the last row both numbers are valid alone but 2 + 2 exceeds
    /// 3, hence the plainer ArgumentException.
    /// </summary>
    public static TheoryData<string, int, int, Type?> Slices => new()
    {
        { "a middle slice", 1, 2, null },
        { "an empty slice", 3, 0, null },
        { "a negative offset", -1, 1, typeof(ArgumentOutOfRangeException) },
        { "a negative count", 0, -1, typeof(ArgumentOutOfRangeException) },
        { "past the end", 2, 2, typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(Slices))]
    public void Slices_copy_or_fail_by_kind(string _, int offset, int count, Type? error)
    {
        int[] array = [1, 2, 3];
        if (error is null)
        {
            Assert.Equal(array.Skip(offset).Take(count), array.Slice(offset, count));
            Assert.Equal(array.Skip(offset).Take(count), array.Segment(offset, count));
        }
        else
        {
            // IsType wants the exact type, so an ArgumentOutOfRangeException would not pass for
            // its base class ArgumentException.
            Assert.IsType(error, Record.Exception(() => array.Slice(offset, count)));
        }
    }

    [Fact]
    public void Array_variables_are_replaced_only_when_the_count_changes()
    {
        int[] array = [1, 2];
        var same = array;
        // Adding nothing must leave the variable on the same array.
        ArrayUtil.AddRange(ref array, Array.Empty<int>());
        Assert.Same(same, array);
        ArrayUtil.AddRange(ref array, new List<int> { 3 });
        Assert.Equal([1, 2, 3], array);

        same = array;
        // Three items go into an array of three, so they are written over the old ones, and other
        // holders of that array see them too. The single item further down forces a new array.
        ArrayUtil.SetRange(ref array, new List<int> { 7, 8, 9 });
        Assert.Same(same, array);
        Assert.Equal([7, 8, 9], array);
        ArrayUtil.SetRange(ref array, new List<int> { 4 });
        Assert.NotSame(same, array);
        Assert.Equal([4], array);
    }

    [Fact]
    public void Fills_and_creates_go_in_ascending_order()
    {
        var calls = 0;
        var array = new int[3];
        // The counter gives [1, 2, 3] only if the factory runs once per slot, from the first to
        // the last.
        array.Fill(() => ++calls);
        Assert.Equal([1, 2, 3], array);
        array.Fill(i => i * 10);
        Assert.Equal([0, 10, 20], array);
        array.Fill(5);
        Assert.Equal([5, 5, 5], array);
        Assert.Equal(["x", "x"], ArrayUtil.Create(2, "x"));
        Assert.Equal([0, 2, 4], ArrayUtil.Create(3, i => i * 2));

        var list = new List<int> { 0, 0, 0 };
        // The list starts as zeros, so a function of the old value would give [1, 1, 1]; [1, 2, 3]
        // shows that it receives the index.
        list.Fill(i => i + 1);
        Assert.Equal([1, 2, 3], list);
        list.Fill(9);
        Assert.Equal([9, 9, 9], list);
    }

    [Fact]
    public void Swaps_and_index_of_use_the_element_equality()
    {
        int[] array = [1, 2, 3, 2];
        array.Swap(0, 2);
        Assert.Equal([3, 2, 1, 2], array);
        // 2 stands at indexes 1 and 3, and the first one wins.
        Assert.Equal(1, array.IndexOf(2));
        Assert.Equal(-1, array.IndexOf(7));
        var list = new List<string> { "a", "b" };
        list.Swap(0, 1);
        Assert.Equal(["b", "a"], list);
        // Index 2 is one past the end of the list, as 4 is for the array. The exception types
        // differ because each is the one its collection's own indexer throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Swap(0, 2));
        Assert.Throws<IndexOutOfRangeException>(() => array.Swap(0, 4));
    }

    [Fact]
    public void Remove_where_returns_the_matches_and_keeps_the_rest_in_order()
    {
        var list = new List<int> { 1, 2, 2, 3 };
        Assert.Equal([2, 2], list.RemoveWhere(i => i == 2));
        Assert.Equal([1, 3], list);
        // No match gives an empty result, not null, and leaves the list alone.
        Assert.Empty(list.RemoveWhere(i => i > 5));
        Assert.Equal([1, 3], list);
    }

    [Fact]
    public void Replacements_touch_only_equal_items()
    {
        var list = new List<int> { 1, 2, 1 };
        var calls = 0;
        // 7 is not in the list, so the replacement function must not run at all.
        list.ReplaceFirst(7, x => { calls++; return x; });
        Assert.Equal(0, calls);
        list.ReplaceFirst(1, 5);
        Assert.Equal([5, 2, 1], list);
        list.ReplaceFirst(2, x => x * 10);
        Assert.Equal([5, 20, 1], list);
        // Makes the list [5, 20, 1, 5], so that replacing all has two separate matches to find.
        list.Add(5);
        list.ReplaceAll(5, 0);
        Assert.Equal([0, 20, 1, 0], list);
        list.ReplaceAll(0, x => x - 1);
        Assert.Equal([-1, 20, 1, -1], list);
    }

    /// <summary>
    /// 5 items plus 2 fit in 8, so nothing changes. 5 plus 4 need 9, and the capacity becomes 9
    /// rather than the 16 that the list's own doubling would give.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Capacities => new()
    {
        { "enough room stays", 5, 8, 2, 8 },
        { "too little grows to exactly count plus extra", 5, 8, 4, 9 },
        { "an empty list grows to the extra", 0, 0, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Capacities))]
    public void Add_capacity_grows_exactly_and_never_shrinks(string _, int count, int capacity, int extra, int expected)
    {
        List<int>? list = new(capacity);
        // The count never exceeds the capacity in these rows, so filling the list does not enlarge
        // it before the helper runs.
        list.AddRange(Enumerable.Repeat(0, count));
        ListUtil.AddCapacity(ref list, extra);
        Assert.Equal(expected, list!.Capacity);
    }

    [Fact]
    public void List_variables_are_made_when_null_and_capacities_are_exact()
    {
        List<int>? list = null;
        ListUtil.MinCapacity(ref list, 5);
        Assert.Equal((0, 5), (list!.Count, list.Capacity));
        ListUtil.MinCapacity(ref list, 13);
        Assert.Equal(13, list.Capacity);
        // The request is a lower bound: asking for 2 leaves the 13 in place.
        ListUtil.MinCapacity(ref list, 2);
        Assert.Equal(13, list.Capacity);

        List<int>? added = null;
        ListUtil.AddCapacity(ref added, 6);
        Assert.Equal(6, added!.Capacity);

        // Gives the clearing something to remove, so the count of 0 below means something.
        list.Add(1);
        ListUtil.ClearToCapacity(ref list, 21);
        Assert.Equal((0, 21), (list!.Count, list.Capacity));
        List<int>? cleared = null;
        ListUtil.ClearToCapacity(ref cleared, 4);
        Assert.Equal(4, cleared!.Capacity);

        var made = ListUtil.Create(3, "x");
        Assert.Equal((3, 3), (made.Count, made.Capacity));
        Assert.All(made, s => Assert.Equal("x", s));
    }

    [Fact]
    public void Collections_add_and_set_ranges()
    {
        Assert.True(((ICollection<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());

        ICollection<int> set = new HashSet<int> { 9 };
        // The set drops the second 2 by itself. The result is sorted before comparing because a
        // hash set promises no order.
        set.AddRange([1, 2, 2]);
        Assert.Equal([1, 2, 9], set.Order());
        set.SetRange([3]);
        Assert.Equal([3], set);
        // The source is the target here. Clearing first and then reading the source would leave
        // nothing, so the items must survive; the list is checked the same way below.
        set.SetRange(set);
        Assert.Equal([3], set);

        var list = new List<int> { 1 };
        list.SetRange(new[] { 4, 5 });
        Assert.Equal([4, 5], list);
        list.SetRange(list);
        Assert.Equal([4, 5], list);
    }

    [Fact]
    public void Sequences_adapt()
    {
        var seen = new List<int>();
        new[] { 1, 2 }.AsEnumerable().ForEach(seen.Add);
        Assert.Equal([1, 2], seen);

        var closed = new ClosingSequence();
        // The callback throws on the first item, and the enumerator must still be disposed on the
        // way out.
        Assert.Throws<InvalidOperationException>(() => closed.ForEach(_ => throw new InvalidOperationException()));
        Assert.True(closed.Disposed);

        Assert.Equal([1, 2], new[] { 2, 1, 2 }.ToHashSet().Order());
        Assert.Equal(["a", "b"], new[] { "a", null, "b" }.WhereNotNull());

        var one = "x".Yield();
        // Enumerated twice on purpose: the sequence must start afresh for a second reader.
        Assert.Equal(["x"], one);
        Assert.Equal(["x"], one);
        using var e = one.GetEnumerator();
        Assert.Throws<NotSupportedException>(e.Reset);

        var (key, value) = new KeyValuePair<string, int>("k", 3);
        Assert.Equal(("k", 3), (key, value));
        // An instance method wins over an extension, so the deconstruction above uses the pair's
        // own; this looks up the library's by name.
        Assert.Equal(typeof(KeyValuePairExt), typeof(KeyValuePairExt).GetMethod("Deconstruct")!.DeclaringType);
    }

    /// <summary>
    /// Records whether its enumerator was disposed. Disposing an iterator that is paused at a yield
    /// runs its finally block, so the flag stays false if a consumer abandons it after an
    /// exception.
    /// </summary>
    private sealed class ClosingSequence : IEnumerable<int>
    {
        public bool Disposed;

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                yield return 1;
            }
            finally
            {
                Disposed = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
