using Skyward.Platform.Core;

namespace Skyward.Game.Shell;

/// <summary>Asks the host for the icon advertisement at start ("showIconNavtive" "0_100").</summary>
public class AdShowNotBtnView : Component
{
    protected override void Start() => ClientIdeSystem.Control(ClientIde.iconNative, "0_100");
}
