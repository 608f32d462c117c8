using System.Diagnostics.CodeAnalysis;

namespace Quorrin.Havrel;

/// <summary>Operations on collections: anything with a count, add and clear.</summary>
public static class ICollectionExt
{
    public static bool IsNullOrEmpty<T>([NotNullWhen(false)] this ICollection<T>? source) => source is null || source.Count == 0;

    /// <summary>Adds every item in enumeration order, one add each.</summary>
    public static void AddRange<T>(this ICollection<T> collection, IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items)
            collection.Add(item);
    }

    /// <summary>Clears the collection, then adds the items; a collection set to itself keeps its items.</summary>
    public static void SetRange<T>(this ICollection<T> collection, IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(items);
        if (ReferenceEquals(collection, items))
            return;
        collection.Clear();
        collection.AddRange(items);
    }
}
