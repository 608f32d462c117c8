/// <summary>
/// Steps through an enumeration's values: its value list is every declared value in ascending order of value
/// (unsigned), a value with two names standing twice. Positions count from 0; a value the enumeration does not
/// declare stands at −1.
/// </summary>
public static class EnumExt
{
    private static class Values<T> where T : struct, Enum
    {
        public static readonly T[] List = Enum.GetValues<T>();
    }

    /// <summary>The first position of the value in the value list, −1 when it is not declared.</summary>
    public static int Index<T>(this T src) where T : struct, Enum => Array.IndexOf(Values<T>.List, src);

    /// <summary>
    /// The value <paramref name="offset"/> places further on: wrapped around the list, or held at its first and last
    /// value. An undeclared value counts from −1.
    /// </summary>
    /// <exception cref="InvalidOperationException">The enumeration declares no values.</exception>
    public static T Offset<T>(this T src, int offset, bool wrapAround = true) where T : struct, Enum
    {
        var list = Values<T>.List;
        var n = list.Length;
        if (n == 0)
            throw new InvalidOperationException($"{typeof(T).FullName} declares no values to step through.");
        var p = (long)src.Index() + offset;
        if (wrapAround)
            return list[(int)(((p % n) + n) % n)];
        return list[(int)Math.Clamp(p, 0, n - 1)];
    }

    public static T Next<T>(this T src, bool wrapAround = true) where T : struct, Enum => src.Offset(1, wrapAround);

    public static T Previous<T>(this T src, bool wrapAround = true) where T : struct, Enum => src.Offset(-1, wrapAround);
}
