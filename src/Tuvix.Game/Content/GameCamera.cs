using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;

namespace Tuvix.Content;

/// <summary>
/// Keeps the camera at the game's angle (looking down the board toward the lanes) and moves it back
/// just far enough that the board, the slot row and the lanes fit the window, whatever its size.
/// </summary>
public sealed class GameCamera : Behaviour
{
    public float Pitch = 66f;
    public float FieldOfView = 30f;

    /// <summary>Share of the screen kept free at the left and right edges.</summary>
    public float Margin = 0.02f;

    /// <summary>Share of the screen kept free at the top (under the level bar) and at the bottom (the booster buttons).</summary>
    public float TopMargin = 0.06f;

    public float BottomMargin = 0.14f;

    /// <summary>Share of the screen at the top kept free of the seat count over the farthest bus (the level bar's height).</summary>
    public float LabelTopMargin = 0.083f;

    private Vector3 _label;

    /// <summary>The top of the seat count over the farthest bus, as the last framing placed it.</summary>
    public Vector3 SeatLabelTop => _label;

    /// <summary>Size in cells of the level's own board, which the camera frames with the slots and lanes.</summary>
    public int BoardWidth = BoardLayout.BoardWidth;

    public int BoardHeight = BoardLayout.BoardHeight;

    /// <summary>The lanes the level uses (the camera frames the farthest of them).</summary>
    public RoadCount Lanes = RoadCount.三条路;

    public RoadRotation Rotation = RoadRotation.横;

    private int _fittedWidth = -1, _fittedHeight = -1;

    /// <summary>After every framing (a new board or a new window size).</summary>
    public event Action? Fitted;

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        if (Screen.Width != _fittedWidth || Screen.Height != _fittedHeight) Fit();
    }

    /// <summary>Frames a board of <paramref name="width"/> × <paramref name="height"/> cells on <paramref name="lanes"/> from now on.</summary>
    public void Frame(int width, int height, RoadCount lanes, RoadRotation rotation = RoadRotation.横)
    {
        BoardWidth = width;
        BoardHeight = height;
        Lanes = lanes;
        Rotation = rotation;
        Fit();
    }

    public void Fit()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        cam.FieldOfView = FieldOfView;
        Transform.LocalEulerAngles = new Vector3(Pitch, 0f, 0f);
        var points = BoardLayout.ViewPoints(BoardWidth, BoardHeight, Lanes, Rotation).ToArray();
        // The top of the seat count over the farthest bus.
        float labelHalf = BoardLayout.SeatLabelSize * BoardLayout.LabelScale(BoardLayout.RigFor(BoardWidth, BoardHeight).Scale) / 2f;
        _label = BoardLayout.SeatLabelPoint(BoardWidth, BoardHeight, Lanes, Rotation) + Transform.Up * labelHalf;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var target = (min + max) / 2f;
        var forward = Transform.Forward;

        // Walk the aim point along z and the distance until every point fits; of the aims that fit at the
        // nearest distance, take the middle one, so a framing bound by the width sits centred in the height.
        const float step = 0.25f;
        var distances = new List<(float Shift, float Distance)>();
        float bestDistance = float.MaxValue;
        for (float shift = -12f; shift <= 12f; shift += step)
        {
            float lo = 5f, hi = 200f;
            var aim = target + new Vector3(0f, 0f, shift);
            if (!Fits(cam, aim, forward, hi, points)) continue;
            for (int i = 0; i < 30; i++)
            {
                float mid = (lo + hi) / 2f;
                if (Fits(cam, aim, forward, mid, points)) hi = mid;
                else lo = mid;
            }
            distances.Add((shift, hi));
            bestDistance = Math.Min(bestDistance, hi);
        }
        if (distances.Count > 0)
        {
            float first = float.MaxValue, last = float.MinValue;
            foreach (var (shift, distance) in distances)
            {
                if (distance > bestDistance * 1.002f) continue;
                first = Math.Min(first, shift);
                last = Math.Max(last, shift);
            }
            float bestShift = (first + last) / 2f;
            float lo = bestDistance, hi = 200f;
            var aim = target + new Vector3(0f, 0f, bestShift);
            for (int i = 0; i < 30 && !Fits(cam, aim, forward, lo, points); i++)
            {
                float mid = (lo + hi) / 2f;
                if (Fits(cam, aim, forward, mid, points)) hi = mid;
                else lo = mid;
            }
            float d = Fits(cam, aim, forward, lo, points) ? lo : hi;
            Transform.Position = aim - forward * d;
        }
        _fittedWidth = Screen.Width;
        _fittedHeight = Screen.Height;
        Fitted?.Invoke();
    }

    /// <summary>
    /// The nearest x right of <paramref name="fromX"/> at which a thing of <paramref name="radius"/> at height
    /// <paramref name="y"/> and depth <paramref name="z"/> is wholly right of the window's edge.
    /// </summary>
    public float OffScreenX(float fromX, float y, float z, float radius)
    {
        var cam = GetComponent<Camera>();
        if (cam == null || Screen.Width <= 0) return fromX;
        bool Off(float x)
        {
            var s = cam.WorldToScreenPoint(new Vector3(x - radius, y, z));
            return s.Z > cam.NearClip && s.X > Screen.Width;
        }
        float lo = fromX, hi = fromX + 1000f;
        if (Off(lo)) return lo;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Off(mid)) hi = mid;
            else lo = mid;
        }
        return hi;
    }

    private bool Fits(Camera cam, Vector3 aim, Vector3 forward, float distance, Vector3[] points)
    {
        Transform.Position = aim - forward * distance;
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            if (s.Z <= cam.NearClip) return false;
            float x = s.X / Screen.Width, y = s.Y / Screen.Height;
            if (x < Margin || x > 1f - Margin || y < BottomMargin || y > 1f - TopMargin) return false;
        }
        var label = cam.WorldToScreenPoint(_label);
        return label.Z > cam.NearClip && label.Y / Screen.Height <= 1f - LabelTopMargin;
    }
}
