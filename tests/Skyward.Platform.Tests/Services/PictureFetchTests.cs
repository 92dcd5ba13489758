/*
 * Checks how a picture request ends when no picture can be had: a refused address, a failed
 * download, bytes that are no picture, or no fetcher at all. The nested Fetcher takes the place of
 * the network and counts its calls, while Fetch keeps ticking the engine until the callback has
 * run, because the answer arrives during a frame.
 */
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;
using Skyward.Platform.Services;

namespace Skyward.Platform.Tests.Services;

public class PictureFetchTests
{
    private sealed class Fetcher(Func<byte[]> answer) : IPictureFetcher
    {
        public int Calls;

        public Task<byte[]> FetchAsync(Uri address, int maxBytes, CancellationToken cancel)
        {
            // Counted before the task starts, so a download that fails or is cancelled still shows
            // up.
            Interlocked.Increment(ref Calls);
            return Task.Run(answer, cancel);
        }
    }

    private static Texture2D? Fetch(Engine engine, string address, out bool answered)
    {
        Texture2D? got = null;
        var done = false;
        engine.Services.FetchPicture(address, t => { got = t; done = true; });
        // The limit is in real time, since the download runs on a worker. If it passes, answered
        // is false, which tells a lost callback from a null picture.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!done && waited.Elapsed < TimeSpan.FromSeconds(10)) engine.Tick(0.02);
        answered = done;
        return got;
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/a.png")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Only_web_addresses_are_fetched_and_anything_else_answers_with_no_picture(string address)
    {
        using var engine = new Engine();
        // This answer is a valid 1×1 picture, so a null result can only come from the address
        // being refused.
        var fetcher = new Fetcher(() => PngEncoder.Encode(1, 1, new byte[4]));
        engine.Services.PictureFetcher = fetcher;
        Assert.Null(Fetch(engine, address, out var answered));
        Assert.True(answered);
        Assert.Equal(0, fetcher.Calls);
    }

    [Fact]
    public void A_download_that_fails_or_is_no_picture_answers_with_no_picture_on_the_main_thread()
    {
        using var engine = new Engine();
        var main = Environment.CurrentManagedThreadId;
        engine.Services.PictureFetcher = new Fetcher(() => throw new HttpRequestException("offline"));
        Assert.Null(Fetch(engine, "https://example.org/a.png", out var answered));
        Assert.True(answered);
        engine.Services.PictureFetcher = new Fetcher(() => "<html>"u8.ToArray());
        // Managed thread ids are positive, so -1 means that no answer has come yet.
        var thread = -1;
        engine.Services.FetchPicture("https://example.org/a.png", _ => thread = Environment.CurrentManagedThreadId);
        // The download runs on a worker; give a loaded machine ample time before the answer must have come.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (thread < 0 && DateTime.UtcNow < deadline) { Thread.Sleep(2); engine.Tick(0.02); }
        Assert.Equal(main, thread);
    }

    [Fact]
    public void Without_a_fetcher_nothing_is_downloaded()
    {
        using var engine = new Engine();
        Assert.Null(Fetch(engine, "https://example.org/a.png", out var answered));
        Assert.True(answered);
    }
}
