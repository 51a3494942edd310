namespace Tuvix.UI;

/// <summary>A view that may need time before it can be shown.</summary>
public interface IPreload
{
    void Preload(Action? cb);

    void PreloadComplete();

    void PreloadTimeout();
}
