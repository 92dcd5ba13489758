using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The privacy and health gate of the first scene. Until the player has accepted the privacy policy it shows
/// the consent view (<see cref="ppView"/>): the policy button asks the host to show the policy, refusing asks
/// the host to quit (the game quits itself when no host is there), accepting stores the consent. Entering the
/// game tells the host, shows the health advice (<see cref="hdView"/>) with the age badge and the copyright
/// lines the channel gives, and after <see cref="healthAdviceSeconds"/> loads the scene at build position 1.
/// With the consent stored the gate goes straight to the health advice.
/// </summary>
public class JPP : Component
{
    public Node? ppView;
    public Node? hdView;

    /// <summary>The age badge: its image gets picture number <c>AGE</c> of <see cref="AGEImgArr"/>.</summary>
    public Node? AGE;
    public Node? SCI_author;
    public Node? SCI_number;
    public List<Sprite?> AGEImgArr = new();

    /// <summary>The rating each badge picture stands for, written on the badge's label when it has one ("8+", "12+", …).</summary>
    public List<string> AGELabels = new();

    public float healthAdviceSeconds = 1.5f;

    private bool _entered;

    /// <summary>Whether a gate in the loaded scenes is still asking for consent.</summary>
    public static bool IsShowing
    {
        get
        {
            foreach (var gate in FindAll<JPP>())
                if (!gate._entered) return true;
            return false;
        }
    }

    /// <summary>Whether the player accepted the privacy policy (in this or an earlier launch).</summary>
    public static bool HasConsent => PlayerPrefs.GetString(PreferenceKeys.PrivacyPolicy, "") == PreferenceKeys.PrivacyPolicyAgreed;

    protected override void Start()
    {
        if (HasConsent) EnterGame();
        else ppView?.SetActive(true);
    }

    /// <summary>The policy button: the host shows the privacy policy.</summary>
    public void ShowPolicy() => ClientIdeSystem.Control(ClientIde.Yscl);

    /// <summary>The refuse button: the host quits the game (with no host the game quits itself).</summary>
    public void Refuse() => RefuseAndQuit();

    /// <summary>The accept button: the consent is stored at once, then the game is entered.</summary>
    public void Accept()
    {
        StoreConsent();
        EnterGame();
    }

    public static void StoreConsent()
    {
        PlayerPrefs.SetString(PreferenceKeys.PrivacyPolicy, PreferenceKeys.PrivacyPolicyAgreed);
        PlayerPrefs.Save();
    }

    public static void RefuseAndQuit()
    {
        ClientIdeSystem.Control(ClientIde.Quit);
        if (Engine.Current.Services.Host.CommandSink == null)
        {
            Log.Info("No host to ask; the game quits itself.");
            Engine.Current.Services.Quit();
        }
    }

    /// <summary>Tells the host the game is entered, shows the health advice and goes on to build position 1.</summary>
    public void EnterGame()
    {
        if (_entered) return;
        _entered = true;
        ClientIdeSystem.Control(ClientIde.EnterGame);
        ppView?.SetActive(false);
        AGE?.SetActive(false);
        SCI_author?.SetActive(false);
        SCI_number?.SetActive(false);
        hdView?.SetActive(true);
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj channel) => OnChannel(channel));
        Invoke(GoOn, healthAdviceSeconds);
    }

    private void GoOn()
    {
        if (!CurrentEngine.Scenes.LoadScene(1)) Log.Error("The scene at build position 1 could not be loaded.");
    }

    private void OnChannel(ChannelObj channel)
    {
        if (IsDestroyed) return;
        if (channel.AGE is >= 1 and <= 4 && AGE != null)
        {
            var index = channel.AGE - 1;
            if (AGE.GetComponent<Image>() is { } badge && index < AGEImgArr.Count) badge.Sprite = AGEImgArr[index];
            if (index < AGELabels.Count && AGE.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Content = AGELabels[index];
            AGE.SetActive(true);
        }
        Show(SCI_author, channel.SCIauthor);
        Show(SCI_number, channel.SCInumber);
    }

    private static void Show(Node? line, string text)
    {
        if (line == null || text.Length == 0) return;
        if (line.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Content = text;
        line.SetActive(true);
    }
}
