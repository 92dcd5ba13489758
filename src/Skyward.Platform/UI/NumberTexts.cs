namespace Skyward.Platform.UI;

/// <summary>
/// The texts of whole numbers in one format, each made once and handed out again after: a read-out that changes
/// every step (a height, a speed, a clock) makes no garbage once the values it shows have been seen. At most
/// <see cref="Capacity"/> texts are kept; numbers past that are made each time they are asked for.
/// </summary>
public sealed class NumberTexts
{
    private readonly Func<int, string> _make;
    private readonly Dictionary<int, string> _texts = new();
    private readonly object _lock = new();

    public NumberTexts(Func<int, string> make, int capacity = 4096)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _make = make;
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>How many texts are kept.</summary>
    public int Count
    {
        get
        {
            lock (_lock) return _texts.Count;
        }
    }

    /// <summary>The text of <paramref name="value"/>, the same string object every time while it is kept.</summary>
    public string this[int value]
    {
        get
        {
            lock (_lock)
            {
                if (_texts.TryGetValue(value, out var text)) return text;
                text = _make(value);
                if (_texts.Count < Capacity) _texts.Add(value, text);
                return text;
            }
        }
    }
}
