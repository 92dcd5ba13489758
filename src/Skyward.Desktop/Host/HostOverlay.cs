using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Host;

/// <summary>How an overlay went away.</summary>
public enum OverlayEnd
{
    /// <summary>Still showing.</summary>
    None,

    /// <summary>Watched or shown to the end.</summary>
    Completed,

    /// <summary>Closed with its close button.</summary>
    CloseButton,

    /// <summary>Closed with Escape.</summary>
    Escape,

    /// <summary>Its time ran out (a toast).</summary>
    TimedOut,

    /// <summary>Replaced by a newer one of its kind.</summary>
    Replaced,
}

/// <summary>
/// One overlay of the desktop host: shown from its template, stepped every frame on real time until it ends,
/// then removed. Subclasses give the template, what a frame does and what ending does.
/// </summary>
public abstract class HostOverlay
{
    private Node? _node;

    protected HostOverlay(string kind, string text) => Record = new OverlayRecord(kind, text);

    /// <summary>What the report says about it.</summary>
    public OverlayRecord Record { get; }

    public bool Ended => Record.End != OverlayEnd.None;

    protected Node? Node => _node;

    /// <summary>The template under "Host/".</summary>
    protected abstract string Template { get; }

    /// <summary>Whether Escape closes it (the topmost such overlay takes the key).</summary>
    public virtual bool ClosesOnEscape => true;

    /// <summary>Whether it keeps the game's sound turned down while it shows.</summary>
    public virtual bool DucksSound => false;

    public void Open(HostOverlayCanvas canvas, double now)
    {
        Record.ShownAt = now;
        _node = canvas.Show(Template);
        if (_node == null)
        {
            Finish(OverlayEnd.Replaced, now);
            return;
        }
        if (Find("Close")?.GetComponent<Button>() is { } close) close.OnClick.AddListener(() => Close(OverlayEnd.CloseButton));
        Opened(now);
    }

    /// <summary>One frame at real time <paramref name="now"/> (seconds).</summary>
    public void Step(double now)
    {
        _now = now;
        if (!Ended) Stepped(now);
    }

    private double _now;

    /// <summary>Closes it by the player's hand (button or Escape) or by the host.</summary>
    public void Close(OverlayEnd how)
    {
        if (Ended) return;
        Finish(how, _now);
    }

    protected void Finish(OverlayEnd how, double now)
    {
        if (Ended) return;
        Record.End = how;
        Record.EndedAt = now;
        if (_node is { IsDestroyed: false } n) Node.Destroy(n);
        Ended_(how);
    }

    protected virtual void Opened(double now) { }

    protected virtual void Stepped(double now) { }

    /// <summary>After it was removed.</summary>
    protected virtual void Ended_(OverlayEnd how) { }

    /// <summary>A node of the overlay by its path below the overlay's root ("Card/Countdown").</summary>
    protected Node? Find(string path)
    {
        var node = _node;
        foreach (var part in path.Split('/'))
        {
            if (node == null) return null;
            node = FindDeep(node, part);
        }
        return node;
    }

    private static Node? FindDeep(Node from, string name)
    {
        foreach (var child in from.Children)
        {
            if (child.Name == name) return child;
            if (FindDeep(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    protected void SetText(string path, string text)
    {
        if (Find(path)?.GetComponent<Text>() is { } label && label.Content != text) label.Content = text;
    }
}

/// <summary>An overlay as the run report shows it.</summary>
public sealed class OverlayRecord(string kind, string text)
{
    public string Kind { get; } = kind;
    public string Text { get; } = text;
    public double ShownAt { get; set; }
    public double? EndedAt { get; set; }
    public OverlayEnd End { get; set; }

    /// <summary>The callback the host answered with because of it, if any.</summary>
    public string? Answer { get; set; }
}
