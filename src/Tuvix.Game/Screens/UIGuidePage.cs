using System.Numerics;
using Tuvix.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Scene;
using Tuvix.Traffic;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The tutorial overlay: a finger that follows a board cell or a control, an optional mask and a line of text.</summary>
public sealed class UIGuidePage : UIBase
{
    public static readonly ViewChildren Children = new();
    /// <summary>The parent of the finger and the mask.</summary>
    internal static readonly ViewChild<RectTransform> PanelChild = Children.Add<RectTransform>("Panel");
    private static readonly ViewChild<RectTransform> FingerChild = Children.Add<RectTransform>("Finger");
    private static readonly ViewChild<RectTransform> FingerIconChild = Children.Add<RectTransform>("FingerIcon");
    private static readonly ViewChild<Image> MaskChild = Children.Add<Image>("Mask");
    private static readonly ViewChild<RectTransform> WhileMaskChild = Children.Add<RectTransform>("WhileMask");
    private static readonly ViewChild<RectTransform> CopyBtnChild = Children.Add<RectTransform>("CopyBtn");
    private static readonly ViewChild<AText> GrideTextChild = Children.Add<AText>("GrideText");
    private static readonly ViewChild<RectTransform> GrideTextTranChild = Children.Add<RectTransform>("GrideTextTran");

    /// <summary>Where the finger sits from the followed point (canvas units).</summary>
    public static readonly Vector2 FingerOffset = new(-10f, 8f);

    /// <summary>How far above the followed point the text panel sits.</summary>
    public const float TextOffsetY = 200f;

    /// <summary>The panel comes down at most to this far above the followed point to clear the slot row.</summary>
    public const float TextMinOffsetY = 110f;

    /// <summary>Room left between the panel and the numbers under the waiting slots (canvas units).</summary>
    public const float SlotRowMargin = 12f;

    /// <summary>
    /// From the followed point down to the panel's top edge when the panel goes below the finger
    /// (the hand hangs about 112 below the point).
    /// </summary>
    public const float TextBelowGap = 130f;

    public RectTransform? fingerTran;
    public Camera? uiCamera;
    public Camera? mainCamera;
    public Image? mask;
    public GameObject? whileMask;
    public UIGuidePageVo? vo;
    public Transform? fingerFollowTarget2D;
    public Transform? fingerFollowTarget3D;
    public Transform? CopyBtn;
    public RectTransform? FingerCSRect;
    public AText? GrideText;
    public RectTransform? GrideTextTran;

    private RectTransform? _fingerIcon;
    private Sequence? _tap;

    public override void InitEvent()
    {
        InitUIComponents(Children);
        fingerTran = GetUIComponent(FingerChild);
        _fingerIcon = GetUIComponent(FingerIconChild);
        mask = GetUIComponent(MaskChild);
        whileMask = GetUIComponent(WhileMaskChild)?.GameObject;
        CopyBtn = GetUIComponent(CopyBtnChild)?.Transform;
        GrideText = GetUIComponent(GrideTextChild);
        GrideTextTran = GetUIComponent(GrideTextTranChild);
    }

    public override void InitView()
    {
        var game = AppRoot.Current;
        uiCamera = game?.UICamera;
        mainCamera = game?.MainCamera ?? Camera.Main;
        if (Data is UIGuidePageVo data)
            vo = data;
        fingerFollowTarget2D = null;
        fingerFollowTarget3D = null;
        fingerTran?.GameObject.SetActive(false);
        mask?.GameObject.SetActive(false);
        whileMask?.SetActive(false);
        GrideTextTran?.GameObject.SetActive(false);
        vo?.openCallBack?.Invoke();
    }

    public override void RemoveView()
    {
        StopTap();
        fingerFollowTarget2D = null;
        fingerFollowTarget3D = null;
    }

    public void SetFingerFollow3D(Transform target, bool isRev)
    {
        fingerFollowTarget2D = null;
        fingerFollowTarget3D = target;
        ShowFinger(isRev);
        Follow3D();
    }

    public void SetFingerFollow2D(Transform target, bool isRev)
    {
        fingerFollowTarget3D = null;
        fingerFollowTarget2D = target;
        ShowFinger(isRev);
        Follow2D();
    }

    private void ShowFinger(bool isRev)
    {
        if (fingerTran == null) return;
        fingerTran.GameObject.SetActive(true);
        fingerTran.Transform.LocalScale = new Vector3(isRev ? -1f : 1f, 1f, 0f);
        StartTap();
    }

    // A gentle press: the hand dips a little and comes back, over and over.
    private void StartTap()
    {
        if (_fingerIcon == null || _tap != null) return;
        var icon = _fingerIcon.Transform;
        icon.LocalPosition = Vector3.Zero;
        icon.LocalScale = Vector3.One;
        _tap = Tween.Sequence()
            .Append(icon.DoLocalMove(new Vector3(6f, -14f, 0f), 0.35f).SetEase(Ease.InOutSine))
            .Join(icon.DoScale(0.9f, 0.35f).SetEase(Ease.InOutSine))
            .Append(icon.DoLocalMove(Vector3.Zero, 0.35f).SetEase(Ease.InOutSine))
            .Join(icon.DoScale(1f, 0.35f).SetEase(Ease.InOutSine))
            .AppendInterval(0.3f)
            .SetLoops(-1);
    }

