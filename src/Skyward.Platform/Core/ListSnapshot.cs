using System.Buffers;

namespace Skyward.Platform.Core;

/// <summary>
/// A copy of a list to walk while the callbacks it calls may change the list (a component that adds or removes
/// others in its OnEnable, a child that re-parents itself), in an array borrowed from the shared pool: turning a
/// node on and off makes no garbage. Dispose hands the array back, cleared.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public ListSnapshot(IReadOnlyList<T> list)
    {
        Count = list.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        for (var i = 0; i < Count; i++) _items[i] = list[i];
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose()
    {
        if (_items.Length == 0) return;
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
