using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>On the root canvas: switches all UI input off on "EventId_ScreenBlock" and on again on "EventId_ScreenUnblock".</summary>
public sealed class UIRoot : Behaviour
{
    private Canvas? _canvas;
    private EventSystem? _dispatcher;

    public Canvas? MainCanvas => _canvas is { IsDestroyed: false } c ? c : _canvas = GetComponent<Canvas>();

    /// <summary>The camera of the canvas (null for a canvas drawn straight over the screen).</summary>
    public Camera? UICamera => MainCanvas?.WorldCamera;

    /// <summary>The UI input dispatcher found at start (null before, or when there is none).</summary>
    public EventSystem? Dispatcher => _dispatcher;

    /// <summary>The game's root canvas (720 x 1280 reference) with its input dispatcher, kept across scenes.</summary>
    public static UIRoot Create(string name = "UIRoot")
    {
        Canvas canvas = Ui.CreateCanvas(name);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<UIRoot>();
    }

    protected override void Start()
    {
        int id = ObjectIds.Of(this);
        PubSubManager.Instance.Register(UIManager.EventId_ScreenBlock, id, Block);
        PubSubManager.Instance.Register(UIManager.EventId_ScreenUnblock, id, Unblock);
        foreach (Transform child in Transform.Children)
        {
            if (child.GameObject.GetComponent<EventSystem>() is { } es)
            {
                _dispatcher = es;
                break;
            }
        }
    }

    private void Block()
    {
        if (_dispatcher is { IsDestroyed: false })
            _dispatcher.Enabled = false;
    }

    private void Unblock()
    {
        if (_dispatcher is { IsDestroyed: false })
            _dispatcher.Enabled = true;
    }

    protected override void OnDestroy() => PubSubManager.Instance.unRegister(ObjectIds.Of(this));
}
