namespace Framework.Fsm;

/// <summary>A typed, pooled value stored by name in a state machine's data.</summary>
public abstract class Variable : IReference
{
    public abstract Type Type { get; }
    public abstract object? GetValue();
    public abstract void SetValue(object? value);
    public abstract void Clear();
}

public abstract class Variable<T> : Variable
{
    private T m_Value = default!;

    public T Value
    {
        get => m_Value;
        set => m_Value = value;
    }

    public override Type Type => typeof(T);
    public override object? GetValue() => m_Value;
    public override void SetValue(object? value) => m_Value = (T)value!;
    public override void Clear() => m_Value = default!;
    public override string ToString() => m_Value?.ToString() ?? "<Null>";

    /// <summary>A variable of the derived kind from the reference pool, holding the value (the implicit conversions' way in).</summary>
    protected static TVariable Pooled<TVariable>(T value) where TVariable : Variable<T>, new()
    {
        var variable = ReferencePool.Acquire<TVariable>();
        variable.Value = value;
        return variable;
    }
}
