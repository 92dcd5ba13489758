using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// One page of the skin shop: the price and a buy button while the skin is not owned, a use button once it
/// is, and an in-use mark while it is the plane flown.
/// </summary>
public class SkinItem : Component
{
    public int id;
    public int price;
    public int state;
    public Node? priceObj;
    public Text? priceText;
    public Button? buyBtn;
    public Button? UseBtn;
    public Button? UsedBtn;

    protected override void Start()
    {
        ShowPrice();
        buyBtn?.OnClick.AddListener(() =>
        {
            BasePanel.PlayClick();
            Shop()?.Buy(id);
        });
        UseBtn?.OnClick.AddListener(() =>
        {
            BasePanel.PlayClick();
            Shop()?.Use(id);
        });
    }

    private void ShowPrice()
    {
        if (priceText != null) priceText.Content = "X" + price.ToString(CultureInfo.InvariantCulture);
    }

    private static SkinShopPanel? Shop() => UIManager.Instance.GetPanel<SkinShopPanel>();

    /// <summary>0: price and buy shown; 1: only the use button; 2: only the in-use mark.</summary>
    public void UpdateState(int state)
    {
        this.state = state;
        ShowPrice();
        priceObj?.SetActive(state == 0);
        buyBtn?.Node.SetActive(state == 0);
        UseBtn?.Node.SetActive(state == 1);
        UsedBtn?.Node.SetActive(state == 2);
    }
}
