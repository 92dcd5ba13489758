using System.Text;
using CsCheck;
using Skyward.Game.Shell;
using Skyward.Platform.Core;
using Skyward.Platform.Services;

namespace Skyward.Fuzz.Targets;

/// <summary>
/// Messages from the host to the game's receiver: every callback the receiver answers, and names it does not,
/// with mutated texts (channel configurations, picture lists, sizes, paths, advertisement data, garbage), a
/// few a frame, while the game waits for answers. Judged: nothing escapes, no callback throws.
/// </summary>
public sealed class HostMessageTarget : IFuzzTarget
{
    public string Name => "host-messages";

    private static readonly string[] Methods =
        [.. HostLink.CallbacksOf(typeof(ClientIdeMessage)).Keys.Order(), "callchannel", "Destroy", "OnDestroy", "", "ToString"];

    private static readonly string[] Texts =
    [
        """{"channelName": "vivo", "showExit": true, "safeSize": 40, "initChannel": 3, "platform": 1, "showPP": false}""",
        """{"channelName": "oppo", "adList": [1, 2, 3], "nested": {"a": [{"b": null}]}}""",
        "Coins", "Brawns", "1_TOV_iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==",
        "2_TOV_", "a_b_c", "1280_720", "0_0", "-1_99999999", "policy text", """{"title": "ad", "image": "http://127.0.0.1/x.png", "click": 1}""",
        "", "null", "[]", "{}", "_", "__TOV__",
    ];

    public Gen<byte[]> Inputs =>
        Gen.Select(Gen.Int[0, Methods.Length - 1], Mutations.OfJson(Texts, ["channelName", "safeSize", "showExit", "platform", "adList"], Mutations.NastyValues), (m, text) =>
            Encoding.UTF8.GetBytes(Methods[m] + "\n").Concat(text).ToArray()).Array[1, 5].Select(messages => Join(messages));

    private static byte[] Join(byte[][] messages)
    {
        var all = new List<byte>();
        foreach (var m in messages) all.AddRange([.. m, 0]);
        return all.ToArray();
    }

    public (Outcome, string?) Run(byte[] input)
    {
        using var engine = new Engine();
        engine.Services.Host.CommandSink = (_, _) => { };
        ClientIdeSystem.Receiver();
        // the game waits for a channel and a reward, as it does at start and during a reward video
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj _) => { });
        engine.Tick(0.02);
        foreach (var message in Encoding.UTF8.GetString(input).Split('\0', StringSplitOptions.RemoveEmptyEntries))
        {
            var newline = message.IndexOf('\n');
            var method = newline < 0 ? message : message[..newline];
            var text = newline < 0 ? "" : message[(newline + 1)..];
            engine.Services.Host.Post(ClientIdeMessage.ReceiverName, method, text);
        }
        engine.Tick(0.02);
        engine.Tick(0.02);
        return engine.Log.Exceptions > 0
            ? (Outcome.Crash, string.Join('\n', engine.Log.Errors))
            : (Outcome.Handled, null);
    }
}
