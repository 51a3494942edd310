using System.Numerics;
using Tuvix.Authoring;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;

namespace Tuvix.Content;

/// <summary>Frames the editor's whole board, at any size, in the part of the window between the header and the inspector.</summary>
public sealed class EditorCamera : Behaviour
{
    public LevelEditor? Editor;
    public float Pitch = 72f;
    public float FieldOfView = 35f;

    /// <summary>Screen share (from the bottom) where the board area starts and ends.</summary>
    public float Bottom = 0.54f, Top = 0.915f;

    private int _w = -1, _h = -1, _bw = -1, _bl = -1;

    protected override void LateUpdate()
    {
        var e = Editor;
        if (Screen.Width != _w || Screen.Height != _h || (e != null && (e.WidthSize != _bw || e.LengthSize != _bl))) Fit();
    }

    public void Fit()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        int width = Editor?.WidthSize ?? 18, length = Editor?.LengthSize ?? 24;
        cam.FieldOfView = FieldOfView;
        Transform.LocalEulerAngles = new Vector3(Pitch, 0f, 0f);
        float hx = width / 2f + 0.5f, hz = length / 2f + 0.5f;
        Vector3[] points = [new(-hx, 0f, -hz), new(hx, 0f, -hz), new(-hx, 0f, hz), new(hx, 0f, hz)];
        var forward = Transform.Forward;
        float bestDistance = float.MaxValue, bestShift = 0f;
        // With the board off the screen's centre, fitting is not monotonic in the distance: scan up
        // from close by, then refine the first distance that fits.
        for (float shift = -150f; shift <= 150f; shift += 1f)
        {
            var aim = new Vector3(0f, 0f, shift);
            for (float d = 2f; d <= 400f && d < bestDistance; d += 2f)
            {
                if (!Fits(cam, aim, forward, d, points)) continue;
                float lo = d - 2f, hi = d;
                for (int i = 0; i < 12; i++)
                {
                    float mid = (lo + hi) / 2f;
                    if (Fits(cam, aim, forward, mid, points)) hi = mid;
                    else lo = mid;
                }
                bestDistance = hi;
                bestShift = shift;
                break;
            }
        }
        if (bestDistance < float.MaxValue) Transform.Position = new Vector3(0f, 0f, bestShift) - forward * bestDistance;
        _w = Screen.Width;
        _h = Screen.Height;
        _bw = width;
        _bl = length;
    }

    private bool Fits(Camera cam, Vector3 aim, Vector3 forward, float distance, Vector3[] points)
    {
        Transform.Position = aim - forward * distance;
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            if (s.Z <= cam.NearClip) return false;
            float x = s.X / Screen.Width, y = s.Y / Screen.Height;
            if (x < 0.02f || x > 0.98f || y < Bottom || y > Top) return false;
        }
        return true;
    }
}
