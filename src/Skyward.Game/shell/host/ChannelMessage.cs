using System.Text.Json;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Shell;

/// <summary>
/// Reads the host's channel message (<c>callChannel</c>): a JSON object whose members are all optional and
/// take their defaults when absent. A member of the wrong type, or a channel or platform name that is not one
/// of ours (names match exactly; numerals are not names), takes its default and is logged once. Text that is
/// not a JSON object is reported and read as no message at all (<see cref="Read"/> returns null).
/// </summary>
public sealed record ChannelMessage
{
    public Channel channelName { get; init; } = Channel.Null;
    public string mail { get; init; } = "";
    public bool moreGames { get; init; }
    public bool ysclBtn { get; init; }
    public bool showMail { get; init; }
    public bool showAdIcon { get; init; }
    public bool showExit { get; init; }
    public bool showLogout { get; init; }
    public Platform platform { get; init; } = Platform.Null;
    public bool showSideCard { get; init; }
    public int safeSize { get; init; }
    public IReadOnlyList<bool> entrance { get; init; } = [];
    public string SCIauthor { get; init; } = "";
    public string SCInumber { get; init; } = "";
    public int AGE { get; init; }

    /// <summary>The message, or null when <paramref name="info"/> is not a JSON object (logged).</summary>
    public static ChannelMessage? Read(string info)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(info, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException ex)
        {
            Log.Error($"Channel message is not JSON ({ex.Message}); the current settings stay.");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Channel message is a JSON {root.ValueKind}, not an object; the current settings stay.");
                return null;
            }
            var m = new ChannelMessage();
            foreach (var member in root.EnumerateObject())
            {
                var v = member.Value;
                m = member.Name switch
                {
                    "channelName" => m with { channelName = Name(v, member.Name, Channel.Null) },
                    "mail" => m with { mail = Text(v, member.Name) },
                    "moreGames" => m with { moreGames = Flag(v, member.Name) },
                    "ysclBtn" => m with { ysclBtn = Flag(v, member.Name) },
                    "showMail" => m with { showMail = Flag(v, member.Name) },
                    "showAdIcon" => m with { showAdIcon = Flag(v, member.Name) },
                    "showExit" => m with { showExit = Flag(v, member.Name) },
                    "showLogout" => m with { showLogout = Flag(v, member.Name) },
                    "platform" => m with { platform = Name(v, member.Name, Platform.Null) },
                    "showSideCard" => m with { showSideCard = Flag(v, member.Name) },
                    "safeSize" => m with { safeSize = Number(v, member.Name) },
                    "entrance" => m with { entrance = Entrance(Text(v, member.Name)) },
                    "SCIauthor" => m with { SCIauthor = Text(v, member.Name) },
                    "SCInumber" => m with { SCInumber = Text(v, member.Name) },
                    "AGE" => m with { AGE = Number(v, member.Name) },
                    _ => m,
                };
            }
            return m;
        }
    }

    /// <summary>The words of an entrance text joined by "_", each "true" or "false" in any letter case; any other word is false.</summary>
    public static IReadOnlyList<bool> Entrance(string text)
    {
        if (text.Length == 0) return [];
        var words = text.Split('_');
        var flags = new bool[words.Length];
        for (var i = 0; i < words.Length; i++)
        {
            if (bool.TryParse(words[i], out var b) && words[i].Trim().Length == words[i].Length) flags[i] = b;
            else Log.Error("无法将字符串 '" + words[i] + "' 转换为布尔值");
        }
        return flags;
    }

    private static void Wrong(string member, JsonElement v, string expected) =>
        Log.Error($"Channel message member \"{member}\" is {Describe(v)}, not {expected}; its default is used.");

    private static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private static bool Flag(JsonElement v, string member)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Wrong(member, v, "true or false");
        return false;
    }

    private static string Text(JsonElement v, string member)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
        Wrong(member, v, "a text");
        return "";
    }

    private static int Number(JsonElement v, string member)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return n;
        Wrong(member, v, "a whole number");
        return 0;
    }

    private static T Name<T>(JsonElement v, string member, T fallback) where T : struct, Enum
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString() ?? "";
            foreach (var name in Enum.GetNames<T>())
                if (string.Equals(name, s, StringComparison.Ordinal)) return Enum.Parse<T>(name);
            if (s.Length == 0) return fallback;
        }
        Wrong(member, v, $"a {typeof(T).Name} name");
        return fallback;
    }
}
