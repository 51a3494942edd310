namespace Tuvix.Core;

/// <summary>A FIFO pool of spare objects; a new one is made when none is spare.</summary>
public sealed class MyQueue<T> where T : new()
{
    private Queue<T>? _queue = new();

    public int Count => _queue?.Count ?? 0;

    public T Dequeue() => _queue is { Count: > 0 } ? _queue.Dequeue() : new T();

    public void Enqueue(T item) => (_queue ??= new Queue<T>()).Enqueue(item);

    public void Destroy()
    {
        _queue?.Clear();
        _queue = null;
    }
}
