using Skyward.Platform.Core;

namespace Skyward.Platform.UI;

/// <summary>
/// Clips its subtree to its own rectangle (the upright screen box around it): nothing outside is drawn or can be
/// hit. Used as the viewport of a scroll view.
/// </summary>
public sealed class RectMask : Component
{
}
