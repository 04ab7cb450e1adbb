using System.Buffers;

namespace Pellivar.Engine.Core;

/// <summary>
/// A copy of a list in a rented array, so that code called while walking it may change the list,
/// without a new array each time. Dispose gives the array back; nested copies each rent their own.
/// </summary>
internal readonly struct PooledSnapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public PooledSnapshot(IReadOnlyList<T> list)
    {
        Count = list.Count;
        _items = ArrayPool<T>.Shared.Rent(Count);
        for (var i = 0; i < Count; i++) _items[i] = list[i];
    }

    public int Count { get; }

    public ReadOnlySpan<T>.Enumerator GetEnumerator() => new ReadOnlySpan<T>(_items, 0, Count).GetEnumerator();

    public void Dispose()
    {
        // Cleared so the pool holds no object alive.
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
