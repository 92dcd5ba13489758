using Skyward.Platform.Core;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;

namespace Skyward.Game.Flow;

/// <summary>
/// Shows the stored volume on its slider at start: a slider named "Music slider" the stored "Music", one named
/// "Sound slider" the stored "Sound" (1 when absent); any other is left as it is.
/// </summary>
public class VolumeLoad : Component
{
    protected override void Start() => ShowStored(Node.GetComponent<Slider>());

    public static void ShowStored(Slider? slider)
    {
        if (slider == null) return;
        switch (slider.Node.Name)
        {
            case "Music slider":
                slider.SetValueWithoutNotify(PlayerPrefs.GetFloat("Music", 1f));
                break;
            case "Sound slider":
                slider.SetValueWithoutNotify(PlayerPrefs.GetFloat("Sound", 1f));
                break;
        }
    }
}
