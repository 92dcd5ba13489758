using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;
using K = Skyward.Game.Progress.PreferenceKeys;

namespace Skyward.Game.Shell;

/// <summary>
/// The seven-day sign-in calendar. Today's place in it (<see cref="diffDay"/>) moves on from the last day signed
/// by the calendar days since that sign-in; signing today pays its day's coins, a missed day before today can be
/// made up for a watched video, and a day once signed stays signed. When today falls past the seventh day, today
/// becomes the first day not yet signed; with every day signed there is nothing more to sign. The calendar's
/// state, the sign-in count and date, and the coins of a sign-in are stored in one save.
/// </summary>
public class SignPanel : BasePanel
{
    public const int Days = 7;
    public const int OpenDay = 0;
    public const int LockedDay = 1;
    public const int SignedDay = 2;

    // children of each day's object that are its marks
    public const int LockedMark = 3;
    public const int TodayMark = 4;
    public const int SignedMark = 5;

    private static readonly int[] Prizes = [200, 400, 600, 700, 900, 1000, 2000];

    public static readonly RewardVideo.Alert AlreadySigned = new("今日已签到!", "Signed in!");
    public static readonly RewardVideo.Alert MakeUpFailed = new("观看完整视频才能补签成功!", "Only by watching the complete video can the endorsement be successful!");

    public Button? closeBtn;

    /// <summary>One object per calendar day; its children 3, 4 and 5 are the locked, sign-today and signed marks.</summary>
    public List<Node> checkInButtons = new();

    /// <summary>Each day's make-up button (shown only on a missed day before today).</summary>
    public List<Button> makeUpButtons = new();

    public int[] checkInRecords = new int[Days];
    public int diffDay;
    public int signId;
    public int rewardDay = Days;

    /// <summary>Coins paid for signing day <paramref name="day"/>.</summary>
    public static int Prize(int day) => day >= 0 && day < Prizes.Length ? Prizes[day] : Prizes[0];

    public override void ShowPanel()
    {
        FadeIn();
        AdShow.AdCom();
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        AdShow.AdHome();
    }

    protected override void Init()
    {
        Wire(closeBtn, () => UIManager.Instance.HidePanel<SignPanel>());
        for (var i = 0; i < checkInButtons.Count; i++)
        {
            var day = i + 1;
            var node = checkInButtons[i];
            if (node != null && node.ChildCount > TodayMark && node.GetChild(TodayMark).GetComponent<Button>() is { } sign)
                Wire(sign, () => Sign(day));
            if (i < makeUpButtons.Count) Wire(makeUpButtons[i], () => BuSign(day));
        }
        Refresh();
    }

    private DateTime Today => CurrentEngine.Services.Now.Date;

