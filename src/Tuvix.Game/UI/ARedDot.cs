using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>A badge that is visible while its red dot is lit; dot 0 is no dot and stays hidden.</summary>
public sealed class ARedDot : Behaviour
{
    public int DotId;

    private int _registered;

    public int RedDotId
    {
        get => DotId;
        set
        {
            if (value == DotId)
                return;
            if (_registered != 0)
                RedDotManager.Instance.UnRegister(_registered, this);
            _registered = 0;
            DotId = value;
            Register();
        }
    }

    protected override void Start() => Register();

    private void Register()
    {
        if (DotId == 0)
        {
            Show(false);
            return;
        }
        _registered = DotId;
        RedDotManager.Instance.Register(DotId, this);
    }

    /// <summary>Shows or hides the badge (called by the tree).</summary>
    internal void Show(bool visible)
    {
        if (!IsDestroyed && !GameObject.IsDestroyed)
            GameObject.SetActive(visible);
    }

    protected override void OnDestroy()
    {
        if (_registered != 0)
            RedDotManager.Instance.UnRegister(_registered, this);
        _registered = 0;
    }
}
