using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Switches between two menu screens: hides <see cref="From"/>, then shows <see cref="To"/> (either may be unset).</summary>
public class MenuTransition : Component
{
    public Node? From;
    public Node? To;

    public void Go()
    {
        From?.SetActive(false);
        To?.SetActive(true);
    }
}
