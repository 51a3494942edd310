using Tuvix.Engine.Core;

namespace Tuvix.Core;

/// <summary>Array shuffles and picks, drawn from the engine's random numbers.</summary>
public static class ArrayUtil
{
    /// <summary>Fisher–Yates in place, from the last element down.</summary>
    public static void ShuffleArray<T>(T[] array)
    {
        for (int n = array.Length; n > 1; n--)
        {
            int k = Rng.Next(n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
    }

    /// <summary>A new shuffled array of every element except the one at <paramref name="ignoreIndex"/>.</summary>
    public static T[] ShuffleArray<T>(T[] array, int ignoreIndex)
    {
        if (ignoreIndex < 0 || ignoreIndex >= array.Length)
            throw new ArgumentOutOfRangeException(nameof(ignoreIndex), "Index is out of range.");
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, ignoreIndex);
        Array.Copy(array, ignoreIndex + 1, result, ignoreIndex, array.Length - ignoreIndex - 1);
        ShuffleArray(result);
        return result;
    }

    /// <summary>Up to <paramref name="n"/> distinct elements in random order; fewer when the array holds fewer distinct values.</summary>
    public static T[] GetDistinctElements<T>(T[] array, int n)
    {
        n = Math.Min(n, array.Length);
        if (n <= 0)
            return [];
        var copy = (T[])array.Clone();
        ShuffleArray(copy);
        var seen = new HashSet<T>();
        var result = new List<T>(n);
        foreach (T item in copy)
        {
            if (result.Count == n)
                break;
            if (seen.Add(item))
                result.Add(item);
        }
        return result.ToArray();
    }

    public static T[] ListToArr<T>(List<T>? list, bool reverse = false)
    {
        if (list == null)
        {
            LogManager.LogError("传入列表错误===");
            return [];
        }
        T[] result = list.ToArray();
        if (reverse)
            Array.Reverse(result);
        return result;
    }
}
