using System.Diagnostics.CodeAnalysis;

namespace Quorrin.Havrel;

/// <summary>Operations on lists, in place.</summary>
public static class ListExt
{
    /// <summary>
    /// Removes every item equal to one the predicate holds for (asked once per item, in order) and returns those
    /// matches in order; the rest keep their order.
    /// </summary>
    public static List<T> RemoveWhere<T>(this IList<T> list, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(predicate);
        var matches = new List<T>();
        foreach (var item in list)
        {
            if (predicate(item))
                matches.Add(item);
        }
        if (matches.Count == 0)
            return matches;
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (matches.Contains(item))
                continue;
            list[kept++] = item;
        }
        for (var i = list.Count - 1; i >= kept; i--)
            list.RemoveAt(i);
        return matches;
    }

    public static void Swap<T>(this IList<T> list, int index1, int index2)
    {
        ArgumentNullException.ThrowIfNull(list);
        var second = list[index2];
        var first = list[index1];
        list[index1] = second;
        list[index2] = first;
    }

    /// <summary>Shuffles in place with a generator made for this call.</summary>
    public static void Shuffle<T>(this IList<T> list) => list.Shuffle(new Random());

    /// <summary>Shuffles in place, Fisher-Yates from the end: the same generator and items give the same order.</summary>
    public static void Shuffle<T>(this IList<T> list, Random random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        for (var n = list.Count; n > 1;)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Clears the list and appends the collection's items; a list set to itself keeps its items.</summary>
    public static void SetRange<T>(this List<T> list, ICollection<T> collection)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(collection);
        if (ReferenceEquals(list, collection))
            return;
        list.Clear();
        list.AddRange(collection);
    }

    public static void Fill<T>(this IList<T> list, T value)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = 0; i < list.Count; i++)
            list[i] = value;
    }

    public static void Fill<T>(this IList<T> list, Func<T> generator)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(generator);
        for (var i = 0; i < list.Count; i++)
            list[i] = generator();
    }

    public static void Fill<T>(this IList<T> list, Func<int, T> generator)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(generator);
        for (var i = 0; i < list.Count; i++)
            list[i] = generator(i);
    }

    /// <summary>The first item equal to <paramref name="match"/> becomes <paramref name="newValue"/>; none, no change.</summary>
    public static void ReplaceFirst<T>(this IList<T> list, T match, T newValue) => list.ReplaceFirst(match, _ => newValue);

    /// <summary>The first item equal to <paramref name="match"/> becomes replaceFunc(item); none, no change and no call.</summary>
    public static void ReplaceFirst<T>(this IList<T> list, T match, Func<T, T> replaceFunc)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(replaceFunc);
        var i = list.IndexOf(match);
        if (i >= 0)
            list[i] = replaceFunc(list[i]);
    }

    public static void ReplaceAll<T>(this IList<T> list, T match, T newValue) => list.ReplaceAll(match, _ => newValue);

    /// <summary>Every item equal to <paramref name="match"/> becomes replaceFunc(item), in ascending order.</summary>
    public static void ReplaceAll<T>(this IList<T> list, T match, Func<T, T> replaceFunc)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(replaceFunc);
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < list.Count; i++)
        {
            if (comparer.Equals(list[i], match))
                list[i] = replaceFunc(list[i]);
        }
    }
}

/// <summary>Operations on a list variable; a null variable is first given a new list. No operation lowers a capacity.</summary>
public static class ListUtil
{
    /// <summary>A list of <paramref name="count"/> copies of the value, with exactly that capacity.</summary>
    public static List<T> Create<T>(int count, T value)
    {
        var list = new List<T>(count);
        for (var i = 0; i < count; i++)
            list.Add(value);
        return list;
    }

    /// <summary>The capacity becomes at least <paramref name="capacity"/>, exactly (the framework's growth would give more).</summary>
    public static void MinCapacity<T>([NotNull] ref List<T>? list, int capacity)
    {
        if (list is null)
        {
            list = new List<T>(capacity);
            return;
        }
        if (capacity > list.Capacity)
            list.Capacity = capacity;
    }

    /// <summary>The capacity becomes at least count + <paramref name="extraEntries"/>.</summary>
    public static void AddCapacity<T>([NotNull] ref List<T>? list, int extraEntries)
    {
        if (list is null)
        {
            list = new List<T>(extraEntries);
            return;
        }
        var wanted = list.Count + extraEntries;
        if (wanted > list.Capacity)
            list.Capacity = wanted;
    }

    internal static void ClearToCapacity<T>([NotNull] ref List<T>? list, int capacity)
    {
        if (list is null)
        {
            list = new List<T>(capacity);
            return;
        }
        list.Clear();
        if (capacity > list.Capacity)
            list.Capacity = capacity;
    }
}
