using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Game.Player;

/// <summary>Where the player's pointer is: the first touch when there is one, else the mouse (screen pixels, origin bottom-left).</summary>
public static class ScreenPointer
{
    /// <summary>Share of the screen height a full-scale drag spans.</summary>
    public const float _maxDisplacementFactor = 0.5f;

    public static Vector2 Position
    {
        get
        {
            var input = Engine.Current.Input;
            return input.TouchCount > 0 ? input.Touches[0].Position : input.PointerPosition;
        }
    }

    /// <summary>The full-scale drag distance: the screen height × <see cref="_maxDisplacementFactor"/>.</summary>
    public static float MaxDisplacement => Engine.Current.Services.ScreenHeight * _maxDisplacementFactor;
}
