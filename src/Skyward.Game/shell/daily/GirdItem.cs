using Skyward.Platform.Core;

namespace Skyward.Game.Shell;

/// <summary>The cover of one box of the grid: hidden once the box is opened.</summary>
public class GirdItem : Component
{
    public int id;

    /// <summary>1 once opened.</summary>
    public int state;

    /// <summary>The cover itself (this node when not set).</summary>
    public Node? box;

    public void InitItem() => box ??= Node;

    public void UpdateState(int newState)
    {
        state = newState;
        InitItem();
        box!.SetActive(state != 1);
    }
}
