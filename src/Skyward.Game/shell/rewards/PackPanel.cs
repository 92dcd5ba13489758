using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The starter pack, claimed once for a watched reward video: skin 2 (the plane of the same id), 1000 coins
/// and 10 stamina points, saved together with the claim so the pack can never be paid twice or half.
/// </summary>
public class PackPanel : MenuDialog
{
    public Button? closeBtn;
    public Button? getPackBtn;
    public Sprite? itemSprite;

    /// <summary>Shown in place of the claim button once the pack was claimed.</summary>
    public Node? claimedNote;
    public string SavePackGetState = PreferenceKeys.CloudmerePackGetState;

    public const int PackSkin = 2;
    public const int PackCoins = 1000;
    public const int PackBrawns = 10;

    public BilingualText packName = new("Starter pack", "新手礼包");

    public static readonly RewardVideo.Alert NotObtained = new("获得礼包奖励失败!", "Failed to obtain Package!");

    /// <summary>Whether the pack was claimed (its stored state is above 0).</summary>
    public bool Claimed => PlayerPrefs.GetInt(SavePackGetState, 0) > 0;

    /// <summary>Whether the starter pack was claimed, under its usual key.</summary>
    public static bool IsClaimed => PlayerPrefs.GetInt(PreferenceKeys.CloudmerePackGetState, 0) > 0;

    public override void ShowPanel()
    {
        base.ShowPanel();
        RefreshGetButton();
    }

    protected override void Init()
    {
        Wire(closeBtn, () => UIManager.Instance.HidePanel<PackPanel>());
        Wire(getPackBtn, Claim);
        RefreshGetButton();
    }

    private void RefreshGetButton()
    {
        var claimed = Claimed;
        getPackBtn?.Node.SetActive(!claimed);
        claimedNote?.SetActive(claimed);
    }

    public void Claim()
    {
        Log.Info("获得礼包");
        ClientIdeSystem.Control(ClientIde.Video, "GetPackItem", true, watched =>
        {
            if (!watched)
            {
                AdShow.AdAlert(NotObtained.Chinese, NotObtained.English);
                return;
            }
            Pay();
        });
    }

    /// <summary>Pays the pack and records the claim in one save; a pack already claimed pays nothing.</summary>
    public void Pay()
    {
        if (Claimed) return;
        using (var claim = ProgressTransaction.Begin("claim the starter pack"))
        {
            PlaneOwnership.Grant(PackSkin);
            BrawnManager.Instance.AddCoins(PackCoins);
            BrawnManager.Instance.AddBrawns(PackBrawns);
            PlayerPrefsHelper.SaveInt(SavePackGetState, 1);
            claim.Commit();
        }
        var tips = UIManager.Instance.ShowPanel<TipsPanel>();
        tips?.UpdateContext(packName.Current, itemSprite);
        UIManager.Instance.GetPanel<MainPanel>()?.RefreshCounters();
        if (!IsDestroyed) RefreshGetButton();
    }
}