    /// <summary>Works out today's day and shows every day's marks.</summary>
    public void Refresh()
    {
        var count = PlayerPrefs.GetInt(K.CheckDayCount, 0);
        for (var i = 0; i < Days; i++) checkInRecords[i] = PlayerPrefs.GetInt(K.CheckInRecord(i), OpenDay);
        if (count > 0 && SignInDate.Read(PlayerPrefs.GetString(K.CheckDay, "")) is { } last)
        {
            // the day after the last one signed, moved on by every calendar day since then
            var elapsed = Math.Max(0, AdShow.AdDayDiff(last, Today));
            diffDay = Math.Min(LastSignedDay() + elapsed, rewardDay);
        }
        if (diffDay >= Days) diffDay = FirstUnsignedDay();
        Log.Info(diffDay.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (var i = 0; i < Days; i++)
            if (i > diffDay && checkInRecords[i] != SignedDay) checkInRecords[i] = LockedDay;
        for (var i = 0; i < checkInButtons.Count && i < Days; i++) ShowMarks(i);
    }

    private void ShowMarks(int i)
    {
        var node = checkInButtons[i];
        var state = checkInRecords[i];
        if (node != null && node.ChildCount > SignedMark)
        {
            if (state is OpenDay or LockedDay && i == diffDay) Marks(node, locked: false, today: true, signed: false);
            else if (state == LockedDay) Marks(node, locked: true, today: false, signed: false);
            else if (state == SignedDay) Marks(node, locked: false, today: false, signed: true);
            else Marks(node, locked: false, today: false, signed: false);
        }
        if (i < makeUpButtons.Count && makeUpButtons[i] != null) makeUpButtons[i].Node.SetActive(IsMissed(i));
    }

    private static void Marks(Node day, bool locked, bool today, bool signed)
    {
        day.GetChild(LockedMark).SetActive(locked);
        day.GetChild(TodayMark).SetActive(today);
        day.GetChild(SignedMark).SetActive(signed);
    }

    /// <summary>A day before today that was not signed: the only kind of day a make-up signs.</summary>
    public bool IsMissed(int day) => day >= 0 && day < Days && day < diffDay && checkInRecords[day] == OpenDay;

    /// <summary>Signs today (the id of the day's button does not matter: only today can be signed).</summary>
    public void Sign(int id)
    {
        signId = id - 1;
        var count = PlayerPrefs.GetInt(K.CheckDayCount, 0);
        var last = SignInDate.Read(PlayerPrefs.GetString(K.CheckDay, ""));
        if (count >= 1 && last is { } l && AdShow.AdDayDiff(l, Today) <= 0)
        {
            AdShow.AdAlert(AlreadySigned.Chinese, AlreadySigned.English);
            return;
        }
        if (diffDay < 0 || diffDay >= Days)
        {
            // every day of the calendar is signed
            Log.Info("今日已签到");
            AdShow.AdAlert(AlreadySigned.Chinese, AlreadySigned.English);
            return;
        }
        if (checkInRecords[diffDay] == SignedDay)
        {
            Log.Info("今日已签到");
            return;
        }
        var day = diffDay;
        using (var save = ProgressTransaction.Begin("sign in"))
        {
            checkInRecords[day] = SignedDay;
            Log.Info("今日签到成功，未签到天数为" + checkInRecords.Count(s => s == OpenDay));
            PlayerPrefs.SetInt(K.CheckDayCount, count + 1);
            PlayerPrefs.SetString(K.CheckDay, SignInDate.Write(Today));
            StoreDays();
            BrawnManager.Instance.AddCoins(Prize(day));
            save.Commit();
        }
        ShowReward(Prize(day));
        Refresh();
    }

    /// <summary>Makes up a missed day for a watched video.</summary>
    public void BuSign(int id)
    {
        signId = id - 1;
        Log.Info("补签" + signId);
        if (!IsMissed(signId)) return;
        var day = signId;
        ClientIdeSystem.Control(ClientIde.Video, "sign", true, watched =>
        {
            if (!watched)
            {
                AdShow.AdAlert(MakeUpFailed.Chinese, MakeUpFailed.English);
                return;
            }
            if (IsDestroyed || !IsMissed(day)) return;
            using (var save = ProgressTransaction.Begin("make up a sign-in"))
            {
                checkInRecords[day] = SignedDay;
                StoreDays();
                BrawnManager.Instance.AddCoins(Prize(day));
                save.Commit();
            }
            ShowReward(Prize(day));
            Refresh();
        });
    }

    /// <summary>Pays day <paramref name="today"/>'s coins and shows the reward notice.</summary>
    public void GetReward(int today)
    {
        BrawnManager.Instance.AddCoins(Prize(today));
        ShowReward(Prize(today));
    }

    private static void ShowReward(int coins) =>
        UIManager.Instance.ShowPanel<TipsPanel>()?.UpdateContext(1, coins, () => UIManager.Instance.GetPanel<MainPanel>()?.RefreshCounters());

    private void StoreDays()
    {
        // a locked mark is only shown, never stored: a day is open until it is signed
        for (var i = 0; i < Days; i++)
            PlayerPrefs.SetInt(K.CheckInRecord(i), checkInRecords[i] == SignedDay ? SignedDay : PlayerPrefs.GetInt(K.CheckInRecord(i), OpenDay));
        PlayerPrefs.Save();
    }

    private int LastSignedDay()
    {
        for (var i = Days - 1; i >= 0; i--)
            if (checkInRecords[i] == SignedDay) return i;
        return 0;
    }

    private int FirstUnsignedDay()
    {
        for (var i = 0; i < Days; i++)
            if (checkInRecords[i] != SignedDay) return i;
        return Days;
    }
}
