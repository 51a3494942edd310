using Tuvix.Engine.Scene;

namespace Tuvix.UI;

/// <summary>Closes the view it belongs to when its button is clicked.</summary>
public sealed class BtnClose : Behaviour
{
    private UIBase? _view;

    protected override void Start()
    {
        _view = Transform.Parent?.GameObject.GetComponentInParent<UIBase>();
        AButton? button = GetComponent<AButton>();
        button?.OnClick.AddListener(OnClose);
    }

    private void OnClose()
    {
        if (_view != null && !_view.IsDestroyed)
            _view.Close();
    }
}
