using Skyward.Platform.Core;

namespace Skyward.Game.Progress;

/// <summary>Shows the video offer panel once per run.</summary>
public class VideoPopup : Component
{
    public Node? _videoPopup;

    private static bool _once;

    protected override void Start()
    {
        if (_once) return;
        _videoPopup?.SetActive(true);
        _once = true;
    }

    internal static void ResetStatics() => _once = false;
}
