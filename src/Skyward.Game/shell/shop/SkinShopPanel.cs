using System.Globalization;
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The skin shop: one skin a page, each the plane of the same id, bought with coins and put in use here. A
/// skin is bought once (the coins and the skin are saved as one); only an owned skin can be put in use, and
/// the skin in use is the plane flown. Skin 0 is owned from the first visit. Too few coins open the free-coins
/// panel and spend nothing.
/// </summary>
public class SkinShopPanel : MenuDialog
{
    public Text? coins;
    public Button? closeBtn;
    public Button? getCoinsBtn;
    public Button? prevButton;
    public Button? nextButton;
    public SkinItem?[] skinItems = [];
    public string SaveSkinName = PreferenceKeys.CloudmereItemSkinPrefix;
    public string SaveCurrentSkinName = PreferenceKeys.CurrentCloudmereSkinNum;
    public int pageIndex;

    private GameManager? _gameManager;

    protected override void Init()
    {
        _gameManager = GameManager.Find();
        Wire(closeBtn, () => UIManager.Instance.HidePanel<SkinShopPanel>());
        Wire(getCoinsBtn, () => UIManager.Instance.ShowPanel<GetCoinsPanel>());
        Wire(prevButton, () => Page(-1));
        Wire(nextButton, () => Page(+1));
        if (PlaneOwnership.SkinState(0) == PlaneOwnership.NotOwned)
        {
            // the first visit: skin 0 is owned, and in use unless another plane already is
            if (InUseId() < 0) PlaneOwnership.Use(0, skinItems.Length);
            else PlaneOwnership.Grant(0);
        }
        RefreshSkins();
        ChangeCoins();
        pageIndex = 0;
        ShowPage();
    }

    private int InUseId()
    {
        for (var i = 0; i < skinItems.Length; i++)
            if (PlaneOwnership.SkinState(i) == PlaneOwnership.InUse) return i;
        return -1;
    }

    /// <summary>The state a skin shows: stored state, and owned for a plane bought in the hangar.</summary>
    public static int StateOf(int id)
    {
        var state = PlaneOwnership.SkinState(id);
        return state == PlaneOwnership.NotOwned && PlaneOwnership.IsOwned(id) ? PlaneOwnership.Owned : state;
    }

    /// <summary>Buys skin <paramref name="id"/> if it is not owned and the coins suffice; too few coins open the free-coins panel.</summary>
    public void Buy(int id)
    {
        if (Item(id) is not { } item || StateOf(id) != PlaneOwnership.NotOwned) return;
        var shell = BrawnManager.Instance;
        if (shell.Coins < item.price)
        {
            UIManager.Instance.ShowPanel<GetCoinsPanel>();
            return;
        }
        using (var purchase = ProgressTransaction.Begin($"buy skin {id}"))
        {
            shell.DelCoins(item.price);
            PlaneOwnership.Grant(id);
            purchase.Commit();
        }
        UIManager.Instance.GetPanel<MainPanel>()?.RefreshCounters();
        ChangeCoins();
        RefreshSkins();
    }

    /// <summary>Puts owned skin <paramref name="id"/> in use: it becomes the plane flown.</summary>
    public void Use(int id)
    {
        if (Item(id) == null) return;
        if (!PlaneOwnership.Use(id, skinItems.Length)) return;
        RefreshSkins();
    }

    /// <summary>Shows the coin balance.</summary>
    public void ChangeCoins()
    {
        if (coins != null) coins.Content = BrawnManager.Instance.Coins.ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshSkins()
    {
        foreach (var item in skinItems) item?.UpdateState(StateOf(item.id));
    }

    /// <summary>Turns the page by <paramref name="step"/>, wrapping at both ends.</summary>
    public void Page(int step)
    {
        if (skinItems.Length == 0) return;
        pageIndex = ((pageIndex + step) % skinItems.Length + skinItems.Length) % skinItems.Length;
        ShowPage();
        AdShow.AdCom();
    }

    private void ShowPage()
    {
        for (var i = 0; i < skinItems.Length; i++) skinItems[i]?.Node.SetActive(i == pageIndex);
    }

    private SkinItem? Item(int id) => id >= 0 && id < skinItems.Length && skinItems[id] is { } item && item.id == id ? item : null;
}
