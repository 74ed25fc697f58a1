namespace Game.Analytics.Tracker;

/// <summary>
/// One parameter value of an event, boxed through <see cref="Boxes"/> as it is written, so an event's list of
/// values allocates no box for the small counts, flags and zeros that fill it.
/// </summary>
internal readonly struct ParamValue
{
    private ParamValue(object? boxed) => Boxed = boxed;

    public object? Boxed { get; }

    public static implicit operator ParamValue(string? value) => new(value);
    public static implicit operator ParamValue(int value) => new(Boxes.Of(value));
    public static implicit operator ParamValue(long value) => new(Boxes.Of(value));
    public static implicit operator ParamValue(bool value) => new(Boxes.Of(value));
    public static implicit operator ParamValue(float value) => new(Boxes.Of(value));
    public static implicit operator ParamValue(double value) => new(Boxes.Of(value));
}
