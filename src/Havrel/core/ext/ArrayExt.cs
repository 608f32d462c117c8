namespace Quorrin.Havrel;

/// <summary>Operations on arrays, in place unless they say otherwise.</summary>
public static class ArrayExt
{
    /// <summary>A view of <paramref name="count"/> items from <paramref name="offset"/> in the same array, no copy.</summary>
    public static ArraySegment<T> Segment<T>(this T[] array, int offset, int count) => new(array, offset, count);

    /// <summary>A new array of <paramref name="count"/> items copied from <paramref name="offset"/>.</summary>
    /// <exception cref="ArgumentNullException">No array.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A negative offset or count.</exception>
    /// <exception cref="ArgumentException">The slice runs past the end.</exception>
    public static T[] Slice<T>(this T[] array, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if ((long)offset + count > array.Length)
            throw new ArgumentException($"A slice of {count} from {offset} runs past the end of an array of {array.Length}.");
        var slice = new T[count];
        Array.Copy(array, offset, slice, 0, count);
        return slice;
    }

    public static void Swap<T>(this T[] array, int index1, int index2)
    {
        ArgumentNullException.ThrowIfNull(array);
        (array[index1], array[index2]) = (array[index2], array[index1]);
    }

    /// <summary>The index of the first item equal to <paramref name="item"/>, −1 when none.</summary>
    public static int IndexOf<T>(this T[] array, T item) => Array.IndexOf(array, item);

    /// <summary>Shuffles in place with a generator made for this call.</summary>
    public static void Shuffle<T>(this T[] array) => array.Shuffle(new Random());

    /// <summary>Shuffles in place, Fisher-Yates from the end: the same generator and items give the same order.</summary>
    public static void Shuffle<T>(this T[] array, Random random)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(random);
        for (var n = array.Length; n > 1;)
        {
            var k = random.Next(n);
            n--;
            (array[k], array[n]) = (array[n], array[k]);
        }
    }

    public static void Fill<T>(this T[] array, T value)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (var i = 0; i < array.Length; i++)
            array[i] = value;
    }

    /// <summary>Each item the generator's next result, in ascending order.</summary>
    public static void Fill<T>(this T[] array, Func<T> generator)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(generator);
        for (var i = 0; i < array.Length; i++)
            array[i] = generator();
    }

    /// <summary>Item i becomes generator(i), in ascending order.</summary>
    public static void Fill<T>(this T[] array, Func<int, T> generator)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(generator);
        for (var i = 0; i < array.Length; i++)
            array[i] = generator(i);
    }
}

/// <summary>Operations that make arrays or replace an array variable.</summary>
public static class ArrayUtil
{
    public static T[] Create<T>(int count, T value)
    {
        var array = new T[count];
        array.Fill(value);
        return array;
    }

    public static T[] Create<T>(int count, Func<int, T> generator)
    {
        var array = new T[count];
        array.Fill(generator);
        return array;
    }

    /// <summary>Makes the array hold exactly the collection's items: overwritten when the counts match, else a new array.</summary>
    public static void SetRange<T>(ref T[] array, ICollection<T> collection)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(collection);
        if (collection.Count != array.Length)
            array = new T[collection.Count];
        collection.CopyTo(array, 0);
    }

    /// <summary>The old items followed by the collection's, in a new array; an empty collection keeps the same array.</summary>
    public static void AddRange<T>(ref T[] array, ICollection<T> collection)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(collection);
        if (collection.Count == 0)
            return;
        var grown = new T[array.Length + collection.Count];
        Array.Copy(array, grown, array.Length);
        collection.CopyTo(grown, array.Length);
        array = grown;
    }
}
