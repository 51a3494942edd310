namespace Tuvix.Core;

/// <summary>
/// The implementation of <typeparamref name="T"/>, an interface that a lower folder owns for what it
/// needs from a higher one. The composition root links each such interface once, when the game loads.
/// </summary>
public static class Link<T> where T : class
{
    // Process-wide wiring, set once at load; what the provider returns belongs to the current world.
    private static Func<T?>? _provider;

    /// <summary>The current implementation; null when there is none now or nothing was linked.</summary>
    public static T? Current => _provider?.Invoke();

    /// <summary>The current implementation; fails with a clear message when there is none.</summary>
    public static T Required => Current ?? throw new InvalidOperationException($"nothing provides {typeof(T).Name} now (the composition root links it at load)");

    /// <summary>Links the interface to its provider (the composition root, at load).</summary>
    public static void To(Func<T?> provider) => _provider = provider ?? throw new ArgumentNullException(nameof(provider));
}
