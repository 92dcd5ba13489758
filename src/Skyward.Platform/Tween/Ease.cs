namespace Skyward.Platform.Tween;

/// <summary>The shape of a tween's progress over its duration. <see cref="Unset"/> takes the module's default (out-quad).</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a looping tween plays each further loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>How a rotation tween reaches its value.</summary>
public enum RotateMode
{
    /// <summary>To absolute Euler angles, each axis the short way round (never more than 180°).</summary>
    Fast,

    /// <summary>To absolute Euler angles, each axis turning by the full written difference (may exceed 360°).</summary>
    FastBeyond360,

    /// <summary>Turns by the given Euler angles about the world axes, added to whatever else turns the node.</summary>
    WorldAxisAdd,

    /// <summary>Turns by the given Euler angles about the node's own axes, added to whatever else turns it.</summary>
    LocalAxisAdd,
}
