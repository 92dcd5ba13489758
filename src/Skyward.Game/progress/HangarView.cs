using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Time;
using Skyward.Platform.UI;

namespace Skyward.Game.Progress;

/// <summary>
/// The hangar's labels and controls: the shown plane's name and price (or that it is owned), the buy button
/// enabled only for a plane not yet owned, and the stand the models stand on, turning slowly. On the
/// keyboard, the arrows turn through the planes, B buys the one shown and Enter starts free flight in it
/// once it is owned.
/// </summary>
public class HangarView : Component
{
    public Hangar? _hangar;
    public Text? _nameLabel;
    public Text? _priceLabel;
    public Button? _buyButton;
    public Node? _stand;
    public float _turnSpeed = 20f;
    public BilingualText _ownedText = new("Owned", "已拥有");

    private int _shownId = -1;
    private bool _shownOwned;
    private Language _shownLanguage;

    protected override void Update()
    {
        if (_stand != null) _stand.Rotate(System.Numerics.Vector3.UnitY, _turnSpeed * Time.DeltaTime);
        if (_hangar == null) return;
        if (Input.GetKeyDown(Key.LeftArrow)) _hangar.PreviousPlane();
        if (Input.GetKeyDown(Key.RightArrow)) _hangar.NextPlane();
        if (Input.GetKeyDown(Key.B)) _hangar.UnlockPlane();
        if ((Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.KeypadEnter)) && _hangar.IsCurrentOwned) GameManager.Find()?.PlayFreeFlight();
        var id = _hangar.CurrentId;
        var owned = _hangar.IsCurrentOwned;
        var language = LanguageManager.mLanguage;
        if (id == _shownId && owned == _shownOwned && language == _shownLanguage) return;
        _shownLanguage = language;
        _shownId = id;
        _shownOwned = owned;
        if (_nameLabel != null) _nameLabel.Content = _hangar.CurrentName;
        if (_priceLabel != null) _priceLabel.Content = owned ? _ownedText.Current : Gold.Format(_hangar.CurrentPrice);
        if (_buyButton != null)
        {
            _buyButton.Interactable = !owned;
            _buyButton.Node.SetActive(!owned);
        }
    }
}
