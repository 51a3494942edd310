/*
 * Keeps the current world's colliders in a list and answers ray and box queries by testing them
 * one after another. Each collider stores its own list index in Slot, so Register, Unregister and
 * Reset must change the list and the slots together. A query first passes a collider through
 * Usable, which can remove it from the list mid-loop, and then through the geometry test: the
 * collider's own Intersect for rays, bounding spheres and then BoxesOverlap for boxes. Ray
 * directions are brought to unit length first, so hit distances are in world units.
 */
using System.Numerics;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Picking;

/// <summary>
/// Picking against <see cref="BoxCollider"/>s: ray casts (hits nearest first) and box overlaps. Colliders
/// live in one flat list; the NonAlloc queries allocate nothing.
/// </summary>
public static class Physics
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public bool QueriesHitTriggers = true;
        public List<BoxCollider> Colliders = new();
    }

    private static State S => WorldState.Current.Get<State>();

    /// <summary>
    /// Layer number, not a mask; shift 1 by it to get the bit.
    /// </summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast": the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// All 32 bits set. Box overlaps default to this, so unlike ray casts they also see the "Ignore
    /// Raycast" layer.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// World units by which two boxes must sink into each other along a face axis before they count
    /// as overlapping.
    /// </summary>
    private const float TouchTolerance = 1e-4f;

    private static List<BoxCollider> Colliders => S.Colliders;

    /// <summary>When false, queries skip colliders marked <see cref="BoxCollider.IsTrigger"/>.</summary>
    public static bool QueriesHitTriggers { get => S.QueriesHitTriggers; set => S.QueriesHitTriggers = value; }

    /// <summary>Number of registered colliders (diagnostics).</summary>
    public static int ColliderCount => Colliders.Count;

    /// <summary>
    /// Runs from the collider's constructor, before an owner exists, which is why queries have to
    /// check for one. A slot of 0 or more means already listed, so a second call does nothing.
    /// </summary>
    internal static void Register(BoxCollider c)
    {
        if (c.Slot >= 0) return;
        c.Slot = Colliders.Count;
        Colliders.Add(c);
    }

    internal static void Unregister(BoxCollider c)
    {
        var i = c.Slot;
        // The list belongs to the current world, so a slot kept from another one may be out of
        // range or point at a different collider. The identity test turns such a call into a
        // no-op.
        if (i < 0 || i >= Colliders.Count || !ReferenceEquals(Colliders[i], c)) return;
        var last = Colliders.Count - 1;
        // The last collider fills the gap, so nothing else shifts: removing slot 1 of 4 moves slot
        // 3 to slot 1. List order therefore changes on removal, and with it the slot numbers that
        // settle equal distances.
        if (i != last)
        {
            var moved = Colliders[last];
            Colliders[i] = moved;
            moved.Slot = i;
        }
        Colliders.RemoveAt(last);
        c.Slot = -1;
    }

    internal static void Reset()
    {
        // Slots are cleared before the list is emptied; a collider that kept its old slot would be
        // refused by a later Register.
        foreach (var c in Colliders) c.Slot = -1;
        Colliders.Clear();
        QueriesHitTriggers = true;
    }

    /// <summary>A collider that was made with <c>new</c> and never attached is dropped from the list.</summary>
    private static bool Usable(BoxCollider c, int i, int layerMask)
    {
        if (c.Owner == null)
        {
            // This shortens the list under the caller's loop and may put another collider at the
            // same index, so each loop over the colliders must allow for it.
            Unregister(c);
            return false;
        }
        return c.IsQueryable(layerMask);
    }

    // ---- ray casts -------------------------------------------------------------------------------

    /// <summary>The nearest hit along the ray, if any.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!Normalise(ray.Direction, out var dir)) return false;
        // Shrinks to the nearest distance so far, so Intersect itself turns down boxes farther
        // away. A box at exactly this distance still passes and goes to the tie rule below.
        var best = maxDistance;
        var found = false;
        // Walks downwards because a removal at i pulls in the last collider, which has been
        // visited already; none is skipped.
        for (int i = Colliders.Count - 1; i >= 0; i--)
        {
            if (i >= Colliders.Count) continue;
            var c = Colliders[i];
            if (!Usable(c, i, layerMask)) continue;
            if (!c.Intersect(ray.Origin, dir, best, out var d, out var n)) continue;
            // Equal distances keep the collider registered first.
            if (found && d == best && c.Slot > hit.Collider!.Slot) continue;
            best = d;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = d, Point = ray.Origin + dir * d, Normal = n };
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        if (!Normalise(ray.Direction, out var dir)) return Array.Empty<RaycastHit>();
        for (int i = Colliders.Count - 1; i >= 0; i--)
        {
            if (i >= Colliders.Count) continue;
            var c = Colliders[i];
            if (!Usable(c, i, layerMask)) continue;
            if (c.Intersect(ray.Origin, dir, maxDistance, out var d, out var n))
            {
                list.Add(new RaycastHit { Collider = c, Distance = d, Point = ray.Origin + dir * d, Normal = n });
            }
        }
        var hits = list.ToArray();
        // Array.Sort is not stable, so the slot comparison is what fixes the order of hits at
        // equal distance.
        Array.Sort(hits, static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.Slot.CompareTo(b.Collider!.Slot));
        return hits;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with hits nearest first and returns their count; when there are more hits
    /// than room, the nearest ones are kept. Entries past the count are left as they were.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var cap = results.Length;
        // An empty array must leave here: it would count as full at once, and the farthest kept
        // hit would be read at index -1.
        if (cap == 0 || !Normalise(ray.Direction, out var dir)) return 0;
        var count = 0;
        for (int i = Colliders.Count - 1; i >= 0; i--)
        {
            if (i >= Colliders.Count) continue;
            var c = Colliders[i];
            if (!Usable(c, i, layerMask)) continue;
            // Once full, only hits nearer than the farthest kept one matter.
            var limit = count == cap ? results[cap - 1].Distance : maxDistance;
            if (!c.Intersect(ray.Origin, dir, limit, out var d, out var n)) continue;
            // Insertion into a sorted array: start at the first free entry, or at the farthest hit
            // when full, and shift farther hits up. With room for two and 3 and 7 kept, a hit at 5
            // replaces the 7; a hit at 1 then drops the 5 and moves the 3 up.
            var j = count < cap ? count : cap - 1;
            // Intersect lets a hit at exactly the limit through, so a tie with the farthest kept
            // hit is settled here by slot.
            if (count == cap && !Before(d, c, results[j])) continue;
            while (j > 0 && Before(d, c, results[j - 1]))
            {
                results[j] = results[j - 1];
                j--;
            }
            results[j] = new RaycastHit { Collider = c, Distance = d, Point = ray.Origin + dir * d, Normal = n };
            if (count < cap) count++;
        }
        return count;
    }

    /// <summary>
    /// The same order as the sort in RaycastAll, nearer first and then lower slot, so both queries
    /// rank hits alike.
    /// </summary>
    private static bool Before(float distance, BoxCollider c, in RaycastHit other) =>
        distance < other.Distance || (distance == other.Distance && c.Slot < other.Collider!.Slot);

    private static bool Normalise(Vector3 v, out Vector3 unit)
    {
        var len = v.Length();
        // A NaN length passes the first comparison, and an overflowing one is infinite; the finite
        // test catches both, and the query then reports no hit.
        if (len < 1e-12f || !float.IsFinite(len))
        {
            unit = default;
            return false;
        }
        unit = v / len;
        return true;
    }

    // ---- box overlaps ----------------------------------------------------------------------------

    /// <summary>Colliders that overlap a box (centre, half extents, rotation); touching faces do not count.</summary>
    public static BoxCollider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers)
    {
        var list = new List<BoxCollider>();
        Overlap(center, halfExtents, orientation, layerMask, list, null);
        return list.ToArray();
    }

    public static BoxCollider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>Fills <paramref name="results"/> with overlapping colliders and returns their count (at most its length).</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, BoxCollider[] results, Quaternion orientation, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(center, halfExtents, orientation, layerMask, null, results);
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, BoxCollider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    /// <summary>
    /// Shared by both kinds of overlap query: callers pass either a list, which grows, or an array,
    /// which caps the count.
    /// </summary>
    private static int Overlap(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<BoxCollider>? list, BoxCollider[]? array)
    {
        // Normalising a zero quaternion, such as default, would give NaN axes, so it is read as no
        // rotation.
        var q = orientation.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(orientation);
        var a0 = Vector3.Transform(Vector3.UnitX, q);
        var a1 = Vector3.Transform(Vector3.UnitY, q);
        var a2 = Vector3.Transform(Vector3.UnitZ, q);
        var ha = Vector3.Abs(halfExtents);
        // Half the box's diagonal, the radius of its bounding sphere: half extents (1, 2, 2) give
        // 3.
        var reachA = ha.Length();
        var count = 0;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Usable(c, i, layerMask))
            {
                // Walking upwards, a removal puts the unvisited last collider at i, so step back
                // and test that index again. If the removed one was itself last, the loop simply
                // ends.
                if (i < Colliders.Count && !ReferenceEquals(Colliders[i], c)) i--;
                continue;
            }
            // Bounding spheres first: most boxes are far away.
            var reach = reachA + c.GetWorldSphere(out var sphereCenter);
            if (Vector3.DistanceSquared(center, sphereCenter) >= reach * reach) continue;
            c.GetWorldBox(out var cb, out var b0, out var b1, out var b2, out var hb);
            if (!BoxesOverlap(center, a0, a1, a2, ha, cb, b0, b1, b2, hb)) continue;
            if (array != null)
            {
                // Stops at the first overlap that does not fit, so the array holds those earliest
                // in the list, not the nearest.
                if (count >= array.Length) break;
                array[count] = c;
            }
            list?.Add(c);
            count++;
        }
        return count;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxesOverlap(Vector3 ca, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 ha,
        Vector3 cb, Vector3 b0, Vector3 b1, Vector3 b2, Vector3 hb)
    {
        const float eps = 1e-6f;
        Span<Vector3> a = stackalloc Vector3[3] { a0, a1, a2 };
        Span<Vector3> b = stackalloc Vector3[3] { b0, b1, b2 };
        Span<float> hA = stackalloc float[3] { ha.X, ha.Y, ha.Z };
        Span<float> hB = stackalloc float[3] { hb.X, hb.Y, hb.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                // Entry i * 3 + j is the cosine between A's axis i and B's axis j, so a row
                // belongs to A and a column to B.
                r[i * 3 + j] = Vector3.Dot(a[i], b[j]);
                // The small addition matters when edges are nearly parallel: their cross product
                // is almost zero, and rounding alone could otherwise look like a gap.
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        var d = cb - ca;
        // The offset between centres in A's own axes.
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a0), Vector3.Dot(d, a1), Vector3.Dot(d, a2) };

        // Face axes of A and of B: touching counts as apart.
        for (int i = 0; i < 3; i++)
        {
            var rb = hB[0] * ar[i * 3] + hB[1] * ar[i * 3 + 1] + hB[2] * ar[i * 3 + 2];
            // Apart when the centre distance on this axis reaches the two half widths less the
            // tolerance. Aligned unit cubes 1 apart have a limit of about 0.9999, so they only
            // touch; at 0.9998 they overlap.
            if (MathF.Abs(t[i]) >= hA[i] + rb - TouchTolerance) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            var ra = hA[0] * ar[j] + hA[1] * ar[3 + j] + hA[2] * ar[6 + j];
            // Projects the offset onto B's axis j by way of its coordinates in A.
            var tb = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tb) >= ra + hB[j] - TouchTolerance) return false;
        }
        // Edge-edge axes A_i x B_j.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The cross product is not brought to unit length; both sides of the test scale
                // with it, so the comparison holds without a square root.
                var ra = hA[i1] * ar[i2 * 3 + j] + hA[i2] * ar[i1 * 3 + j];
                var rb = hB[j1] * ar[i * 3 + j2] + hB[j2] * ar[i * 3 + j1];
                var tt = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tt) > ra + rb) return false;
            }
        }
        // None of the 15 axes (3 + 3 + 9) shows a gap.
        return true;
    }
}
