namespace OrvFramework;

/// <summary>A typed, pooled data slot of a state machine.</summary>
public abstract class Variable : IReference
{
    public abstract Type Type { get; }

    public abstract object? GetValue();

    public abstract void SetValue(object? value);

    public abstract void Clear();
}

/// <summary>A data slot holding one <typeparamref name="T"/>.</summary>
public abstract class Variable<T> : Variable
{
    private T m_Value = default!;

    public override Type Type => typeof(T);

    public T Value
    {
        get => m_Value;
        set => m_Value = value;
    }

    public override object? GetValue() => m_Value;

    public override void SetValue(object? value) => m_Value = (T)value!;

    public override void Clear() => m_Value = default!;

    public override string ToString() => m_Value?.ToString() ?? "<Null>";

    /// <summary>A pooled variable of kind <typeparamref name="TVariable"/> holding <paramref name="value"/>.</summary>
    protected static TVariable From<TVariable>(T value) where TVariable : Variable<T>, new()
    {
        TVariable variable = ReferencePool.Acquire<TVariable>();
        variable.Value = value;
        return variable;
    }
}
