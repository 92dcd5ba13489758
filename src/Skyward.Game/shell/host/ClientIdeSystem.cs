using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The outgoing side of the host bridge: every command to the host application is a method name with one text
/// argument (<see cref="ClientCell"/>). Commands that expect an answer register their callback with the
/// receiver first (<see cref="ClientIdeMessage"/>, created when the run has none yet), so the answer completes
/// it. Only reward-video commands keep a bool callback. Without a host the commands go nowhere and no answer
/// arrives.
/// </summary>
public static class ClientIdeSystem
{
    /// <summary>The receiver's template (with its built-in pictures and design size); without one an empty object carries it.</summary>
    public const string ReceiverTemplate = "Singleton/" + ClientIdeMessage.ReceiverName;

    /// <summary>Calls the host's method <paramref name="name"/> with the one text <paramref name="parameter"/>.</summary>
    public static void ClientCell(string name, string parameter) => Engine.Current.Services.Host.Send(name, parameter ?? "");

    /// <summary>The receiver of this run, created (from its template when there is one) if none exists.</summary>
    public static ClientIdeMessage Receiver()
    {
        if (ClientIdeMessage.instance is { } existing) return existing;
        var template = Engine.Current.Resources.Load<Node>(ReceiverTemplate);
        if (template != null)
        {
            var copy = Node.Instantiate(template);
            copy.Name = ClientIdeMessage.ReceiverName;
            if (ClientIdeMessage.instance is { } made) return made;
            Log.Error($"{ReceiverTemplate} has no ClientIdeMessage; an empty receiver is used.");
            Component.Destroy(copy);
        }
        var node = Node.Create(ClientIdeMessage.ReceiverName);
        node.AddComponent<ClientIdeMessage>();
        return ClientIdeMessage.instance!;
    }

    private static void LogCell(string colour, string name, string parameter) =>
        Log.Info("<color=" + colour + "> ============== Cell: " + name + " , parame: " + parameter + " ============ </color>");

    // ------------------------------------------------------------------ sending with an answer

    /// <summary>Sends a command; a reward-video command ("ADShowVideo", "TestADShowVideo") keeps <paramref name="callback"/> for its answer.</summary>
    public static void IS_VANTOR_CLIENT(string name, string parameter, Action<bool>? callback)
    {
        LogCell("#005aff", name, parameter);
        var receiver = Receiver();
        if (name is ClientIde.Video or ClientIde.TestVideo) receiver.Action = callback;
        ClientCell(name, parameter);
    }

    /// <summary>Asks for a text (the privacy policy); the answer goes to <paramref name="callback"/>.</summary>
    public static void Is_VANTOR_RPK_YSVAL(string name, Action<string> callback)
    {
        Log.Info("<color=#fbff00> ============== Cell: " + name + " , parame: 隐私政策内容 ============ </color>");
        Receiver().ActionString = callback;
        ClientCell(name, "");
    }

    /// <summary>Asks for a list of paths; the answer goes to <paramref name="callback"/>.</summary>
    public static void IS_VANTOR_AB_PATH(string name, string parameter, Action<List<string>> callback)
    {
        LogCell("#fbff00", name, parameter);
        Receiver().ActionAb = callback;
        ClientCell(name, parameter);
    }

    /// <summary>Asks for a picture; answers come back in the order asked.</summary>
    public static void IS_VANTOR_CLIENT_IMG(string name, string parameter, Action<Sprite?> callback)
    {
        LogCell("#fbff11", name, parameter);
        Receiver().ActionIMG.Enqueue(callback);
        ClientCell(name, parameter);
    }

    /// <summary>Asks for the channel configuration; answers come back in the order asked.</summary>
    public static void IS_VANTOR_CLIENT_CHANNEL(string name, string parameter, Action<ChannelObj> callback)
    {
        LogCell("#fbff00", name, parameter);
        Receiver().ActionCh.Enqueue(callback);
        ClientCell(name, parameter);
    }

    /// <summary>An audio command: its name and "text_open_openTime_duration".</summary>
    public static void IS_AUDIO_CLIENT(int command, string text, bool open, float openTime, float duration) =>
        ClientCell(ClientIde.AudioCommandName(command), string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}",
            text ?? "", open ? "true" : "false", openTime, duration));

    // ------------------------------------------------------------------ Control overloads

    public static void Control(string name) => IS_VANTOR_CLIENT(name, "", null);

    public static void Control(string name, string parameter) => IS_VANTOR_CLIENT(name, parameter, null);

    /// <summary>With <paramref name="test"/> the command goes under its "Test" name.</summary>
    public static void Control(string name, bool test) => IS_VANTOR_CLIENT(TestName(name, test), "", null);

    public static void Control(string name, string parameter, bool test) => IS_VANTOR_CLIENT(TestName(name, test), parameter, null);

    public static void Control(string name, string parameter, bool test, Action<bool> callback) =>
        IS_VANTOR_CLIENT(TestName(name, test), parameter, callback);

    public static void Control(string name, string parameter, Action<bool> callback) => IS_VANTOR_CLIENT(name, parameter, callback);

    public static void Control(string name, int index) =>
        IS_VANTOR_CLIENT(name, index.ToString(CultureInfo.InvariantCulture), null);

    public static void Control(string name, Action<string> callback) => Is_VANTOR_RPK_YSVAL(name, callback);

    public static void Control(string name, Action<List<string>> callback) => IS_VANTOR_AB_PATH(name, "", callback);

    public static void Control(string name, string parameter, Action<Sprite?> callback) => IS_VANTOR_CLIENT_IMG(name, parameter, callback);

    public static void Control(string name, int parameter, Action<Sprite?> callback) =>
        IS_VANTOR_CLIENT_IMG(name, parameter.ToString(CultureInfo.InvariantCulture), callback);

    public static void Control(string name, Action<ChannelObj> callback) => IS_VANTOR_CLIENT_CHANNEL(name, "", callback);

    public static void Control(string name, string parameter, Action<ChannelObj> callback) =>
        IS_VANTOR_CLIENT_CHANNEL(name, parameter, callback);

    public static void Control(int command) => IS_AUDIO_CLIENT(command, "", true, 0, 0);

    public static void Control(int command, bool open) => IS_AUDIO_CLIENT(command, "", open, 0, 0);

    public static void Control(int command, string text) => IS_AUDIO_CLIENT(command, text, true, 0, 0);

    public static void Control(int command, string text, bool loop) => IS_AUDIO_CLIENT(command, text, loop, 0, 0);

    public static void Control(int command, string text, bool loop, float openTime, float duration) =>
        IS_AUDIO_CLIENT(command, text, loop, openTime, duration);

    private static string TestName(string name, bool test) => test ? "Test" + name : name;
}
