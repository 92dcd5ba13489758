namespace Skyward.Platform.UI;

/// <summary>
/// Everything the canvases draw this frame, back to front: canvases by sort order, each one's widgets in tree
/// order (a parent before its children, earlier siblings first). Rebuilt by <see cref="CanvasSystem.BuildDrawList"/>.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new();
    internal readonly List<UiRect> ClipRects = new(); // top-left origin, index 0 unused

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    /// <summary>Lines of all text commands; each command names its range.</summary>
    public List<TextLine> TextLines { get; } = new();

    public int Count => _commands.Count;

    public UiDrawCommand this[int index] => _commands[index];

    internal void Clear()
    {
        _commands.Clear();
        TextLines.Clear();
        ClipRects.Clear();
        ClipRects.Add(default);
    }

    internal void AddImage(UiDrawCommand command, int clipIndex) => Add(command, clipIndex);

    internal void AddText(UiDrawCommand command, int clipIndex) => Add(command, clipIndex);

    private void Add(UiDrawCommand command, int clipIndex)
    {
        if (clipIndex > 0)
        {
            command.HasClip = true;
            command.ClipRect = ClipRects[clipIndex];
        }
        _commands.Add(command);
    }

    /// <summary>The lines of a text command.</summary>
    public ReadOnlySpan<TextLine> LinesOf(in UiDrawCommand command) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(TextLines).Slice(command.FirstLine, command.LineCount);
}
