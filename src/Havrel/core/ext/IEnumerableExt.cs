using System.Collections;

namespace Quorrin.Havrel;

/// <summary>Sequence adapters.</summary>
public static class IEnumerableExt
{
    /// <summary>Calls the action once per item in order; the enumeration is closed also when the action fails.</summary>
    public static void ForEach<T>(this IEnumerable<T> enumerable, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in enumerable)
            action(item);
    }

    /// <summary>A new set of the distinct items.</summary>
    public static HashSet<T> ToHashSet<T>(this IEnumerable<T> enumerable)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        return new HashSet<T>(enumerable);
    }

    /// <summary>The items that are not null, in order, evaluated lazily.</summary>
    public static IEnumerable<T> WhereNotNull<T>(this IEnumerable<T?> enumerable) where T : class
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        return enumerable.Where(NotNull<T>.Predicate)!;
    }

    private static class NotNull<T> where T : class
    {
        public static readonly Func<T?, bool> Predicate = static item => item is not null;
    }

    /// <summary>A sequence of exactly this one item, evaluated lazily.</summary>
    public static IEnumerable<T> Yield<T>(this T item) => new One<T>(item);

    /// <summary>
    /// The one-item sequence: the creating thread's first enumeration uses the object itself, any other a fresh
    /// copy. Resetting is not supported.
    /// </summary>
    private sealed class One<T>(T item) : IEnumerable<T>, IEnumerator<T>
    {
        private readonly int _thread = Environment.CurrentManagedThreadId;
        private int _state = -2;

        public T Current { get; private set; } = default!;

        object? IEnumerator.Current => Current;

        public IEnumerator<T> GetEnumerator()
        {
            if (_state == -2 && _thread == Environment.CurrentManagedThreadId)
            {
                _state = 0;
                return this;
            }
            return new One<T>(item) { _state = 0 };
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public bool MoveNext()
        {
            if (_state != 0)
                return false;
            _state = 1;
            Current = item;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }
}

/// <summary>Unpacking of key-value pairs.</summary>
public static class KeyValuePairExt
{
    public static void Deconstruct<TKey, TValue>(this KeyValuePair<TKey, TValue> pair, out TKey key, out TValue value) =>
        (key, value) = (pair.Key, pair.Value);
}
