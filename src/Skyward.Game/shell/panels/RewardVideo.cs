namespace Skyward.Game.Shell;

/// <summary>
/// A reward video through the host: the reward is paid only when the host reports the video watched to the
/// end, and the player is told either way by a host alert in the current language.
/// </summary>
public static class RewardVideo
{
    /// <summary>An alert in both languages, sent in the current one.</summary>
    public readonly record struct Alert(string Chinese, string English);

    public static void Request(string tag, Action pay, Alert success, Alert failure) =>
        ClientIdeSystem.Control(ClientIde.Video, tag, true, watched =>
        {
            if (watched)
            {
                pay();
                AdShow.AdAlert(success.Chinese, success.English);
            }
            else
            {
                AdShow.AdAlert(failure.Chinese, failure.English);
            }
        });
}
