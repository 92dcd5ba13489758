using System.Text.Json;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Shell;

/// <summary>A native advertisement as the host sends it (JSON, filled by field name); <see cref="code"/> 200 means one is present.</summary>
public sealed class TOVNaviteAdData
{
    /// <summary>Longest advertisement message read.</summary>
    public const int MaxLength = 1024 * 1024;

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, MaxDepth = 16 };

    public List<TOVNaviteAdItem> adList = new();
    public int code;
    public TOVADConfig config = new();
    public TOVIconAd icon = new();

    /// <summary>The advertisement in <paramref name="json"/>, or null when it cannot be read (logged).</summary>
    public static TOVNaviteAdData? Read(string json)
    {
        if (json.Length == 0 || json.Length > MaxLength)
        {
            Log.Error($"Advertisement message of {json.Length} characters refused.");
            return null;
        }
        try
        {
            var data = JsonSerializer.Deserialize<TOVNaviteAdData>(json, Options);
            if (data == null) return null;
            data.adList ??= new();
            data.adList.RemoveAll(item => item == null);
            data.config ??= new();
            data.icon ??= new();
            foreach (var item in data.adList) item.Normalise();
            return data;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Advertisement message cannot be read: {ex.Message}");
            return null;
        }
    }
}

/// <summary>How the host wants the advertisement's close button and clicks handled.</summary>
public sealed class TOVADConfig
{
    public bool closeBgBtn;
    public bool isTest;
    public bool isTextBtn;
    public int closeBtnWidth;
    public int closeBtnHeight;
    public int closePosX;
    public int closePosY;
}

/// <summary>One advertisement of a native placement.</summary>
public sealed class TOVNaviteAdItem
{
    public string adId = "";
    public string title = "";
    public string desc = "";
    public string source = "";
    public string icon = "";
    public List<string> imgUrlList = new();
    public List<string> videoUrlList = new();
    public List<string> videoRatio = new();
    public string logoUrl = "";
    public string clickBtnTxt = "";
    public int creativeType;
    public int interactionType;

    internal void Normalise()
    {
        adId ??= "";
        title ??= "";
        desc ??= "";
        source ??= "";
        icon ??= "";
        logoUrl ??= "";
        clickBtnTxt ??= "";
        imgUrlList = (imgUrlList ?? new()).Where(u => u != null).ToList();
        videoUrlList = (videoUrlList ?? new()).Where(u => u != null).ToList();
        videoRatio = (videoRatio ?? new()).Where(u => u != null).ToList();
    }
}

/// <summary>Where the icon advertisement sits: the edge named by <see cref="horizontal"/> and <see cref="vertical"/>, some units from it.</summary>
public sealed class TOVIconAd
{
    public int type;
    public string horizontal = "";
    public string vertical = "";
    public int horizontal_num;
    public int vertical_num;
}
