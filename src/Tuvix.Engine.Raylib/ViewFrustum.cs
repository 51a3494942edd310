using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;

namespace Tuvix.Engine.Raylib;

/// <summary>The camera's view volume in engine space, for skipping pieces that are wholly off screen.</summary>
internal struct ViewFrustum
{
    private Vector3 _eye, _forward, _right, _up;
    private float _near, _far;
    private bool _orthographic;
    private float _halfHeight, _halfWidth;
    // Perspective side planes as (cos, sin) of the half angles.
    private float _cosY, _sinY, _cosX, _sinX;

    public static ViewFrustum Of(Camera camera, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up)
    {
        var f = new ViewFrustum
        {
            _eye = eye,
            _forward = forward,
            _right = right,
            _up = up,
            _near = camera.NearClip,
            _far = camera.FarClip,
            _orthographic = camera.Orthographic,
        };
        var aspect = Camera.Aspect;
        if (camera.Orthographic)
        {
            f._halfHeight = camera.OrthographicSize;
            f._halfWidth = camera.OrthographicSize * aspect;
        }
        else
        {
            var ty = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
            var ay = MathF.Atan(ty);
            var ax = MathF.Atan(ty * aspect);
            (f._sinY, f._cosY) = MathF.SinCos(ay);
            (f._sinX, f._cosX) = MathF.SinCos(ax);
        }
        return f;
    }

    /// <summary>False when a sphere lies wholly outside the view (true when unsure).</summary>
    public readonly bool MaySee(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        var z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        var x = MathF.Abs(Vector3.Dot(d, _right));
        var y = MathF.Abs(Vector3.Dot(d, _up));
        if (_orthographic) return x - radius <= _halfWidth && y - radius <= _halfHeight;
        // Signed distance to the side planes through the eye.
        return y * _cosY - z * _sinY <= radius && x * _cosX - z * _sinX <= radius;
    }

    /// <summary>A sphere round everything a renderer with this world matrix draws of a mesh that fits in <paramref name="localRadius"/>.</summary>
    public static (Vector3 Centre, float Radius) Bounds(in Matrix4x4 m, float localRadius)
    {
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return (m.Translation, localRadius * scale);
    }
}
