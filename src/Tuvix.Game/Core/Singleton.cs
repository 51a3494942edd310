namespace Tuvix.Core;

/// <summary>A process-wide instance of T, made by T's parameterless constructor on first read.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();
}
