/*
 * Carries one channel configuration from the receiver to a waiting callback, in properties that
 * cannot be reassigned after construction. ClientIdeMessage.CurrentChannel fills it from the
 * receiver's fields, and callChannel takes it just before running the callback, even when the
 * host's message was empty or could not be read. A later message therefore changes the receiver
 * but not an object already handed out.
 */
namespace Skyward.Game.Shell;

/// <summary>The channel configuration handed to a waiting channel callback: a snapshot of the receiver's fields.</summary>
public sealed class ChannelObj
{
    /// <summary>
    /// Seven neighbouring parameters are bool and CurrentChannel passes them by position, so a
    /// swapped pair still compiles; change both places together.
    /// </summary>
    public ChannelObj(Channel initChannel, string mail, bool moreGames, bool ysclBtn, bool showMail, bool showAdIcon,
        bool showLogout, bool showExit, bool showSideCard, Platform platform, IReadOnlyList<bool> entranceArr,
        string SCIauthor, string SCInumber, int AGE, int safeSize)
    {
        this.initChannel = initChannel;
        this.mail = mail;
        this.moreGames = moreGames;
        this.ysclBtn = ysclBtn;
        this.showMail = showMail;
        this.showAdIcon = showAdIcon;
        this.showLogout = showLogout;
        this.showExit = showExit;
        this.showSideCard = showSideCard;
        this.platform = platform;
        // Copied because the receiver's list is public and can be edited in place; a null list
        // throws here.
        this.entranceArr = entranceArr.ToArray();
        this.SCIauthor = SCIauthor;
        this.SCInumber = SCInumber;
        this.AGE = AGE;
        this.safeSize = safeSize;
    }

    public Channel initChannel { get; }
    public string mail { get; }
    public bool moreGames { get; }
    public bool ysclBtn { get; }
    public bool showMail { get; }
    public bool showAdIcon { get; }
    public bool showLogout { get; }
    public bool showExit { get; }
    public bool showSideCard { get; }
    public Platform platform { get; }
    public IReadOnlyList<bool> entranceArr { get; }
    public string SCIauthor { get; }
    public string SCInumber { get; }
    public int AGE { get; }
    public int safeSize { get; }

    public override string ToString() =>
        $"channel {initChannel}, platform {platform}, mail '{mail}', moreGames {moreGames}, ysclBtn {ysclBtn}, showMail {showMail}, " +
        $"showAdIcon {showAdIcon}, showLogout {showLogout}, showExit {showExit}, showSideCard {showSideCard}, " +
        $"entrance [{string.Join(",", entranceArr)}], SCIauthor '{SCIauthor}', SCInumber '{SCInumber}', AGE {AGE}, safeSize {safeSize}";
}
