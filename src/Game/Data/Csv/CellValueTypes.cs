namespace Game.Data.Csv;

// Value types that table cells can hold and the standard library lacks. Float vectors and quaternions are
// System.Numerics types.

public readonly record struct Vector2Int(int x, int y);

public readonly record struct Vector3Int(int x, int y, int z);

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a)
{
    public static Color Black => new(0f, 0f, 0f, 1f);
}
