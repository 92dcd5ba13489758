using System.Globalization;
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Scenes;
using Skyward.Platform.UI;

namespace Skyward.Game.Missions;

/// <summary>One entry of the mission catalogue: the mission's index, picture, texts and the gold of its three stars.</summary>
public class MissionInfo : Component
{
    /// <summary>The mission index used everywhere else (stars, mission objects, current mission).</summary>
    public int _id;

    /// <summary>The mission's picture; when content sets none, the program's rendered view of it (<see cref="PicturePath"/>).</summary>
    public Sprite? _image;
    public BilingualText _title = new();
    public BilingualText _objective1 = new();
    public BilingualText _objective2 = new();
    public BilingualText _objective3 = new();
    public BilingualText _description = new();
    public int _objective1Prize;
    public int _objective2Prize;
    public int _objective3Prize;

    /// <summary>The gold of star 0, 1 or 2.</summary>
    public int PrizeOfStar(int starID) => starID switch
    {
        0 => _objective1Prize,
        1 => _objective2Prize,
        2 => _objective3Prize,
        _ => 0,
    };

    /// <summary>Where the program's rendered view of mission <paramref name="id"/> is kept: "UI/MissionPictures/Mission07".</summary>
    public static string PicturePath(int id) => "UI/MissionPictures/Mission" + id.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The colour a mission without a picture shows in its place.</summary>
    public static readonly Color NoPictureColor = new(0.17f, 0.25f, 0.36f);

    private bool _pictureLookedUp;
    private Sprite? _rendered;

    /// <summary>
    /// The picture to show: <see cref="_image"/>, else the rendered view by id, else null (a missing view is
    /// logged once).
    /// </summary>
    public Sprite? Picture
    {
        get
        {
            if (_image != null) return _image;
            if (_pictureLookedUp) return _rendered;
            _pictureLookedUp = true;
            _rendered = Resources.Load<Sprite>(PicturePath(_id));
            if (_rendered == null) Log.Warning($"Mission {_id} has no picture ({PicturePath(_id)}): a plain one is shown.");
            return _rendered;
        }
    }

    /// <summary>Shows the picture of <paramref name="info"/> on <paramref name="image"/>, or a plain neutral panel when it has none.</summary>
    public static void ShowPicture(Image? image, MissionInfo? info)
    {
        if (image == null) return;
        var picture = info?.Picture;
        image.Sprite = picture;
        image.Color = picture != null ? Color.White : NoPictureColor;
    }
}
