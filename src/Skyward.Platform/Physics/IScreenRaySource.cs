using System.Numerics;

namespace Skyward.Platform.Physics;

/// <summary>Anything that can turn a screen point into a world ray, such as a camera.</summary>
public interface IScreenRaySource
{
    /// <summary>The ray from the eye through a screen point in pixels (origin bottom-left, y up).</summary>
    Ray ScreenPointToRay(Vector2 screenPoint);
}
