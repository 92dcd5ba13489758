using Skyward.Game.Flow;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The rating prompt over the home screen: Rate opens the game's store page (and the game counts as rated, so
/// the prompt never comes back); Later closes it.
/// </summary>
public class RatePanel : MenuDialog
{
    public Button? rateBtn;
    public Button? laterBtn;
    public Button? closeBtn;

    /// <summary>Opens the store page and records the rating (on the rate button's node).</summary>
    public RateUsButton? rating;

    protected override void Init()
    {
        Wire(rateBtn, Rate);
        Wire(laterBtn, () => UIManager.Instance.HidePanel<RatePanel>());
        Wire(closeBtn, () => UIManager.Instance.HidePanel<RatePanel>());
    }

    public void Rate()
    {
        rating?.RateGame();
        UIManager.Instance.HidePanel<RatePanel>();
    }
}
