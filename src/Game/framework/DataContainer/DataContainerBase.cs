using System.Numerics;

namespace OrvFramework.Runtime;

/// <summary>
/// A counted value with its lifetime gained and spent totals. Changes that make no sense (a non-positive amount,
/// spending more than is held) are refused silently; accepted ones are announced value first, then total, then amount.
/// </summary>
public abstract class DataContainerBase<T> where T : struct, INumber<T>
{
    private T _data;
    private T _accumulatedData;
    private T _expendableData;

    /// <summary>The new current value.</summary>
    public event Action<T>? OnDataChange;

    /// <summary>The new gained total.</summary>
    public event Action<T>? OnAccumulatedData;

    /// <summary>The new spent total.</summary>
    public event Action<T>? OnExpendableData;

    /// <summary>The amount of an accepted increase.</summary>
    public event Action<T>? OnIncreaseData;

    /// <summary>The amount of an accepted decrease.</summary>
    public event Action<T>? OnDecreaseData;

    public T Data => _data;

    public T AccumulatedData => _accumulatedData;

    public T ExpendableData => _expendableData;

    /// <summary>Sets all three values at once without raising anything (restoring a saved game).</summary>
    public void LoadData(T _data, T _accumulatedData, T _expendableData)
    {
        this._data = _data;
        this._accumulatedData = _accumulatedData;
        this._expendableData = _expendableData;
    }

    protected virtual void SetData(T _data)
    {
        this._data = _data;
        OnDataChange?.Invoke(this._data);
    }

    protected virtual void SetAccumulatedData(T _accumulatedData, bool free)
    {
        this._accumulatedData = _accumulatedData;
        OnAccumulatedData?.Invoke(this._accumulatedData);
    }

    protected virtual void SetExpendableData(T _expendableData, bool free)
    {
        this._expendableData = _expendableData;
        OnExpendableData?.Invoke(this._expendableData);
    }

    public virtual bool CheckIncreaseData(T _data) => _data > T.Zero;

    public virtual void IncreaseData(T _data)
    {
        if (!CheckIncreaseData(_data))
        {
            return;
        }

        SetData(this._data + _data);
        SetAccumulatedData(_accumulatedData + _data, false);
        OnIncreaseData?.Invoke(_data);
    }

    public virtual bool CheckDecreaseData(T _data) => _data > T.Zero && !(this._data < _data);

    public virtual void DecreaseData(T _data)
    {
        if (!CheckDecreaseData(_data))
        {
            return;
        }

        SetData(this._data - _data);
        SetExpendableData(_expendableData + _data, false);
        OnDecreaseData?.Invoke(_data);
    }
}

public sealed class DoubleDataContainer : DataContainerBase<double>
{
}

public sealed class IntDataContainer : DataContainerBase<int>
{
}

public sealed class FloatDataContainer : DataContainerBase<float>
{
}
