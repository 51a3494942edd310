namespace Tuvix.Core;

/// <summary>A process-wide instance of T, made by T's parameterless constructor on first read.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();

    /// <summary>Forgets the instance; the next <see cref="Instance"/> makes a new one. For the world reset only.</summary>
    internal static void ResetInstance() => _instance = null;
}
