/*
 * Builds tweens that move, scale, turn, fade, colour or resize nodes and widgets, and kills them
 * again by target. Most shortcuts wrap one property in a getter and a setter, add the lerp for its
 * type and pass the tween to Tweens.Track with the object it animates. Rotations use their own
 * tween classes instead, since they either follow each Euler axis or add small turns. The object
 * given to Track matters twice: DoKill looks tweens up by it, and a tween whose target is
 * destroyed is killed rather than left writing to it.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tween;

/// <summary>Tween shortcuts on nodes and widgets; each tween's target is the node or component it animates.</summary>
public static class TweenExtensions
{
    // ------------------------------------------------------------ node transform

    public static Tweener<Vector3> DoScale(this Node node, Vector3 endValue, float duration) =>
        Tweens.Track(new Tweener<Vector3>(() => node.LocalScale, v => node.LocalScale = v, Tweens.LerpVector3, endValue, duration), node);

    /// <summary>
    /// Spreads the number over all three axes, so 1.5 ends at (1.5, 1.5, 1.5) and an uneven scale
    /// ends up even.
    /// </summary>
    public static Tweener<Vector3> DoScale(this Node node, float endValue, float duration) =>
        node.DoScale(new Vector3(endValue), duration);

    /// <summary>
    /// Writes all three axes on each step, so a single-axis move running on the same node competes
    /// with it, and whichever is applied last sets that axis.
    /// </summary>
    public static Tweener<Vector3> DoLocalMove(this Node node, Vector3 endValue, float duration) =>
        Tweens.Track(new Tweener<Vector3>(() => node.LocalPosition, v => node.LocalPosition = v, Tweens.LerpVector3, endValue, duration), node);

    /// <summary>
    /// Reads the position again at each write and replaces X alone. Moves along X, Y and Z can
    /// therefore run together on one node, each with its own ease and duration.
    /// </summary>
    public static Tweener<float> DoLocalMoveX(this Node node, float endValue, float duration) =>
        Tweens.Track(new Tweener<float>(() => node.LocalPosition.X,
            v => node.LocalPosition = node.LocalPosition with { X = v }, Tweens.LerpFloat, endValue, duration), node);

    /// <summary>
    /// With the node at (1, 2, 3), a step value of 5 writes (1, 5, 3).
    /// </summary>
    public static Tweener<float> DoLocalMoveY(this Node node, float endValue, float duration) =>
        Tweens.Track(new Tweener<float>(() => node.LocalPosition.Y,
            v => node.LocalPosition = node.LocalPosition with { Y = v }, Tweens.LerpFloat, endValue, duration), node);

    public static Tweener<float> DoLocalMoveZ(this Node node, float endValue, float duration) =>
        Tweens.Track(new Tweener<float>(() => node.LocalPosition.Z,
            v => node.LocalPosition = node.LocalPosition with { Z = v }, Tweens.LerpFloat, endValue, duration), node);

    /// <summary>
    /// Reads and writes Position where DoLocalMove uses LocalPosition, so the end value must be
    /// given in the space of Position.
    /// </summary>
    public static Tweener<Vector3> DoMove(this Node node, Vector3 endValue, float duration) =>
        Tweens.Track(new Tweener<Vector3>(() => node.Position, v => node.Position = v, Tweens.LerpVector3, endValue, duration), node);

    /// <summary>Turns the node's local rotation to Euler angles, or by them about its own axes with <see cref="RotateMode.LocalAxisAdd"/>.</summary>
    public static Tween DoLocalRotate(this Node node, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode switch
        {
            RotateMode.LocalAxisAdd => Tweens.Track(new AddRotationTweener(node, endEuler, duration, Space.Self), node),
            RotateMode.WorldAxisAdd => Tweens.Track(new AddRotationTweener(node, endEuler, duration, Space.World), node),
            _ => Tweens.Track(new EulerRotationTweener(node, endEuler, duration, local: true, mode == RotateMode.Fast), node),
        };

    /// <summary>Turns the node's world rotation to Euler angles, or by them about the world axes with <see cref="RotateMode.WorldAxisAdd"/>.</summary>
    public static Tween DoRotate(this Node node, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode switch
        {
            RotateMode.LocalAxisAdd => Tweens.Track(new AddRotationTweener(node, endEuler, duration, Space.Self), node),
            RotateMode.WorldAxisAdd => Tweens.Track(new AddRotationTweener(node, endEuler, duration, Space.World), node),
            _ => Tweens.Track(new EulerRotationTweener(node, endEuler, duration, local: false, mode == RotateMode.Fast), node),
        };

    /// <summary>Kills the tweens made on this node; returns how many.</summary>
    public static int DoKill(this Node node, bool complete = false) => Tweens.Kill(node, complete);

    // ------------------------------------------------------------ widgets

    public static Tweener<float> DoFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.Track(new Tweener<float>(() => group.Alpha, v => group.Alpha = v, Tweens.LerpFloat, endAlpha, duration), group);

    /// <summary>
    /// Takes the colour afresh at each write and changes its alpha alone, so red, green and blue
    /// set by other code during the fade are kept.
    /// </summary>
    public static Tweener<float> DoFade(this Graphic graphic, float endAlpha, float duration) =>
        Tweens.Track(new Tweener<float>(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v },
            Tweens.LerpFloat, endAlpha, duration), graphic);

    /// <summary>
    /// Writes the whole colour, alpha included. Run beside DoFade on the same graphic, the two both
    /// set alpha and the later write wins; to keep the present alpha, put it in the end value.
    /// </summary>
    public static Tweener<Color> DoColor(this Graphic graphic, Color endValue, float duration) =>
        Tweens.Track(new Tweener<Color>(() => graphic.Color, v => graphic.Color = v, Tweens.LerpColor, endValue, duration), graphic);

    /// <summary>
    /// The end is clamped before the tween is made, so 1.4 eases towards 1 over the full duration
    /// instead of aiming past it. Values on the way are not clamped here.
    /// </summary>
    public static Tweener<float> DoFillAmount(this Image image, float endValue, float duration) =>
        Tweens.Track(new Tweener<float>(() => image.FillAmount, v => image.FillAmount = v, Tweens.LerpFloat,
            Mathf.Clamp01(endValue), duration), image);

    /// <summary>
    /// The target is the rect itself, so cancel this with DoKill on the rect; the overload for
    /// nodes passes the node as the key.
    /// </summary>
    public static Tweener<Vector2> DoAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.Track(new Tweener<Vector2>(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, Tweens.LerpVector2,
            endValue, duration), rect);

    /// <summary>
    /// Both components are written on each step. To change the width alone, pass the present height
    /// as Y; a height set by other code meanwhile is overwritten.
    /// </summary>
    public static Tweener<Vector2> DoSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.Track(new Tweener<Vector2>(() => rect.SizeDelta, v => rect.SizeDelta = v, Tweens.LerpVector2,
            endValue, duration), rect);

    /// <summary>Kills the tweens made on this component; returns how many.</summary>
    public static int DoKill(this Component component, bool complete = false) => Tweens.Kill(component, complete);
}
