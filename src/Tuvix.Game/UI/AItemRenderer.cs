namespace Tuvix.UI;

/// <summary>An item renderer showing one T; writing <see cref="Data"/> redraws through <see cref="DataChange"/>.</summary>
public abstract class AItemRenderer<T> : AComponent, IAItemRenderer
{
    protected T? _Data;

    public T? Data
    {
        get => _Data;
        set
        {
            _Data = value;
            DataChange();
        }
    }

    public object? SubData
    {
        get => Data;
        set => Data = value is T t ? t : default;
    }

    public virtual void DataChange()
    {
    }
}
