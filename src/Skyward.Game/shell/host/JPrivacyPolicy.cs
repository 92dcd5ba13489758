using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Shell;

/// <summary>
/// The entry of the scene "JPrivacyPolicy", which the host may ask for: it enters the game at once (the scene
/// at build position 1). Its buttons show the policy, refuse (quit) and accept (store the consent, enter).
/// </summary>
public class JPrivacyPolicy : Component
{
    public const string SceneName = "JPrivacyPolicy";

    /// <summary>Whether the privacy scene is loaded.</summary>
    public static bool IsShowing => FindFirst<JPrivacyPolicy>() != null;

    protected override void Start() => EnterGame();

    public void ShowPolicy() => ClientIdeSystem.Control(ClientIde.Yscl);

    public void Refuse() => JPP.RefuseAndQuit();

    public void Accept()
    {
        JPP.StoreConsent();
        EnterGame();
    }

    private static void EnterGame()
    {
        if (!Engine.Current.Scenes.LoadScene(1)) Log.Error("The scene at build position 1 could not be loaded.");
    }

    /// <summary>Enters the game: through the gate when it shows (health advice first), else straight to build position 1.</summary>
    public static void openGame()
    {
        var gate = FindFirst<JPP>();
        if (gate != null) gate.EnterGame();
        else EnterGame();
    }

    /// <summary>Loads the scene "JPrivacyPolicy".</summary>
    public static void showPPScene()
    {
        if (!Engine.Current.Scenes.LoadScene(SceneName)) Log.Error($"The scene {SceneName} could not be loaded.");
    }
}
