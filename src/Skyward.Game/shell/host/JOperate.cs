namespace Skyward.Game.Shell;

/// <summary>The operation types the host may ask the game to show (<c>callAcceptOperate</c>).</summary>
public static class JOperate
{
    public const string LBR = "Lucky bag rain";
    public const string RP = "Random props";
}