    private void StopTap()
    {
        _tap?.Kill();
        _tap = null;
    }

    protected override void Update()
    {
        if (fingerFollowTarget3D != null)
            Follow3D();
        else if (fingerFollowTarget2D != null)
            Follow2D();
    }

    private void Follow3D()
    {
        var target = fingerFollowTarget3D;
        if (target == null || target.GameObject.IsDestroyed)
        {
            LogManager.LogError("fingerFollowTarget3D为什么是空的检查");
            fingerFollowTarget3D = null;
            return;
        }
        var camera = mainCamera ?? Camera.Main;
        if (camera == null || fingerTran?.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent)
            return;
        Vector3 screen = camera.WorldToScreenPoint(target.Position);
        if (!parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out Vector2 local))
            return;
        Place(local);
        KeepTextOffSlots(camera, local);
    }

    /// <summary>
    /// Lowers the text panel when it would cover the waiting slots or their numbers (a group standing
    /// close under the slot row), as far as <see cref="TextMinOffsetY"/> above the followed point; when
    /// even that would cover them, the panel goes below the finger instead.
    /// </summary>
    private void KeepTextOffSlots(Camera camera, Vector2 local)
    {
        var text = GrideTextTran;
        var slots = LevelManager.Instance?.SlotsContro;
        if (text == null || slots == null || text.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent)
            return;
        float bottom = float.PositiveInfinity;
        foreach (var slot in slots.oneSlotContros)
        {
            if (slot.IsDestroyed || !slot.GameObject.ActiveInHierarchy) continue;
            var label = slot.numberText;
            // The number's lower edge, or the slot's centre when it shows none.
            var at = label != null ? label.Transform.Position - new Vector3(0f, 0f, label.Size * 0.5f) : slot.Transform.Position;
            Vector3 screen = camera.WorldToScreenPoint(at);
            if (screen.Z <= 0f || !parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var p)) continue;
            bottom = MathF.Min(bottom, p.Y);
        }
        if (float.IsPositiveInfinity(bottom)) return;
        float half = text.Rect.Height * 0.5f;
        float highest = bottom - SlotRowMargin - half;
        float y = highest >= local.Y + TextMinOffsetY
            ? MathF.Min(local.Y + TextOffsetY, highest)
            : local.Y - TextBelowGap - half;
        text.AnchoredPosition = new Vector2(text.AnchoredPosition.X, y);
    }

    private void Follow2D()
    {
        var target = fingerFollowTarget2D;
        if (target == null || target.GameObject.IsDestroyed)
        {
            fingerFollowTarget2D = null;
            return;
        }
        if (fingerTran?.Transform.Parent is not { } parent)
            return;
        Vector3 p = Vector3.Transform(target.Position, Matrix4x4.Invert(parent.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity);
        Place(new Vector2(p.X, p.Y));
    }

    private void Place(Vector2 local)
    {
        if (fingerTran == null) return;
        fingerTran.AnchoredPosition = local + FingerOffset;
        if (GrideTextTran != null)
            GrideTextTran.AnchoredPosition = new Vector2(GrideTextTran.AnchoredPosition.X, local.Y + TextOffsetY);
    }

    public void ShowGuideText(string str)
    {
        GrideTextTran?.GameObject.SetActive(true);
        if (GrideText != null) GrideText.text = str;
    }

    public void HideGuideText()
    {
        GrideTextTran?.GameObject.SetActive(false);
        if (GrideText != null) GrideText.text = "";
    }

    public void ActiveMask(bool active, bool isHole)
    {
        if (mask == null) return;
        mask.GameObject.SetActive(active);
        mask.Enabled = isHole;
    }

    public void SetMaskPosASize(Vector2 pos, Vector2 size)
    {
        if (mask?.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        rt.Transform.LocalPosition = new Vector3(pos, 0f);
        rt.SizeDelta = size;
    }

    public void ActiveWhileMask(bool active) => whileMask?.SetActive(active);

    /// <summary>
    /// A stand-in of an interface control under <see cref="CopyBtn"/>: a node with the control's
    /// rectangle at its place, carrying a new T (views are built from templates, not cloned).
    /// </summary>
    public T? CopyUIObject<T>(Component uiTemp) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(uiTemp);
        if (CopyBtn?.GameObject.GetComponent<RectTransform>() is not { } parent) return null;
        var source = uiTemp.GameObject.GetComponent<RectTransform>();
        var copy = Ui.CreateNode(uiTemp.GameObject.Name, parent, source?.Rect.Size ?? Vector2.Zero);
        copy.Transform.Position = uiTemp.Transform.Position;
        return copy.Add<T>();
    }

    public void ClearCopyObject()
    {
        if (CopyBtn != null) DeleteAllChildObjects(CopyBtn);
    }

    public static void DeleteAllChildObjects(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (Transform child in parent.Children.ToList())
            GameObject.DestroyImmediate(child.GameObject);
    }

    protected override void OnDestroy()
    {
        StopTap();
        base.OnDestroy();
    }
}
