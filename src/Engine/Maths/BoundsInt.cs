namespace Vellowick.Engine;

/// <summary>A box of integer cells: <see cref="Position"/> is its lowest cell, <see cref="Max"/> lies just past its highest one.</summary>
public readonly record struct BoundsInt(Vector3Int Position, Vector3Int Size)
{
    public Vector3Int Min => Position;

    /// <summary>The corner just past the box (exclusive).</summary>
    public Vector3Int Max => Position + Size;

    public bool IsEmpty => Size.X <= 0 || Size.Y <= 0 || Size.Z <= 0;

    public bool Contains(Vector3Int cell) =>
        cell.X >= Min.X && cell.Y >= Min.Y && cell.Z >= Min.Z && cell.X < Max.X && cell.Y < Max.Y && cell.Z < Max.Z;

    /// <summary>The smallest box holding both corners' cells (both inclusive).</summary>
    public static BoundsInt FromCells(Vector3Int lowest, Vector3Int highest) => new(lowest, highest - lowest + Vector3Int.One);

    public override string ToString() => $"Position: {Position}, Size: {Size}";
}
