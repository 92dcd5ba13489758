using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The privacy policy shown in the game's own view: <see cref="show"/> asks the host for the text and, when it
/// arrives (and is not "-1"), puts it in the label, shows the view and scrolls it to the top.
/// </summary>
public class JPPDetails : Component
{
    public Node? view;
    public Text? label;
    public ScrollRect? scroll;

    public void show() => ClientIdeSystem.Control(ClientIde.YsclVal, (string text) => OnText(text));

    public void hide() => view?.SetActive(false);

    private void OnText(string text)
    {
        if (IsDestroyed || text == "-1") return;
        if (label != null) label.Content = text;
        view?.SetActive(true);
        scroll?.ScrollToTop();
    }
}
