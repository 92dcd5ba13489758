/*
 * Tests the queue that carries text messages from a host to components, addressed by node name and
 * method name. Each test builds an engine and one recording component through World, posts
 * messages and then ticks the engine, because delivery happens inside Tick and not inside Post.
 * Results are read in two places: the component's Calls list shows what ran, and the link's
 * DeliveredMessages history shows through Reached whether a callback was found.
 */
using Skyward.Platform.Core;
using Skyward.Platform.Services;

namespace Skyward.Platform.Tests.Services;

public class HostLinkTests
{
    private sealed class Receiver : Component
    {
        /// <summary>
        /// Filled in the order of the calls, so comparing the whole list checks order and the
        /// absence of extra calls at once.
        /// </summary>
        public readonly List<string> Calls = new();

        [HostCallback]
        public void answer(string text) => Calls.Add("answer:" + text);

        [HostCallback]
        public void ping() => Calls.Add("ping");

        [HostCallback]
        public void explode(string text) => throw new InvalidOperationException("boom " + text);

        // public but not marked: the host must not reach it
        public void wipe(string text) => Calls.Add("wipe:" + text);

        // marked but private: never bound
        [HostCallback]
        private void secret(string text) => Calls.Add("secret:" + text);

        /// <summary>
        /// Gives secret an ordinary caller in code; the tests name it only as a string.
        /// </summary>
        public void CallSecretForCompiler() => secret("");
    }

    private static (Engine engine, Receiver receiver) World()
    {
        // The caller owns the returned engine and disposes it. Node.Create takes no engine
        // argument, so the node is made only after an engine has been constructed.
        var engine = new Engine();
        var receiver = Node.Create("Receiver").AddComponent<Receiver>();
        return (engine, receiver);
    }

    [Theory]
    [InlineData("answer", "hello", "answer:hello")]
    [InlineData("ping", "ignored", "ping")]
    public void A_marked_callback_receives_the_message_at_the_start_of_the_next_frame(string method, string text, string expected)
    {
        var (engine, receiver) = World();
        using var _ = engine;
        engine.Services.Host.Post("Receiver", method, text);
        // Without this check, a link that called the component straight from Post would pass as
        // well.
        Assert.Empty(receiver.Calls);
        engine.Tick(0.02);
        Assert.Equal([expected], receiver.Calls);
        Assert.Equal(new HostLink.DeliveredMessage("Receiver", method, text, true), engine.Services.Host.DeliveredMessages[^1]);
    }

    [Theory]
    [InlineData("wipe")] // public, not a callback
    [InlineData("secret")] // private
    [InlineData("ToString")]
    [InlineData("Destroy")]
    [InlineData("")]
    public void Any_other_name_reaches_nothing_and_is_logged(string method)
    {
        var (engine, receiver) = World();
        using var _ = engine;
        engine.Services.Host.Post("Receiver", method, "x");
        engine.Tick(0.02);
        // An empty list is evidence for wipe and secret, which would record themselves. Destroy
        // would leave no record, hence the IsDestroyed check at the end.
        Assert.Empty(receiver.Calls);
        Assert.False(engine.Services.Host.DeliveredMessages[^1].Reached);
        Assert.Contains(engine.Log.Entries, e => e.Text.Contains("dropped"));
        Assert.False(receiver.IsDestroyed);
    }

    [Fact]
    public void A_message_to_an_unknown_receiver_is_dropped()
    {
        var (engine, receiver) = World();
        using var _ = engine;
        // The method name is a valid callback, so only the node name can cause the drop.
        engine.Services.Host.Post("Nobody", "answer", "x");
        engine.Tick(0.02);
        Assert.Empty(receiver.Calls);
        Assert.False(engine.Services.Host.DeliveredMessages[^1].Reached);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_next_message_still_arrives()
    {
        var (engine, receiver) = World();
        using var _ = engine;
        engine.Services.Host.Post("Receiver", "explode", "1");
        engine.Services.Host.Post("Receiver", "answer", "2");
        // One tick delivers both messages, so the exception from the first has to be caught per
        // message and not around the whole queue.
        engine.Tick(0.02);
        Assert.Equal(["answer:2"], receiver.Calls);
        Assert.Contains(engine.Log.Errors, e => e.Contains("boom 1"));
    }

    [Fact]
    public void The_host_side_answers_in_its_turn_before_the_frame_delivers()
    {
        var (engine, receiver) = World();
        using var _ = engine;
        var link = engine.Services.Host;
        var inbox = new Queue<string>();
        link.CommandSink = (command, text) => inbox.Enqueue(text);
        link.HostFrame = () =>
        {
            while (inbox.TryDequeue(out var t)) link.Post("Receiver", "answer", t.ToUpperInvariant());
        };
        // The sink only stores the text. HostFrame empties the inbox during Tick and posts the
        // reply, which that same tick delivers, so "abc" comes back as "ABC" after one frame.
        link.Send("echo", "abc");
        Assert.Equal(("echo", "abc"), link.SentCommands[^1]);
        Assert.Empty(receiver.Calls);
        engine.Tick(0.02);
        Assert.Equal(["answer:ABC"], receiver.Calls);
    }

    [Fact]
    public void Long_texts_are_cut_short_in_the_history_but_arrive_whole()
    {
        var (engine, receiver) = World();
        using var _ = engine;
        var big = new string('a', 10 * 1024 * 1024);
        engine.Services.Host.Post("Receiver", "answer", big);
        engine.Tick(0.02);
        // 10,485,760 characters plus the seven of "answer:" make 10,485,767.
        Assert.Equal(big.Length + "answer:".Length, receiver.Calls[0].Length);
        Assert.True(engine.Services.Host.DeliveredMessages[^1].Argument.Length < 1000);
    }
}
