using System.Reflection.Emit;
using System.Runtime.InteropServices;
using SharpFuzz.Common;

namespace Tuvix.Fuzz;

/// <summary>
/// The 64 KiB edge-hit map the instrumented code writes through <see cref="Trace.SharedMem"/>, with
/// AFL's hit-count buckets and a map of the buckets ever seen.
/// </summary>
internal sealed class CoverageMap : IDisposable
{
    public const int Size = 1 << 16;

    private static readonly byte[] Zeros = new byte[Size];
    private static readonly byte[] BucketOf = MakeBuckets();

    private readonly IntPtr _memory;
    private readonly byte[] _hits = new byte[Size];
    private readonly byte[] _seen = new byte[Size];

    public CoverageMap()
    {
        _memory = Marshal.AllocHGlobal(Size);
        SetSharedMemory(_memory);
        Clear();
    }

    /// <summary>Edges seen at least once.</summary>
    public int Edges { get; private set; }

    public void Clear()
    {
        Marshal.Copy(Zeros, 0, _memory, Size);
        Trace.PrevLocation = 0;
    }

    /// <summary>Folds the last run's hits into the seen map; true when a new edge or hit bucket showed up.</summary>
    public bool Merge()
    {
        Marshal.Copy(_memory, _hits, 0, Size);
        bool fresh = false;
        for (int i = 0; i < Size; i++)
        {
            byte hit = _hits[i];
            if (hit == 0)
                continue;
            byte bucket = BucketOf[hit];
            if ((_seen[i] & bucket) != bucket)
            {
                if (_seen[i] == 0)
                    Edges++;
                _seen[i] |= bucket;
                fresh = true;
            }
        }
        return fresh;
    }

    public void Dispose()
    {
        SetSharedMemory(IntPtr.Zero);
        Marshal.FreeHGlobal(_memory);
    }

    private static byte[] MakeBuckets()
    {
        var buckets = new byte[256];
        for (int n = 1; n < 256; n++)
        {
            buckets[n] = n switch
            {
                1 => 1,
                2 => 2,
                3 => 4,
                <= 7 => 8,
                <= 15 => 16,
                <= 31 => 32,
                <= 127 => 64,
                _ => 128,
            };
        }
        return buckets;
    }

    // The field is a byte pointer; a tiny IL stub stores a native int into it without unsafe code.
    private static void SetSharedMemory(IntPtr memory)
    {
        var field = typeof(Trace).GetField(nameof(Trace.SharedMem))!;
        var method = new DynamicMethod("SetSharedMem", null, [typeof(IntPtr)], typeof(CoverageMap).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Stsfld, field);
        il.Emit(OpCodes.Ret);
        ((Action<IntPtr>)method.CreateDelegate(typeof(Action<IntPtr>)))(memory);
    }
}
