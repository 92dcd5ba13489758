/*
 * Drives the shell's host bridge in both directions: commands given to ClientIdeSystem.Control end
 * up in _sent through the sink, and host messages go in through Host, which posts them and runs
 * one frame. Many tests register a callback with Control, post the answering message, then check
 * the callback's result, the receiver's fields and the engine log. The receiver sends a Ready
 * command when it first comes into being, which is why several checks on _sent skip one entry.
 */
using System.Numerics;
using Skyward.Game.Shell;
using HostPlatform = Skyward.Game.Shell.Platform;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell.Host;

/// <summary>The host bridge's outgoing commands, the receiver's waiting callbacks and how it reads host messages.</summary>
public sealed class ReceiverTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly List<(string Command, string Text)> _sent = new();

    public ReceiverTests() => _engine.Services.Host.CommandSink = (c, t) => _sent.Add((c, t));

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Looked up anew on each use. The first lookup in a test creates the receiver, and so adds
    /// Ready to _sent, unless a Control call has done so already.
    /// </summary>
    private ClientIdeMessage Receiver => ClientIdeSystem.Receiver();

    /// <summary>A host message through the host link, delivered at the start of the next frame.</summary>
    private void Host(string method, string text)
    {
        _engine.Services.Host.Post(ClientIdeMessage.ReceiverName, method, text);
        _engine.Tick(0.02);
    }

    [Fact]
    public void The_receiver_announces_itself_once_and_a_second_one_destroys_itself()
    {
        var first = Receiver;
        Assert.Equal([(ClientIde.Ready, "")], _sent);
        var second = Node.Create("Another").AddComponent<ClientIdeMessage>();
        _engine.Tick(0.02);
        Assert.True(second.Node.IsDestroyed);
        Assert.Same(first, ClientIdeSystem.Receiver());
        Assert.Single(_sent);
        Assert.Equal(Channel.Null, first.initChannel);
        Assert.Equal(HostPlatform.Null, first.platform);
    }

    [Fact]
    public void Two_channel_requests_before_any_answer_are_answered_in_order()
    {
        // Waiting channel callbacks form a queue: each request adds one and each answer takes the
        // oldest. So vivo goes to the first and oppo to the second, while xiaomi finds the queue
        // empty and changes just the receiver's own fields.
        var answers = new List<string>();
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => answers.Add("first " + c.initChannel));
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => answers.Add("second " + c.initChannel));
        Assert.Equal([(ClientIde.ChannelInfo, ""), (ClientIde.ChannelInfo, "")], _sent.Skip(1));

        Host("callChannel", """{"channelName": "vivo"}""");
        Assert.Equal(["first vivo"], answers);
        Host("callChannel", """{"channelName": "oppo"}""");
        Assert.Equal(["first vivo", "second oppo"], answers);
        Host("callChannel", """{"channelName": "xiaomi"}"""); // nobody waits: only stored
        Assert.Equal(2, answers.Count);
        Assert.Equal(Channel.xiaomi, Receiver.initChannel);
    }

    [Fact]
    public void A_channel_message_sets_every_member_and_a_present_message_resets_the_missing_ones()
    {
        ChannelObj? got = null;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => got = c);
        // The entrance text is split at underscores and parsed piece by piece without regard to
        // case: "true" gives true, "x" cannot be parsed and gives false with one logged error, and
        // "False" gives false.
        Host("callChannel", """
            {"channelName": "oppo_rpk", "mail": "a@b.c", "moreGames": true, "ysclBtn": true, "showMail": true,
             "showAdIcon": true, "showExit": true, "showLogout": true, "platform": "Rpk", "showSideCard": true,
             "safeSize": 40, "entrance": "true_x_False", "SCIauthor": "Author", "SCInumber": "2026SR1", "AGE": 2}
            """);
        Assert.NotNull(got);
        Assert.Equal(Channel.oppo_rpk, got.initChannel);
        Assert.Equal(14, (int)got.initChannel);
        Assert.Equal([true, false, false], got.entranceArr);
        Assert.Single(_engine.Log.Errors, e => e == "无法将字符串 'x' 转换为布尔值");
        Assert.Equal(("a@b.c", HostPlatform.Rpk, 40, "Author", "2026SR1", 2), (got.mail, got.platform, got.safeSize, got.SCIauthor, got.SCInumber, got.AGE));
        Assert.True(got.moreGames && got.ysclBtn && got.showMail && got.showAdIcon && got.showExit && got.showLogout && got.showSideCard);

        // An object naming a single member still counts as a whole configuration: showExit is
        // taken from it, while the channel, mail and showMail set by the previous message go back
        // to their defaults.
        Host("callChannel", """{"showExit": true}""");
        Assert.Equal(Channel.Null, Receiver.initChannel);
        Assert.Equal("", Receiver.mail);
        Assert.True(Receiver.showExit);
        Assert.False(Receiver.showMail);

        Host("callChannel", "");
        Assert.True(Receiver.showExit); // empty info keeps what there is
        Assert.Contains(_engine.Log.Entries, e => e.Text == "使用默认参数");
    }

    /// <summary>
    /// Each row spoils one member. An enum needs its exact name as text, so "7", "OPPO" and "pc"
    /// fail, as does the number 6. 99999999999 is beyond the int maximum of 2147483647, and 1.5 is
    /// not whole.
    /// </summary>
    [Theory]
    [InlineData("""{"showExit": "yes"}""", "showExit")]
    [InlineData("""{"channelName": "7"}""", "channelName")]
    [InlineData("""{"channelName": "OPPO"}""", "channelName")]
    [InlineData("""{"platform": "pc"}""", "platform")]
    [InlineData("""{"platform": 6}""", "platform")]
    [InlineData("""{"AGE": 1.5}""", "AGE")]
    [InlineData("""{"safeSize": 99999999999}""", "safeSize")]
    [InlineData("""{"mail": 12}""", "mail")]
    public void A_member_of_the_wrong_kind_takes_its_default_and_is_logged_once(string json, string member)
    {
        // Set beforehand, so the false expected below has to come from the message resetting it,
        // even in rows that do not mention showExit.
        Receiver.showExit = true;
        Host("callChannel", json);
        var r = Receiver;
        Assert.Equal((Channel.Null, HostPlatform.Null, false, 0, 0, ""), (r.initChannel, r.platform, r.showExit, r.AGE, r.safeSize, r.mail));
        Assert.Single(_engine.Log.Errors, e => e.Contains($"\"{member}\""));
    }

    /// <summary>
    /// The value is clamped to 0 to 320, both ends included: 321 becomes 320 and -5 becomes 0, with
    /// one logged error each, while 0 and 320 pass unchanged and log no error.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(320, 320)] // a quarter of the 1280-unit design width
    [InlineData(321, 320)]
    [InlineData(100000, 320)]
    public void The_safe_inset_is_kept_within_a_quarter_of_the_design_width(int sent, int kept)
    {
        _ = Receiver;
        Host("callChannel", $$"""{"safeSize": {{sent}}}""");
        Assert.Equal(kept, Receiver.safeSize);
        Assert.Equal(sent == kept ? 0 : 1, _engine.Log.Errors.Count());
    }

    /// <summary>
    /// The rows break the formats at different points: JSON of the wrong shape, a screen size of
    /// zero, a picture number that is missing, negative or too large for an int, and picture data
    /// that is not base64 or does not decode.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("{")]
    [InlineData("0_0")]
    [InlineData("7_TOV_")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("_TOV_")]
    [InlineData("-1_TOV_")]
    [InlineData("99999999999999999999_TOV_")]
    [InlineData("1_TOV_not base64!")]
    [InlineData("1_TOV_aGVsbG8=")] // base64, but not a picture
    public void Garbled_messages_raise_nothing_answer_the_waiting_callbacks_and_leave_sizes_finite(string text)
    {
        var camera = Node.Create("Main Camera").AddComponent<Camera>();
        camera.Node.Tag = "MainCamera";
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // This field is static and outlives a test, so it is set together with the camera's size
        // to start from a known value.
        ClientIdeMessage.OldorthographicSize = 5f;
        var canvas = Node.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        var channelAnswers = 0;
        var pictureAnswers = new List<Sprite?>();
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj _) => channelAnswers++);
        ClientIdeSystem.Control(ClientIde.Img, 1, (Sprite? s) => pictureAnswers.Add(s));
        var before = _engine.Log.Entries.Count(e => e.Text.Contains("Exception"));

        foreach (var method in new[] { "callChannel", "callImgArr", "AdjustCanvasScalers", "callMsg", "callFail", "callYSVal", "callAbPath",
                     "callNaviteData", "callIconNaviteData", "IconSetActive", "callAcceptOperate", "abMask", "callSHowPP", "OpenPrivacyPolicy" })
            Host(method, text);

        // A request is released even by an unusable answer, so that no caller waits for good:
        // callChannel still runs its callback once, and callImgArr hands over null, since no
        // built-in picture was added to the receiver here.
        Assert.Equal(1, channelAnswers);
        Assert.Equal([null], pictureAnswers);
        Assert.Equal(before, _engine.Log.Entries.Count(e => e.Text.Contains("Exception")));
        Assert.True(float.IsFinite(camera.OrthographicSize) && camera.OrthographicSize >= 5f);
        Assert.True(float.IsFinite(scaler.MatchWidthOrHeight));
        Assert.True(float.IsFinite(canvas.GetComponent<Canvas>()!.ScaleFactor));
    }

    [Fact]
    public void A_ten_megabyte_message_raises_nothing_and_answers_with_no_picture()
    {
        // The payload is 10485760 letters A, a multiple of four and within the base64 alphabet, so
        // it is the length that gets refused and not the characters. The logged "at most" shows
        // that a limit applied.
        var big = "1_TOV_" + new string('A', 10 * 1024 * 1024);
        var pictures = new List<Sprite?>();
        var channels = 0;
        ClientIdeSystem.Control(ClientIde.Img, 1, (Sprite? s) => pictures.Add(s));
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj _) => channels++);
        Host("callImgArr", big);
        Host("callChannel", big);
        Host("AdjustCanvasScalers", big);
        Assert.Equal([null], pictures);
        Assert.Equal(1, channels);
        Assert.Contains(_engine.Log.Errors, e => e.Contains("at most"));
        Assert.DoesNotContain(_engine.Log.Entries, e => e.Text.Contains("Exception"));
    }

    [Fact]
    public void A_message_naming_a_method_that_is_not_a_callback_reaches_nothing()
    {
        var r = Receiver;
        r.showExit = true;
        // Leaves one callback waiting, so the single entry found in ActionCh afterwards shows that
        // none of the posted names answered or cleared it.
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj _) => { });
        foreach (var method in new[] { "ResetConfiguration", "Apply", "ClampSafeSize", "OnSceneLoaded", "Awake", "OnDestroy", "AnswerVideo", "Run" })
            Host(method, "{}");
        Assert.True(r.showExit);
        Assert.Single(r.ActionCh);
        Assert.All(_engine.Services.Host.DeliveredMessages, m => Assert.False(m.Reached));
        Assert.False(r.IsDestroyed);
    }

    [Fact]
    public void Only_video_commands_keep_their_callback_and_the_test_flag_renames_the_command()
    {
        var results = new List<bool>();
        // The true argument selects the test variant: the command goes out as TestVideo instead of
        // Video with the same tag, and the callback is kept in the receiver's Action slot until an
        // answer comes.
        ClientIdeSystem.Control(ClientIde.Video, "Coins", true, ok => results.Add(ok));
        Assert.Equal((ClientIde.TestVideo, "Coins"), _sent[^1]);
        Assert.NotNull(Receiver.Action);

        ClientIdeSystem.Control(ClientIde.Native, "106");
        Assert.Equal((ClientIde.Native, "106"), _sent[^1]);
        Assert.NotNull(Receiver.Action); // the placement kept no callback and left the video's alone

        // This callback adds the inverse, so had it replaced the video's, callMsg would have put
        // false into the list. The lone true shows the video's callback stayed in the slot.
        ClientIdeSystem.Control(ClientIde.Native, "101", ok => results.Add(!ok)); // a callback on any other command is dropped
        Host("callMsg", "Coins");
        Assert.Equal([true], results);
    }

    /// <summary>
    /// Message name and tag decide the result together: callMsg with a tag gives true, callMsg
    /// without one gives false, and callFail gives false with or without text.
    /// </summary>
    [Theory]
    [InlineData("callMsg", "Coins", true)]
    [InlineData("callMsg", "", false)] // no tag: not paid, and not left waiting
    [InlineData("callFail", "closed", false)]
    [InlineData("callFail", "", false)]
    public void A_video_answer_completes_the_waiting_callback_once(string method, string text, bool watched)
    {
        var results = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "Coins", true, ok => results.Add(ok));
        Host(method, text);
        Assert.Equal([watched], results);
        Assert.Null(Receiver.Action);
        Host("callMsg", "Coins"); // a late second answer pays nothing more
        Assert.Equal([watched], results);
    }

    [Fact]
    public void A_newer_video_request_replaces_an_unanswered_one()
    {
        // Video callbacks have one slot, not a queue as channel requests do. The Brawns request
        // overwrites the Coins callback, which is dropped without being told anything, not even
        // false.
        var results = new List<string>();
        ClientIdeSystem.Control(ClientIde.Video, "Coins", true, ok => results.Add("coins " + ok));
        ClientIdeSystem.Control(ClientIde.Video, "Brawns", true, ok => results.Add("brawns " + ok));
        Host("callMsg", "Brawns");
        Assert.Equal(["brawns True"], results);
    }

    [Fact]
    public void A_picture_answer_without_data_gives_the_built_in_picture_of_that_number()
    {
        // Picture numbers start at 1 and list positions at 0, so number 2 gives builtIn[1] and
        // number 3 gives builtIn[2].
        var builtIn = new[] { NewSprite("one"), NewSprite("two"), NewSprite("three") };
        Receiver.customizeImgArr.AddRange(builtIn);
        var got = new List<Sprite?>();
        ClientIdeSystem.Control(ClientIde.Img, 2, (Sprite? s) => got.Add(s));
        ClientIdeSystem.Control(ClientIde.Img, 3, (Sprite? s) => got.Add(s));
        Assert.Equal([(ClientIde.Img, "2"), (ClientIde.Img, "3")], _sent.Skip(1));
        // Nothing follows the separator, so the receiver falls back to its own list and logs that,
        // once per answer.
        Host("callImgArr", "2_TOV_");
        Assert.Equal([builtIn[1]], got);
        Host("callImgArr", "3_TOV_");
        Assert.Equal([builtIn[1], builtIn[2]], got);
        Assert.Equal(2, _engine.Log.Entries.Count(e => e.Text == "没有自定义图片使用默认参数"));
    }

    [Fact]
    public void A_picture_answer_with_data_gives_the_decoded_picture_centred()
    {
        // rows top-down: red on the left of the top row, green 100 on the bottom row
        byte[] rgba =
        [
            255, 0, 7, 255, 0, 0, 7, 255, 0, 0, 7, 255,
            255, 100, 7, 255, 0, 100, 7, 255, 0, 100, 7, 255,
        ];
        var png = Convert.ToBase64String(PngEncoder.Encode(3, 2, rgba));
        Sprite? got = null;
        ClientIdeSystem.Control(ClientIde.Img, 1, (Sprite? s) => got = s);
        Host("callImgArr", "1_TOV_" + png);
        Assert.NotNull(got);
        var texture = Assert.IsType<Texture2D>(got.Texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), got.Pivot);
        Assert.Equal(new UiRect(0, 0, 3, 2), got.Rect);
        // the file's first row is the top of the picture; the texture counts rows from the bottom
        Assert.Equal(new Skyward.Platform.Mathematics.Color32(255, 0, 7, 255), texture.GetPixel32(0, 1));
        // The last pixel of the file's bottom row: column 2, where file row 1 of 2 becomes texture
        // row 2 - 1 - 1 = 0.
        Assert.Equal(new Skyward.Platform.Mathematics.Color32(0, 100, 7, 255), texture.GetPixel32(2, 0));
    }

    [Fact]
    public void Text_and_path_answers_complete_their_single_slots()
    {
        string? policy = null;
        List<string>? paths = null;
        // Text and paths have a slot each, so both can wait at the same time. The text is handed
        // over as it came, the path message is split at underscores, and each answer empties its
        // slot.
        ClientIdeSystem.Control(ClientIde.YsclVal, (string t) => policy = t);
        ClientIdeSystem.Control(ClientIde.ABPath, (List<string> p) => paths = p);
        Assert.Equal([(ClientIde.YsclVal, ""), (ClientIde.ABPath, "")], _sent.Skip(1));
        Host("callYSVal", "policy text");
        Host("callAbPath", "a_b_c");
        Assert.Equal("policy text", policy);
        Assert.Equal(["a", "b", "c"], paths);
        Assert.Null(Receiver.ActionString);
        Assert.Null(Receiver.ActionAb);
    }

    /// <summary>
    /// The parameter joins the text, the flag and the two numbers with underscores, the flag in
    /// lower case and a dot as decimal mark. An empty text leaves a leading underscore, and command
    /// 0 has no name but is still sent with its parameter.
    /// </summary>
    [Theory]
    [InlineData(ClientIde.PlayMusic, "bgm", true, 0f, 0f, "PlayMusic", "bgm_true_0_0")]
    [InlineData(ClientIde.SetMusic, "", false, 1.5f, 3f, "OpenMusic", "_false_1.5_3")]
    [InlineData(ClientIde.PauseSound, "x", true, 0f, 0f, "PauseSound", "x_true_0_0")]
    [InlineData(0, "", true, 0f, 0f, "", "_true_0_0")]
    public void Audio_commands_carry_their_name_and_four_fields(int command, string text, bool open, float at, float length, string name, string parameter)
    {
        ClientIdeSystem.Control(command, text, open, at, length);
        Assert.Equal((name, parameter), _sent[^1]);
    }

    /// <summary>
    /// The design ratio is 1920/1080 = 1.778. A 1440 by 1080 screen has 1.333, which is narrower,
    /// so the size grows by 1.778/1.333 from 5 to 6.667. At or above the design ratio it stays 5.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1f, 5f)] // wider than the design: match height, design size kept
    [InlineData(1920, 1080, 1f, 5f)]
    [InlineData(1440, 1080, 0f, 5f * 4f / 3f)] // narrower: match width, the camera sees 4/3 more
    public void Canvases_and_the_orthographic_camera_fit_the_screen(int w, int h, float match, float size)
    {
        var r = Receiver;
        r.width = 1920;
        r.height = 1080;
        var camera = Node.Create("Main Camera").AddComponent<Camera>();
        camera.Node.Tag = "MainCamera";
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        ClientIdeMessage.OldorthographicSize = 5f;
        var scalers = new[] { Node.Create("A").AddComponent<CanvasScaler>(), Node.Create("B").AddComponent<CanvasScaler>() };
        // 0.5 is neither of the expected results, so a scaler that the receiver missed would fail
        // the check.
        foreach (var s in scalers) s.MatchWidthOrHeight = 0.5f;
        Host("AdjustCanvasScalers", $"{w}_{h}");
        Assert.All(scalers, s => Assert.Equal(match, s.MatchWidthOrHeight));
        Assert.Equal(size, camera.OrthographicSize, 4);
    }

    [Theory]
    [InlineData("0_0")]
    [InlineData("1440_0")]
    [InlineData("a_b")]
    [InlineData("1440x1080")]
    public void An_unusable_screen_size_falls_back_to_the_screen(string info)
    {
        var r = Receiver;
        r.width = 1920;
        r.height = 1080;
        // Used when the message gives no usable size: 2400 by 1080 is wider than the design and
        // gives 1, whereas the 1440 by 1080 hinted at in the last row would give 0.
        _engine.Services.ScreenWidth = 2400;
        _engine.Services.ScreenHeight = 1080;
        var scaler = Node.Create("A").AddComponent<CanvasScaler>();
        Host("AdjustCanvasScalers", info);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_minimised_window_leaves_everything_as_it_was()
    {
        // The empty message names no size and the screen's own is zero as well, so there is no
        // ratio to work with and the scaler has to keep its 0.5.
        _engine.Services.ScreenWidth = 0;
        _engine.Services.ScreenHeight = 0;
        var scaler = Node.Create("A").AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        Host("AdjustCanvasScalers", "");
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void Privacy_scene_requests_are_ignored_outside_the_gate()
    {
        _ = Receiver;
        Host("callSHowPP", "jump");
        Host("OpenPrivacyPolicy", "");
        Assert.Equal(2, _engine.Log.Warnings.Count(w => w.Contains("privacy gate is not showing")));
        Assert.DoesNotContain(_sent, s => s.Command == ClientIde.EnterGame);
    }

    private static Sprite NewSprite(string name) => new(name, null, new UiRect(0, 0, 4, 4));
}
