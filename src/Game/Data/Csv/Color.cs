namespace Game.Data.Csv;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a)
{
    public static Color Black => new(0f, 0f, 0f, 1f);
}
