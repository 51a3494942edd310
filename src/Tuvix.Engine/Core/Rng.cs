using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Core;

/// <summary>The one source of random numbers; <see cref="Seed"/> makes runs repeatable.</summary>
public static class Rng
{
#pragma warning disable RS0030 // the single sanctioned random generator
    // Held by the host: a world reset keeps it.
    private sealed class HostState
    {
        public Random Shared = new();
        public Random Rules = new();
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    public static Random Shared { get => H.Shared; private set => H.Shared = value; }

    /// <summary>
    /// The numbers the game's rules draw (which colours a refresh swaps, which group an automatic tap
    /// takes), apart from those of the looks: an effect that draws more or fewer of them cannot move
    /// the rules' ones. <see cref="Seed"/> seeds both.
    /// </summary>
    public static Random Rules { get => H.Rules; private set => H.Rules = value; }

    public static void Seed(int seed)
    {
        Shared = new Random(seed);
        Rules = new Random(seed);
    }

    public static void Unseed()
    {
        Shared = new Random();
        Rules = new Random();
    }
#pragma warning restore RS0030

    /// <summary>0 (inclusive) to <paramref name="max"/> (exclusive).</summary>
    public static int Next(int max) => Shared.Next(max);

    /// <summary><paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive).</summary>
    public static int Next(int min, int max) => Shared.Next(min, max);

    public static float NextFloat() => (float)Shared.NextDouble();

    /// <summary>A float between a and b, both inclusive.</summary>
    public static float Range(float a, float b) => a + (b - a) * NextFloat();

    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Shared.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
