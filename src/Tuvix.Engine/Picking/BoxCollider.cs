using System.Numerics;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Picking;

/// <summary>
/// A box for picking, in the object's local space (so it turns and scales with the transform), on the
/// object's <see cref="GameObject.Layer"/>. Only enabled colliders of active objects are hit.
/// </summary>
public sealed class BoxCollider : Component
{
    private GameObject? _owner;
    private int _version = int.MinValue;
    private Matrix4x4 _toLocal;
    private bool _invertible;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private Vector3 _worldCenter;
    private Vector3 _axisX, _axisY, _axisZ, _worldHalf;
    private float _radius;

    public BoxCollider() => Physics.Register(this);

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _version = int.MinValue;
        }
    }

    /// <summary>Edge lengths of the box in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _version = int.MinValue;
        }
    }

    public bool Enabled { get; set; } = true;

    /// <summary>Kept for the game's use; queries hit triggers while <see cref="Physics.QueriesHitTriggers"/> is on.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Position in the physics list (for removal in constant time).</summary>
    internal int Slot = -1;

    /// <summary>The owning object, or null when this collider was never attached (made with new, not AddComponent).</summary>
    internal GameObject? Owner
    {
        get
        {
            if (_owner != null) return _owner;
            try
            {
                _owner = GameObject;
            }
            catch (InvalidOperationException)
            {
                return null;
            }
            return _owner;
        }
    }

    /// <summary>True when queries should see this collider now.</summary>
    internal bool IsQueryable(int layerMask)
    {
        if (!Enabled || IsDestroyed) return false;
        var go = Owner;
        if (go == null || !go.ActiveInHierarchy) return false;
        if ((layerMask & (1 << (go.Layer & 31))) == 0) return false;
        return !IsTrigger || Physics.QueriesHitTriggers;
    }

    /// <summary>The world centre of the box.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            if (Owner == null) return Center;
            Refresh();
            return _worldCenter;
        }
    }

    private void Refresh()
    {
        var t = _owner!.Transform;
        // Reading the matrix first brings the whole parent chain up to date, so the version is current.
        var m = t.LocalToWorld;
        var v = t.Version;
        if (v == _version) return;
        _invertible = Matrix4x4.Invert(m, out _toLocal);
        _version = v;

        _worldCenter = Vector3.Transform(_center, m);
        var h = Vector3.Abs(_size) * 0.5f;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var lx = ax.Length();
        var ly = ay.Length();
        var lz = az.Length();
        _worldHalf = new Vector3(h.X * lx, h.Y * ly, h.Z * lz);
        _axisX = lx > 1e-12f ? ax / lx : Vector3.UnitX;
        _axisY = ly > 1e-12f ? ay / ly : Vector3.UnitY;
        _axisZ = lz > 1e-12f ? az / lz : Vector3.UnitZ;
        // Farthest corner (exact also when a rotated parent's uneven scale shears the box).
        var ex = ax * h.X;
        var ey = ay * h.Y;
        var ez = az * h.Z;
        _radius = MathF.Sqrt(MathF.Max(
            MathF.Max((ex + ey + ez).LengthSquared(), (ex + ey - ez).LengthSquared()),
            MathF.Max((ex - ey + ez).LengthSquared(), (-ex + ey + ez).LengthSquared())));
    }

    /// <summary>Casts a ray against this box alone (whatever its layer).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Enabled || IsDestroyed || Owner is not { ActiveInHierarchy: true }) return false;
        var len = ray.Direction.Length();
        if (len < 1e-12f || float.IsNaN(len)) return false;
        var dir = ray.Direction / len;
        if (!Intersect(ray.Origin, dir, maxDistance, out var distance, out var normal)) return false;
        hit = new RaycastHit { Collider = this, Distance = distance, Point = ray.Origin + dir * distance, Normal = normal };
        return true;
    }

    /// <summary>Ray (normalised direction) against the box; a ray that starts inside the box does not hit it.</summary>
    internal bool Intersect(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Refresh();
        if (!_invertible) return false;
        // Bounding sphere first.
        var oc = _worldCenter - origin;
        var along = Vector3.Dot(oc, dir);
        var r = _radius * 1.0001f + 1e-5f;
        if (along < -r || along - r > maxDistance) return false;
        if (oc.LengthSquared() - along * along > r * r) return false;
        var o = Vector3.Transform(origin, _toLocal);
        var d = Vector3.TransformNormal(dir, _toLocal);
        var half = Vector3.Abs(_size) * 0.5f;
        var min = _center - half;
        var max = _center + half;

        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (min[i] - oi) * inv;
            var t2 = (max[i] - oi) * inv;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        var n = Vector3.Zero;
        n[axis] = sign;
        // Normals go through the inverse transpose of the box's matrix.
        var wn = Vector3.TransformNormal(n, Matrix4x4.Transpose(_toLocal));
        var l = wn.Length();
        normal = l > 1e-12f ? wn / l : n;
        return true;
    }

    /// <summary>The box in world space as a centre, three unit axes and half extents along them.</summary>
    internal void GetWorldBox(out Vector3 center, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 half)
    {
        Refresh();
        center = _worldCenter;
        ax = _axisX;
        ay = _axisY;
        az = _axisZ;
        half = _worldHalf;
    }

    /// <summary>World centre and bounding-sphere radius.</summary>
    internal float GetWorldSphere(out Vector3 center)
    {
        Refresh();
        center = _worldCenter;
        return _radius;
    }

    internal override void OnRemoved() => Physics.Unregister(this);
}
