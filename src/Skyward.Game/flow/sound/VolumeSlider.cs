using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;

namespace Skyward.Game.Flow;

/// <summary>
/// A volume slider: at start it shows the stored volume and sets its source to the stored music volume; moving it
/// sets the source's volume and stores it under "Sound" or "Music" by the source's name. Without a source (the
/// settings screen's sliders), moving it stores the volume its own name says ("Music slider", "Sound slider").
/// </summary>
public class VolumeSlider : Component
{
    public AudioSource? _audioSource;

    private Slider? _slider;
    private Action<float>? _onChanged;

    protected override void Start()
    {
        _slider = Node.GetComponent<Slider>();
        VolumeLoad.ShowStored(_slider);
        if (_audioSource != null) _audioSource.Volume = PlayerPrefs.GetFloat("Music", 1f);
        if (_slider == null) return;
        _onChanged = OnValueChanged;
        _slider.OnValueChanged.AddListener(_onChanged);
    }

    protected override void OnDestroy()
    {
        if (_slider != null && _onChanged != null) _slider.OnValueChanged.RemoveListener(_onChanged);
    }

    public void OnValueChanged(float value)
    {
        if (_audioSource == null)
        {
            // a settings slider without a source of its own: its name says which volume it is, and every
            // source of that kind follows the stored volume
            var key = (_slider ?? Node.GetComponent<Slider>())?.Node.Name switch
            {
                "Music slider" => "Music",
                "Sound slider" => "Sound",
                _ => null,
            };
            if (key == null) return;
            PlayerPrefs.SetFloat(key, value);
            return;
        }
        _audioSource.Volume = value;
        switch (_audioSource.Node.Name)
        {
            case "Sound":
                PlayerPrefs.SetFloat("Sound", value);
                break;
            case "Music":
                PlayerPrefs.SetFloat("Music", value);
                break;
        }
    }
}
