using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>
/// Full screen as the player left it: the stored choice ("Fullscreen") is the wish at start, and every change of
/// the wish during the run (the settings' switch, the front end's own full-screen key) is stored for the next
/// launch. One per running game.
/// </summary>
public sealed class DisplaySettings : EngineModule
{
    public const string FullscreenKey = "Fullscreen";

    private bool? _seen;

    public static DisplaySettings Current => Engine.Current.GetModule<DisplaySettings>();

    protected override void OnAttached()
    {
        if (Engine.Preferences.HasKey(FullscreenKey)) Engine.Services.Fullscreen = Engine.Preferences.GetInt(FullscreenKey, 0) != 0;
    }

    /// <summary>Whether the game is (wanted) in full screen.</summary>
    public bool Fullscreen
    {
        get => Engine.Services.Fullscreen;
        set => Engine.Services.Fullscreen = value;
    }

    public override void BeginFrame()
    {
        var wanted = Engine.Services.Fullscreen;
        if (_seen == null)
        {
            // what the run started with (the stored choice, or the command line's for this run only)
            _seen = wanted;
            return;
        }
        if (_seen == wanted) return;
        _seen = wanted;
        Engine.Preferences.SetInt(FullscreenKey, wanted ? 1 : 0);
        Engine.Preferences.Save();
    }
}
