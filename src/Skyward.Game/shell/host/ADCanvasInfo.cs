namespace Skyward.Game.Shell;

/// <summary>The native advertisement view of the panels' placements.</summary>
public class ADCanvasInfo : NativeAdView;
