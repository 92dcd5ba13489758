using Skyward.Platform.Diagnostics;

namespace Skyward.Platform.Core;

/// <summary>
/// Components receiving one callback, kept sorted by execution order then by wake order. Removal during a
/// pass leaves a hole that is compacted after the pass; additions during a pass run from the next pass on.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Entry> _items = new();
    private bool _running;
    private bool _holes;

    private struct Entry
    {
        public Component? Component;
        public int Order;
        public long Sequence;
    }

    public int Count => _items.Count;

    public void Add(Component c, int order)
    {
        var e = new Entry { Component = c, Order = order, Sequence = c.Sequence };
        var lo = 0;
        var hi = _items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            var m = _items[mid];
            if (m.Order < order || (m.Order == order && m.Sequence <= c.Sequence)) lo = mid + 1;
            else hi = mid;
        }
        if (_running && lo < _items.Count)
        {
            // inserting in front of the cursor would shift it; append and resort after the pass
            _items.Add(e);
            _holes = true;
            return;
        }
        _items.Insert(lo, e);
    }

    public void Remove(Component c)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Component != c) continue;
            if (_running)
            {
                var e = _items[i];
                e.Component = null;
                _items[i] = e;
                _holes = true;
            }
            else
            {
                _items.RemoveAt(i);
            }
            return;
        }
    }

    public void Run(Action<Component> call, LogBook log)
    {
        _running = true;
        var count = _items.Count;
        try
        {
            for (var i = 0; i < count && i < _items.Count; i++)
            {
                var c = _items[i].Component;
                if (c == null) continue;
                try
                {
                    call(c);
                }
                catch (Exception ex)
                {
                    log.Exception(ex, c);
                }
            }
        }
        finally
        {
            _running = false;
            if (_holes) Compact();
        }
    }

    private void Compact()
    {
        _items.RemoveAll(static e => e.Component == null);
        _items.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        _holes = false;
    }
}
