using System.Numerics;
using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;

namespace Tuvix.Scene;

/// <summary>
/// Turns the pointer into press, hold, release and cancel events for the level session and the
/// editor. In game mode nothing is raised unless the game is in play and the pointer is off the UI.
/// </summary>
public sealed class InputManager : SingletonMono<InputManager>
{
    public const float MapRayDistance = 100f;

    /// <summary>The camera looking at the board; the main camera when unset.</summary>
    public Camera? sceneCamera;

    /// <summary>The last board point found under the pointer.</summary>
    public Vector3 lastPosition;

    /// <summary>The layers that count as board for <see cref="GetSelectedMapPosition"/>.</summary>
    public LayerMask placementLayermask = Physics.DefaultRaycastLayers;

    /// <summary>Read the mouse (desktop) instead of the first touch.</summary>
    public bool UseMouse = true;

    public event Action? OnClicked;
    public event Action? OnHold;
    public event Action? OnClickUp;
    public event Action? OnExit;

    /// <summary>Removes every handler of the four events.</summary>
    public void ResetInput()
    {
        OnClicked = null;
        OnHold = null;
        OnClickUp = null;
        OnExit = null;
    }

    protected override void Update()
    {
        if (GameStateHelper.IsInGameMode)
        {
            if (!AppRoot.IsPlaying || IsPointerOverUI()) return;
        }
        if (UseMouse) HandleMouseInput();
        else HandleTouchInput();
    }

    /// <summary>One event for the first touch by its phase; a cancelled touch raises nothing.</summary>
    public void HandleTouchInput()
    {
        if (Input.TouchCount < 1) return;
        switch (Input.GetTouch(0).Phase)
        {
            case TouchPhase.Began:
                OnClicked?.Invoke();
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                OnHold?.Invoke();
                break;
            case TouchPhase.Ended:
                OnClickUp?.Invoke();
                break;
        }
    }

    /// <summary>Press, hold (also on the press frame), release, then cancel while the second button is held.</summary>
    public void HandleMouseInput()
    {
        if (Input.GetMouseButtonDown(0)) OnClicked?.Invoke();
        if (Input.GetMouseButton(0)) OnHold?.Invoke();
        if (Input.GetMouseButtonUp(0)) OnClickUp?.Invoke();
        if (Input.GetMouseButton(1)) OnExit?.Invoke();
    }

    public bool IsPointerOverUI() => Utils.IsPointerOverUIObject();

    /// <summary>The board point under the pointer, or the last one found when the pointer is off the board.</summary>
    public Vector3 GetSelectedMapPosition()
    {
        TryGetSelectedMapPosition(out var point);
        return point;
    }

    /// <summary>
    /// The board point under the pointer; false (and the last one found) when the pointer is off the
    /// board. The ray reaches as far as the camera sees, so a far corner of a large board counts.
    /// </summary>
    public bool TryGetSelectedMapPosition(out Vector3 point)
    {
        point = lastPosition;
        var cam = sceneCamera != null && !sceneCamera.IsDestroyed ? sceneCamera : Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Input.MousePosition with { Z = cam.NearClip });
        if (!Physics.Raycast(ray, out var hit, Math.Max(MapRayDistance, cam.FarClip), placementLayermask)) return false;
        lastPosition = point = hit.Point;
        return true;
    }
}
