/*
 * Keeps callbacks that receive a value and runs them in the order they were added, handing each
 * the same argument.
 */
using Tuvix.Engine.Core;

namespace Tuvix.Engine.UI;

/// <summary>A list of callbacks taking a value (a toggle's state, a field's text, a scroll position).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        // Iterates over a copy, so a callback may add or remove listeners during the loop; such a
        // change counts from the next Invoke.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                Debug.LogError($"Exception in a UI callback: {ex}");
            }
        }
    }
}
