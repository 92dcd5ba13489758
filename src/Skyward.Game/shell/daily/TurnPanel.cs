using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyward.Game.Progress;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The lucky wheel of eight sectors: one spin for 500 coins, or five spins for a watched video. A spin turns the
/// wheel four or five times over 4 s and stops on a sector of 1 to 7 (sector 8 is never drawn), at
/// 45 × (sector − 1) degrees; its prize is announced when the wheel stops. The coins of a spin and the sector it
/// will land on are stored together when it starts, and the prize with clearing that record when it ends, so a
/// spin cut short by a crash pays its prize the next time the wheel opens.
/// </summary>
public class TurnPanel : BasePanel
{
    public const string PendingSpinKey = "TurnPendingSector";
    public const float SpinSeconds = 4f;

    public static readonly RewardVideo.Alert SpinFailed = new("抽奖失败!", "Lottery failed!");

    public Node? turnTable;
    public Button? adDrawBtn;
    public Button? coinDrawBtn;
    public Button? closeBtn;
    public Text? price;
    public int drawPrice = 500;
    public Sequence? sequence;
    public int dwId;
    public bool Drawflag;
    public bool isFiveDraw;

    /// <summary>The prize of sector <paramref name="sector"/> (1..8): coins on odd sectors, stamina on even ones.</summary>
    public static ShellPrize Prize(int sector) => sector switch
    {
        1 => ShellPrize.Coins(100),
        2 => ShellPrize.Stamina(1),
        3 => ShellPrize.Coins(200),
        4 => ShellPrize.Stamina(2),
        5 => ShellPrize.Coins(300),
        6 => ShellPrize.Stamina(3),
        7 => ShellPrize.Coins(400),
        _ => ShellPrize.Stamina(4),
    };

    public override void ShowPanel()
    {
        FadeIn();
        AdShow.AdInGame();
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        AdShow.AdHome();
    }

    protected override void Init()
    {
        if (price != null) price.Content = "X" + drawPrice.ToString(CultureInfo.InvariantCulture);
        Wire(adDrawBtn, AdPlayTurn);
        Wire(coinDrawBtn, PlayTurn);
        Wire(closeBtn, () => UIManager.Instance.HidePanel<TurnPanel>());
        PayInterruptedSpin();
    }

    /// <summary>One spin for coins; without enough coins, the free-coins panel instead.</summary>
    public void PlayTurn()
    {
        if (BrawnManager.Instance.Coins < drawPrice)
        {
            UIManager.Instance.ShowPanel<GetCoinsPanel>();
            return;
        }
        isFiveDraw = false;
        PlayDraw(paid: drawPrice);
        UIManager.Instance.GetPanel<MainPanel>()?.RefreshCounters();
    }

    /// <summary>Five spins for a watched video.</summary>
    public void AdPlayTurn() =>
        ClientIdeSystem.Control(ClientIde.Video, "Draws", true, watched =>
        {
            if (!watched)
            {
                AdShow.AdAlert(SpinFailed.Chinese, SpinFailed.English);
                return;
            }
            if (IsDestroyed) return;
            isFiveDraw = true;
            StartCoroutine(PlayFiveDraw());
        });

    /// <summary>One spin: the buttons wait, the wheel turns and stops on a drawn sector.</summary>
    public void PlayDraw() => PlayDraw(paid: 0);

    private void PlayDraw(int paid)
    {
        SetButtons(Drawflag);
        ClearTween();
        var random = CurrentEngine.Random;
        var turns = random.NextInRange(4, 6);
        dwId = GetDwId();
        using (var spin = ProgressTransaction.Begin("spin the wheel"))
        {
            if (paid > 0) BrawnManager.Instance.DelCoins(paid);
            PlayerPrefs.SetInt(PendingSpinKey, dwId);
            PlayerPrefs.Save();
            spin.Commit();
        }
        if (turnTable == null)
        {
            OnTurnFinished();
            return;
        }
        var current = turnTable.LocalEulerAngles.Z;
        var angle = 360f * turns + 360f - 45f * (dwId - 1) + current;
        sequence = Tweens.Sequence()
            .Append(turnTable.DoRotate(new Vector3(0f, 0f, -angle), SpinSeconds, RotateMode.WorldAxisAdd).SetEase(Ease.InOutCubic))
            .OnUpdate(OnTurnUpdate)
            .OnComplete(OnTurnFinished)
            .SetAutoKill()
            .SetRealTime()
            .SetId(this);
    }

    /// <summary>A sector of 1 to 7.</summary>
    public int GetDwId() => CurrentEngine.Random.NextInRange(1, 8);

    public void ClearTween()
    {
        sequence?.Kill();
        sequence = null;
    }

    public void OnTurnUpdate() { }

    public void OnTurnFinished()
    {
        sequence = null;
        Log.Info("奖牌ID:" + dwId.ToString(CultureInfo.InvariantCulture));
        var prize = Prize(dwId);
        using (var pay = ProgressTransaction.Begin("pay the wheel's prize"))
        {
            prize.Give();
            PlayerPrefs.DeleteKey(PendingSpinKey);
            PlayerPrefs.Save();
            pay.Commit();
        }
        prize.Announce(() =>
        {
            Drawflag = true;
            SetButtons(true);
            if (!isFiveDraw) Drawflag = false;
        });
    }

    /// <summary>Five spins, each waiting until the player took the previous one's prize.</summary>
    public IEnumerator PlayFiveDraw()
    {
        var remaining = 5;
        while (remaining > 0)
        {
            Drawflag = false;
            PlayDraw();
            remaining--;
            yield return new WaitUntil(() => Drawflag);
        }
        Log.Info("结束抽奖");
        Drawflag = false;
        isFiveDraw = false;
    }

    private void SetButtons(bool interactable)
    {
        foreach (var button in new[] { adDrawBtn, coinDrawBtn, closeBtn })
            if (button != null) button.Interactable = interactable;
    }

    /// <summary>A spin that was paid for but never stopped (the game ended during it) pays its sector now.</summary>
    private void PayInterruptedSpin()
    {
        var pending = PlayerPrefs.GetInt(PendingSpinKey, 0);
        if (pending < 1 || pending > 8) return;
        dwId = pending;
        if (turnTable != null) turnTable.LocalEulerAngles = new Vector3(0f, 0f, 45f * (dwId - 1));
        OnTurnFinished();
    }
}
