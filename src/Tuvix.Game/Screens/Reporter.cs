using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>
/// The on-screen log viewer: a small button that opens a window listing the engine log's latest
/// lines (newest at the bottom, coloured by level) in a virtual list, with a clear button.
/// </summary>
public sealed class Reporter : AComponent
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Reporter? _live;
    }

    private static State S => WorldState.Current.Get<State>();

    /// <summary>The children the viewer looks up in its template.</summary>
    public static readonly ViewChildren Children = new();
    private static readonly ViewPath<RectTransform> WindowPath = Children.AddPath<RectTransform>("Window");
    private static readonly ViewPath<AButton> BtnShowPath = Children.AddPath<AButton>("BtnShow");
    private static readonly ViewChild<AButton> BtnClearChild = Children.Add<AButton>("BtnClear");
    private static readonly ViewChild<AButton> BtnCloseLogChild = Children.Add<AButton>("BtnCloseLog");
    private static readonly ViewChild<AVirtualScrollView> ListChild = Children.Add<AVirtualScrollView>("List");
    private static readonly ViewChild<AText> CountChild = Children.Add<AText>("Count");
    private static readonly ViewChild<AButton> DetailChild = Children.Add<AButton>("Detail");
    private static readonly ViewChild<AText> DetailTextChild = Children.Add<AText>("DetailText");

    public const string TemplateKey = "Assets/Adr/UI/Views/Pages/UIReporter.json";

    /// <summary>How often the list looks for new lines (seconds).</summary>
    public const float RefreshSeconds = 0.1f;

    private static Reporter? _live { get => S._live; set => S._live = value; }

    public GameObject? window;
    public AButton? btnShow;
    public AButton? btnClear;
    public AButton? btnClose;
    public AVirtualScrollView? list;
    public AText? count;
    public AButton? detail;
    public AText? detailText;

    private readonly List<LogLine> _lines = new();
    private object?[] _data = [];
    private long _version = -1;
    private float _wait;

    public static Reporter? Live => _live != null && !_live.IsDestroyed ? _live : null;

    public bool IsOpen => window?.ActiveSelf == true;

    public override void InitEvent()
    {
        _live = this;
        window = WindowPath.ObjectIn(Transform);
        btnShow = BtnShowPath.In(Transform);
        btnClear = BtnClearChild.In(Transform);
        btnClose = BtnCloseLogChild.In(Transform);
        list = ListChild.In(Transform);
        count = CountChild.In(Transform);
        btnShow?.SetClickCallback(() => SetOpen(!IsOpen));
        btnClose?.SetClickCallback(() => SetOpen(false));
        btnClear?.SetClickCallback(Clear);
        detail = DetailChild.In(Transform);
        detailText = DetailTextChild.In(Transform);
        detail?.SetClickCallback(() => detail.GameObject.SetActive(false));
        window?.SetActive(false);
    }

    /// <summary>Opens or closes the window; the viewer itself is made visible when hidden.</summary>
    public static void Toggle()
    {
        GameObject? go = AppRoot.Current?.Reporter ?? Live?.GameObject;
        if (go == null || go.IsDestroyed)
        {
            Debug.LogWarning("No log viewer in this scene.");
            return;
        }
        if (!go.ActiveSelf)
        {
            go.SetActive(true);
            go.GetComponent<Reporter>()?.SetOpen(true);
            return;
        }
        if (go.GetComponent<Reporter>() is { } r)
            r.SetOpen(!r.IsOpen);
    }

    public void SetOpen(bool open)
    {
        if (window == null) return;
        window.SetActive(open);
        detail?.GameObject.SetActive(false);
        Transform.SetAsLastSibling();
        if (open)
        {
            _version = -1;
            Refresh(true);
        }
    }

    /// <summary>Shows one line whole, every part of it wrapped, over the list until tapped.</summary>
    public void ShowLine(LogLine line)
    {
        if (detail == null || detailText == null) return;
        detailText.text = line.Text ?? "";
        detailText.Color = UILogItem.ColorOf(line.Level);
        detail.GameObject.SetActive(true);
    }

    public bool IsLineShown => detail?.GameObject.ActiveSelf == true;

    public void Clear()
    {
        Debug.Lines.Clear();
        Refresh(true);
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0) return;
        _wait = RefreshSeconds;
        Refresh(false);
    }

    /// <summary>Shows the buffer's lines when they changed; stays at the newest line unless scrolled up.</summary>
    public void Refresh(bool toBottom)
    {
        long version = Debug.Lines.Version;
        if (version == _version || list == null) return;
        _version = version;
        bool atBottom = toBottom || _data.Length == 0 || list.VerticalNormalizedPosition <= 0.01f;
        Debug.Lines.CopyTo(_lines);
        if (_data.Length != _lines.Count) _data = new object?[_lines.Count];
        for (int i = 0; i < _lines.Count; i++) _data[i] = _lines[i];
        list.RefreshData(_data);
        if (atBottom)
        {
            // Down to the newest line, then place the rows for that position.
            list.StopMovement();
            list.VerticalNormalizedPosition = 0f;
            list.RefreshData(_data);
        }
        if (count != null) count.text = _lines.Count + " lines";
    }

    /// <summary>The lines the list shows now (oldest first).</summary>
    public IReadOnlyList<LogLine> Shown => _lines;

    protected override void OnDestroy()
    {
        if (_live == this) _live = null;
        base.OnDestroy();
    }
}
