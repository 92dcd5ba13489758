using Skyward.Platform.Core;

namespace Skyward.Game.Shell;

/// <summary>The advertisement mask: its view is hidden at start and whenever the host says so (<c>abMask</c>).</summary>
public class JADMask : Component
{
    public Node? view;

    protected override void Start() => Hide();

    public void Hide() => view?.SetActive(false);

    /// <summary>What the host's <c>abMask</c> does: hides every mask's view.</summary>
    public static void Show()
    {
        foreach (var mask in FindAll<JADMask>(includeInactive: true)) mask.Hide();
    }
}
