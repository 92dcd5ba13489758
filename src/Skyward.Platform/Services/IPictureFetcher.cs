namespace Skyward.Platform.Services;

/// <summary>Downloads the bytes at a web address (a picture of an advertisement); the front end supplies one.</summary>
public interface IPictureFetcher
{
    /// <summary>The bytes at <paramref name="address"/>, at most <paramref name="maxBytes"/> of them; throws on any failure.</summary>
    Task<byte[]> FetchAsync(Uri address, int maxBytes, CancellationToken cancel);
}
