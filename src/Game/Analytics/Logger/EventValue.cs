namespace Game.Analytics.Logger;

/// <summary>What an <see cref="EventValue"/> holds.</summary>
public enum EventValueKind : byte
{
    Null,
    Bool,
    Int,
    Long,
    Float,
    Double,
    Text,
    Other,
}

/// <summary>
/// One event parameter's value without a box: numbers and switches are kept as their bits, texts and anything
/// else as the reference. An event carries some fifty of them, so boxing each was most of what building it cost.
/// </summary>
public readonly struct EventValue
{
    // The kind of a number or switch is told by a marker in the reference field, so a value takes two words:
    // a line of the analytics queue holds some fifty of them.
    private static readonly object s_Bool = new Marker(EventValueKind.Bool);
    private static readonly object s_Int = new Marker(EventValueKind.Int);
    private static readonly object s_Long = new Marker(EventValueKind.Long);
    private static readonly object s_Float = new Marker(EventValueKind.Float);
    private static readonly object s_Double = new Marker(EventValueKind.Double);

    private readonly long m_Bits;
    private readonly object? m_Reference;

    private EventValue(object reference, long bits)
    {
        m_Reference = reference;
        m_Bits = bits;
    }

    public EventValueKind Kind => m_Reference switch
    {
        null => EventValueKind.Null,
        string => EventValueKind.Text,
        Marker marker => marker.Kind,
        _ => EventValueKind.Other,
    };

    public bool AsBool => m_Bits != 0;
    public int AsInt => (int)m_Bits;
    public long AsLong => m_Bits;
    public float AsFloat => BitConverter.Int32BitsToSingle((int)m_Bits);
    public double AsDouble => BitConverter.Int64BitsToDouble(m_Bits);

    /// <summary>The text, or the object of an <see cref="EventValueKind.Other"/> value.</summary>
    public object? Reference => m_Reference is Marker ? null : m_Reference;

    public static EventValue Of(bool value) => new(s_Bool, value ? 1 : 0);
    public static EventValue Of(int value) => new(s_Int, value);
    public static EventValue Of(long value) => new(s_Long, value);
    public static EventValue Of(float value) => new(s_Float, BitConverter.SingleToInt32Bits(value));
    public static EventValue Of(double value) => new(s_Double, BitConverter.DoubleToInt64Bits(value));
    public static EventValue Of(string? value) => value == null ? default : new(value, 0);

    /// <summary>The typed form of a boxed value; a value of another type is kept as it is and written as its text.</summary>
    public static EventValue FromObject(object? value) => value switch
    {
        null => default,
        bool b => Of(b),
        int i => Of(i),
        long l => Of(l),
        float f => Of(f),
        double d => Of(d),
        string s => Of(s),
        _ => new(value, 0),
    };

    /// <summary>The value boxed, as readers of the parameter list see it.</summary>
    public object? ToObject() => Kind switch
    {
        EventValueKind.Bool => AsBool,
        EventValueKind.Int => AsInt,
        EventValueKind.Long => AsLong,
        EventValueKind.Float => AsFloat,
        EventValueKind.Double => AsDouble,
        _ => Reference,
    };

    public static implicit operator EventValue(bool value) => Of(value);
    public static implicit operator EventValue(int value) => Of(value);
    public static implicit operator EventValue(long value) => Of(value);
    public static implicit operator EventValue(float value) => Of(value);
    public static implicit operator EventValue(double value) => Of(value);
    public static implicit operator EventValue(string? value) => Of(value);

    private sealed class Marker
    {
        public Marker(EventValueKind kind) => Kind = kind;

        public EventValueKind Kind { get; }
    }
}

/// <summary>A named parameter of an event.</summary>
public readonly struct EventParam
{
    public EventParam(string key, EventValue value)
    {
        Key = key;
        Value = value;
    }

    public string Key { get; }
    public EventValue Value { get; }
}

/// <summary>A parameter list that also hands its values over unboxed; the logger copies them as they are.</summary>
public interface ITypedEventParams
{
    ReadOnlySpan<EventParam> Typed { get; }
}
