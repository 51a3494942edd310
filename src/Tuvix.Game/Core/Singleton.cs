using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>The world's instance of T, made by T's parameterless constructor on first read; a new world makes a new one.</summary>
public abstract class Singleton<T> where T : class, new()
{
    public static T Instance => WorldState.Current.Get<T>();
}
