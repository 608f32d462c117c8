namespace LevelSolver;

/// <summary>
/// One board state as the search tells states apart: a run of small numbers written by <see cref="StateWriter"/>.
/// Two states with equal keys play on alike, whatever their history.
/// </summary>
public sealed class StateKey : IEquatable<StateKey>
{
    private readonly int[] _values;
    private readonly int _hash;

    internal StateKey(ReadOnlySpan<int> values)
    {
        _values = values.ToArray();
        var hash = new HashCode();
        hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values));
        _hash = hash.ToHashCode();
    }

    public int Length => _values.Length;

    public bool Equals(StateKey? other) => other is not null && _hash == other._hash && _values.AsSpan().SequenceEqual(other._values);

    public override bool Equals(object? obj) => Equals(obj as StateKey);

    public override int GetHashCode() => _hash;

    public override string ToString() => string.Join(' ', _values);
}

/// <summary>Collects the numbers of one state key; reused from state to state.</summary>
public sealed class StateWriter
{
    private int[] _buffer = new int[256];
    private int _count;

    public void Clear() => _count = 0;

    public void Add(int value)
    {
        if (_count == _buffer.Length)
            Array.Resize(ref _buffer, _buffer.Length * 2);
        _buffer[_count++] = value;
    }

    public void Add(bool value) => Add(value ? 1 : 0);

    public void Add(Vellowick.Engine.Vector2Int cell)
    {
        Add(cell.X);
        Add(cell.Y);
    }

    public StateKey ToKey() => new(_buffer.AsSpan(0, _count));
}
