namespace Skyward.Game.Flow;

/// <summary>A mute switch that reads the stored mute once, at start, rather than on every enable.</summary>
public class MuteLoad : MuteButton
{
    protected override void OnEnable() { }

    protected override void Start() => LoadState();
}
