namespace Engine.Hosting;

/// <summary>
/// Where the logical screen sits inside the window: scaled to fit whole, centred, with bars on the two sides
/// (or top and bottom) that it does not fill. Whole pixels, so the edges stay sharp.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || logicalWidth <= 0 || logicalHeight <= 0)
            return new Letterbox(0, 0, Math.Max(0, windowWidth), Math.Max(0, windowHeight), 1f);
        var scale = Math.Min((float)windowWidth / logicalWidth, (float)windowHeight / logicalHeight);
        var w = Math.Clamp((int)MathF.Round(logicalWidth * scale), 1, windowWidth);
        var h = Math.Clamp((int)MathF.Round(logicalHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>A window pixel in logical coordinates (y down); points on the bars land outside 0..size.</summary>
    public Vector2 WindowToLogical(Vector2 windowPoint) => new((windowPoint.X - X) / Scale, (windowPoint.Y - Y) / Scale);

    public Vector2 LogicalToWindow(Vector2 logicalPoint) => new(logicalPoint.X * Scale + X, logicalPoint.Y * Scale + Y);

    public bool Contains(Vector2 windowPoint)
        => windowPoint.X >= X && windowPoint.X < X + Width && windowPoint.Y >= Y && windowPoint.Y < Y + Height;
}
