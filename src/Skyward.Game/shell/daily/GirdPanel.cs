using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;
using K = Skyward.Game.Progress.PreferenceKeys;

namespace Skyward.Game.Shell;

/// <summary>
/// Nine prize boxes opened one at a time: two for free (over all time, since the free button is offered only
/// while fewer than two boxes were ever opened), then one per watched video, until all nine are open. A box's
/// prize and its opened state are stored in one save.
/// </summary>
public class GirdPanel : BasePanel
{
    public const int Boxes = 9;

    public static readonly RewardVideo.Alert AllReceived = new("恭喜已领取完全部九宫格奖励!", "Congratulations on receiving all the Nine Palaces rewards!");
    public static readonly RewardVideo.Alert DrawFailed = new("进行抽奖失败!", "Failed to draw lottery!");

    public Button? closeBtn;
    public Button? openBtn;
    public Button? freeBtn;
    public GirdItem[] Items = [];
    public GirdImg[] imgs = [];

    /// <summary>[0] the coin picture, [1] the stamina picture.</summary>
    public Sprite?[] sprites = new Sprite?[2];

    public List<int> dwIds = [0, 1, 2, 3, 4, 5, 6, 7, 8];
    public int drawCount;
    public int drawLimitCount = 2;

    /// <summary>The prize of box <paramref name="id"/>.</summary>
    public static ShellPrize Prize(int id) => id switch
    {
        0 => ShellPrize.Coins(100),
        1 => ShellPrize.Stamina(1),
        2 => ShellPrize.Coins(200),
        3 => ShellPrize.Stamina(2),
        4 => ShellPrize.Coins(300),
        5 => ShellPrize.Stamina(3),
        6 => ShellPrize.Coins(400),
        7 => ShellPrize.Stamina(4),
        8 => ShellPrize.Coins(2000),
        _ => ShellPrize.Coins(0),
    };

    /// <summary>1 (coins) for even ids and any id outside the grid, 2 (stamina) for odd ids.</summary>
    public static int GetDrawType(int id) => id is >= 0 and < Boxes && id % 2 == 1 ? ShellPrize.StaminaType : ShellPrize.CoinType;

    public Sprite? GetImg(int type) => type == ShellPrize.StaminaType ? (sprites.Length > 1 ? sprites[1] : null) : (sprites.Length > 0 ? sprites[0] : null);

    public override void ShowPanel()
    {
        FadeIn();
        AdShow.AdInGame();
    }

    protected override void Init()
    {
        foreach (var item in Items)
        {
            if (item == null) continue;
            var opened = PlayerPrefs.GetInt(K.GirdBox(item.id), 0);
            item.UpdateState(opened);
            if (opened == 1) dwIds.Remove(item.id);
        }
        foreach (var img in imgs)
        {
            if (img == null) continue;
            img.type = GetDrawType(img.id);
            img.state = PlayerPrefs.GetInt(K.GirdBox(img.id), 0);
            img.InitItem(this);
        }
        Wire(closeBtn, () => UIManager.Instance.HidePanel<GirdPanel>());
        openBtn?.Node.SetActive(false);
        Wire(openBtn, AdDrawBox);
        Wire(freeBtn, DrawBox);
        if (dwIds.Count <= Boxes - drawLimitCount) OfferVideoOnly();
    }

    /// <summary>Opens a box for free, as long as this panel's free openings last.</summary>
    public void DrawBox()
    {
        if (dwIds.Count == 0)
        {
            AdShow.AdAlert(AllReceived.Chinese, AllReceived.English);
            return;
        }
        drawCount++;
        if (drawCount <= drawLimitCount) OpenRandomBox();
        if (drawCount == drawLimitCount) OfferVideoOnly();
    }

    /// <summary>Opens a box for a watched video; with every box open it says so and asks for no video.</summary>
    public void AdDrawBox()
    {
        if (dwIds.Count == 0)
        {
            AdShow.AdAlert(AllReceived.Chinese, AllReceived.English);
            return;
        }
        ClientIdeSystem.Control(ClientIde.Video, "GirdDraw", true, watched =>
        {
            if (!watched)
            {
                AdShow.AdAlert(DrawFailed.Chinese, DrawFailed.English);
                return;
            }
            if (!IsDestroyed && dwIds.Count > 0) OpenRandomBox();
        });
    }

    private void OpenRandomBox()
    {
        var id = dwIds[CurrentEngine.Random.Next(dwIds.Count)];
        OnDraw(id);
        foreach (var item in Items)
            if (item != null && item.id == id) item.UpdateState(1);
        foreach (var img in imgs)
            if (img != null && img.id == id) img.ShowImg();
    }

    /// <summary>Pays box <paramref name="dwId"/>'s prize and records it opened, in one save.</summary>
    public void OnDraw(int dwId)
    {
        var prize = Prize(dwId);
        using (var open = ProgressTransaction.Begin("open a prize box"))
        {
            prize.Give();
            PlayerPrefs.SetInt(K.GirdBox(dwId), 1);
            PlayerPrefs.Save();
            open.Commit();
        }
        dwIds.Remove(dwId);
        prize.Announce();
    }

    private void OfferVideoOnly()
    {
        openBtn?.Node.SetActive(true);
        freeBtn?.Node.SetActive(false);
    }
}
