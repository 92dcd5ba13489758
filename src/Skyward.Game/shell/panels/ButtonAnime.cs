using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// Grows a button under the pointer: entering it or pressing it scales it to <see cref="Rate"/> times its
/// starting scale, leaving it or releasing it brings it back, each over <see cref="btnTime"/> with a bounce,
/// on real time.
/// </summary>
public class ButtonAnime : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public float Rate = 1.15f;
    public float btnTime = 0.25f;
    public Vector3 BaseScale;

    protected override void Start() => BaseScale = Node.LocalScale;

    public void OnPointerEnter(PointerEventData eventData) => ScaleTo(BaseScale * Rate);

    public void OnPointerDown(PointerEventData eventData) => ScaleTo(BaseScale * Rate);

    public void OnPointerExit(PointerEventData eventData) => ScaleTo(BaseScale);

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(BaseScale);

    private void ScaleTo(Vector3 scale)
    {
        Tweens.Kill(this);
        Node.DoScale(scale, btnTime).SetEase(Ease.OutBounce).SetRealTime().SetId(this);
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
