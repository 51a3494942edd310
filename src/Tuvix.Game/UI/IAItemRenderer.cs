namespace Tuvix.UI;

/// <summary>The item renderer contract of pooled lists.</summary>
public interface IAItemRenderer
{
    object? SubData { get; set; }

    void DataChange();
}
