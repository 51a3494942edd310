using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using Nimbra.Utils;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;

namespace Tuvix.Scene;

public sealed partial class LevelManager
{
    public const float SwapPulseScale = 1.1f;
    public const float SwapPulseDuration = 0.1f;
    public const float SwapRowInterval = 0.1f;
    public const int SwapPartnerDraws = 20;

    /// <summary>A swapped person shows bright this long when its row's turn comes...</summary>
    public const float SwapFlashHold = 0.1f;

    /// <summary>...and then fades into its new colour over this long.</summary>
    public const float SwapFlashFade = 0.3f;

    /// <summary>Sparks thrown up over each swapped person.</summary>
    public const int SwapSparksPerMan = 3;

    private ParticleEffect? _swapSparks;

    protected override void OnEnable() =>
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventID_ColorRegionUnit2X2_Update, ObjectIds.Of(this), OnColorRefionUnitUpdate);

    protected override void OnDisable() => PubSubManager.Instance.unRegister(ObjectIds.Of(this));

    /// <summary>Recolours every person of the given units from its unit's exit flag.</summary>
    public void OnColorRefionUnitUpdate(object? data)
    {
        if (data is not List<ColorRegionUnit2X2> units) return;
        foreach (var unit in units)
        {
            foreach (var piece in unit.GridPieces)
            {
                var man = piece.ManEntity;
                if (man != null && !man.IsDestroyed) man.UpdateMatByColor(unit.IsHasExit);
            }
        }
    }

    /// <summary>
    /// Lifts the people of the given units off the board with the saucer; when they hold nobody the
    /// armed saucer is cancelled and its item returned.
    /// </summary>
    public void PlayUFO(List<ColorRegionUnit2X2> colorRegionUnit2X2S)
    {
        var all = new List<ManEntity>();
        foreach (var unit in colorRegionUnit2X2S)
        {
            var mans = unit.ReleaseMans(Link<IBoardSession>.Current?.GetLevelData(), this);
            GlobalConfig.RunManCount += mans.Count;
            all.AddRange(mans);
        }
        if (all.Count == 0)
        {
            Link<IBoardSession>.Current?.CheckIsOnUseUfo();
            return;
        }
        UFOMovement.Instance?.AbsorbMan(all);
    }

    /// <summary>
    /// Exchanges the colours of pairs of regions with the same layer and size, so that the people per
    /// colour and layer stay the same, then rebuilds the 2×2 units. Nothing happens while no bus can
    /// take people.
    /// </summary>
    public void RefreshMan()
    {
        if (Traffic is not { AnyBusCanGo: true })
        {
            NimbraLogger.Log("这个时候没车啊!?", NimbraLogger.LogColor.Red);
            return;
        }
        var level = Link<IBoardSession>.Current?.GetLevelData();
        if (level == null) return;
        var regions = level.GetSameColorLayerRegions(true);
        var buckets = new OrderedDictionary<(int Layer, int Count), List<ColorRegionUnit>>();
        foreach (var unit in regions)
        {
            var key = BucketKey(unit);
            if (!buckets.TryGetValue(key, out var bucket)) buckets.Add(key, bucket = new List<ColorRegionUnit>());
            bucket.Add(unit);
        }

        foreach (var r1 in regions)
        {
            if (r1.isTunelRegin || !level.HasExitConnection(r1)) continue;
            var bucket = buckets[BucketKey(r1)];
            if (bucket.Count < 2) continue;
            var r2 = bucket[Rng.Rules.Next(bucket.Count)];
            bucket.Remove(r1);
            bucket.Remove(r2);
            ChangeRegioMan(r1, r2);
            break;
        }

        foreach (var bucket in buckets.Values)
        {
            while (bucket.Count >= 2)
            {
                var r1 = bucket[^1];
                bucket.RemoveAt(bucket.Count - 1);
                int pick = 0;
                for (int draw = 0; draw < SwapPartnerDraws; draw++)
                {
                    pick = Rng.Rules.Next(bucket.Count);
                    if (pick == 0 || bucket[pick].Color == r1.Color) break;
                }
                var r2 = bucket[pick];
                bucket.RemoveAt(pick);
                ChangeRegioMan(r1, r2);
            }
        }
        level.GroupGridsInto2x2();
    }

    private static (int, int) BucketKey(ColorRegionUnit unit) =>
        (unit.LayerLevel, unit.isTunelRegin ? unit.TunelReginManNumber : unit.GridPieces.Count);

    /// <summary>Exchanges the colours of two units; both swaps run side by side.</summary>
    public void ChangeRegioMan(ColorRegionUnit? regionUnit1, ColorRegionUnit? regionUnit2)
    {
        if (regionUnit1 == null || regionUnit2 == null)
        {
            Debug.LogWarning("尝试交换空区域单元");
            return;
        }
        var first = regionUnit1.isTunelRegin && regionUnit1.tunleRegin != null ? regionUnit1.tunleRegin.ColorType : regionUnit1.Color;
        var second = regionUnit2.isTunelRegin && regionUnit2.tunleRegin != null ? regionUnit2.tunleRegin.ColorType : regionUnit2.Color;
        SwapRegionColor(regionUnit1, second);
        SwapRegionColor(regionUnit2, first);
    }

    public void SwapRegionColor(ColorRegionUnit regionUnit, ColorType newColor) =>
        StartCoroutine(IESwapRegionColor(regionUnit, newColor));

    /// <summary>
    /// Writes the new colour into the unit's records at once (the routine's first step runs when it is
    /// started), then pulses its people row by row from the highest z, 0.1 s apart: each person of the
    /// row flashes bright, fades into its new colour and throws a few sparks.
    /// </summary>
    public IEnumerator IESwapRegionColor(ColorRegionUnit regionUnit, ColorType newColor)
    {
        if (regionUnit.isTunelRegin)
        {
            if (regionUnit.tunleRegin != null) regionUnit.tunleRegin.ColorType = newColor;
            yield break;
        }
        foreach (var piece in regionUnit.GridPieces)
        {
            piece.GridData.ColorType = newColor;
            var man = piece.ManEntity;
            if (man != null) man.ManData.ColorType = newColor;
        }
        var rows = new SortedDictionary<int, List<GridPiece>>(Comparer<int>.Create(static (a, b) => b.CompareTo(a)));
        foreach (var piece in regionUnit.GridPieces)
        {
            int z = piece.GridData.GridPosition.z;
            if (!rows.TryGetValue(z, out var row)) rows[z] = row = new List<GridPiece>();
            row.Add(piece.Piece);
        }
        foreach (var row in rows.Values)
        {
            foreach (var piece in row)
            {
                var man = piece.ManEntity;
                if (man == null || man.IsDestroyed) continue;
                var t = man.Transform;
                t.DoScale(SwapPulseScale, SwapPulseDuration).OnComplete(() =>
                {
                    if (!t.GameObject.IsDestroyed) t.DoScale(1f, SwapPulseDuration);
                });
                if (!man.ManData.IsWenHao)
                {
                    man.UpdateMatByColor(true);
                    man.FlashLook(SwapFlashHold, SwapFlashFade);
                }
                Sparkle(t.Position);
            }
            yield return new WaitForSeconds(SwapRowInterval);
        }
    }

    /// <summary>Throws a few bright sparks up from above a person's head.</summary>
    private void Sparkle(Vector3 at)
    {
        if (_swapSparks == null || _swapSparks.IsDestroyed)
        {
            var node = new GameObject("SwapSparks", Transform);
            _swapSparks = node.AddComponent<ParticleEffect>();
            _swapSparks.BurstCount = 0;
            _swapSparks.LocalDirection = false;
            _swapSparks.Direction = Vector3.UnitY;
            _swapSparks.Spread = 80f;
            _swapSparks.Speed = 2.6f;
            _swapSparks.Gravity = 3f;
            _swapSparks.Lifetime = 0.45f;
            _swapSparks.StartSize = 0.3f;
            _swapSparks.EndSizeFactor = 0.1f;
            _swapSparks.Palette = [.. SparkColors];
        }
        _swapSparks.Transform.Position = at + new Vector3(0f, SparkHeight, 0f);
        _swapSparks.Emit(SwapSparksPerMan);
    }

    private const float SparkHeight = 1.2f;

    private static readonly ImmutableArray<Color> SparkColors = [Color.White, new(1f, 0.95f, 0.55f), new(1f, 1f, 0.85f)];
}
