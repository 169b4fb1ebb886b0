/*
 * Downloads whole responses into memory through a single HttpClient, asynchronously or, for a
 * caller that must block, synchronously. Each GET takes the headers first, rejects a non-success
 * status, then copies the body in steps of up to 64 KB while counting against a byte limit.
 * GetTextAsync and GetBytesWithFallbackAsync build on GetBytesAsync; GetBytes stands apart, with
 * no fallback.
 */
using System.Net;
using Engine.Assets.Manifest;
using Engine.Assets.Services;

namespace Engine.Assets.Net;

/// <summary>
/// The one shared <see cref="HttpClient"/> of the asset system (certificate validation is the platform's
/// default) and small GET helpers with a time-out and a size bound.
/// </summary>
public static class HttpFetch
{
    public const long MAX_SMALL_FILE_BYTES = ManifestSerializer.MAX_MANIFEST_BYTES;

    /// <summary>
    /// Connections are replaced after two minutes so that DNS changes are picked up during a long
    /// run. With decompression off, callers get the body as the server sent it, and the size limits
    /// count those bytes.
    /// </summary>
    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        MaxConnectionsPerServer = 32,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        // Time-outs are per request (an inactivity limit for bodies), never one global value.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// GETs a small file whole; throws <see cref="HttpRequestException"/> or <see cref="IOException"/> on failure
    /// (<see cref="ResponseTooLargeException"/> for more than <paramref name="maxBytes"/>).
    /// </summary>
    public static async Task<byte[]> GetBytesAsync(string url, TimeSpan timeout, CancellationToken cancellation = default, long maxBytes = MAX_SMALL_FILE_BYTES)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        // One budget for headers and body together: a slow body that keeps arriving still ends
        // when it runs out.
        cts.CancelAfter(timeout);
        try
        {
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new HttpRequestException($"GET {url} answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
            }
            // ContentLength is null when the server doesn't declare it, and null > maxBytes is
            // false, so the running count in the loop is what bounds such a body.
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                throw new ResponseTooLargeException($"GET {url}: {response.Content.Headers.ContentLength} bytes, more than {maxBytes}.");
            }
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var ms = new MemoryStream();
            var buffer = new byte[64 * 1024];
            int read;
            while ((read = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (ms.Length + read > maxBytes)
                {
                    throw new ResponseTooLargeException($"GET {url}: more than {maxBytes} bytes.");
                }
                ms.Write(buffer, 0, read);
            }
            return ms.ToArray();
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // The caller's token isn't cancelled, so the timer fired. A TimeoutException lets
            // GetBytesWithFallbackAsync try the other URL, while a cancellation by the caller
            // passes through and ends the work.
            throw new TimeoutException($"GET {url} timed out after {timeout.TotalSeconds:0.#} s.");
        }
    }

    public static async Task<string> GetTextAsync(string url, TimeSpan timeout, CancellationToken cancellation = default, long maxBytes = MAX_SMALL_FILE_BYTES) =>
        Engine.Core.Text.Utf8Text.Decode(await GetBytesAsync(url, timeout, cancellation, maxBytes).ConfigureAwait(false));

    /// <summary>GETs from the main URL and, if that fails, from the fallback URL.</summary>
    public static async Task<byte[]> GetBytesWithFallbackAsync(IRemoteServices remote, string fileName, TimeSpan timeout, CancellationToken cancellation = default)
    {
        var main = remote.GetRemoteMainURL(fileName);
        try
        {
            // Awaited inside the try: returning the task itself would let its failure bypass the
            // catch.
            return await GetBytesAsync(main, timeout, cancellation).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TimeoutException)
        {
            var fallback = remote.GetRemoteFallbackURL(fileName);
            if (fallback == main)
            {
                throw;
            }
            // Starts a fresh timeout, so with 30 s the two attempts can take about 60 s. If this
            // one fails too, its error is the one the caller sees.
            return await GetBytesAsync(fallback, timeout, cancellation).ConfigureAwait(false);
        }
    }

    /// <summary>Synchronous GET for synchronous loads on the main thread.</summary>
    public static byte[] GetBytes(string url, TimeSpan timeout, long maxBytes = ManifestSerializer.MAX_BUNDLE_SIZE)
    {
        // If this expires during the send, the cancellation exception reaches the caller as it is,
        // not turned into a TimeoutException.
        using var cts = new CancellationTokenSource(timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        using var response = Client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"GET {url} answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
        }
        using var body = response.Content.ReadAsStream(cts.Token);
        using var ms = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int read;
        while ((read = body.Read(buffer)) > 0)
        {
            // Length is a long, so the sum can't wrap even at the default limit of int.MaxValue.
            if (ms.Length + read > maxBytes)
            {
                throw new IOException($"GET {url}: more than {maxBytes} bytes.");
            }
            ms.Write(buffer, 0, read);
        }
        return ms.ToArray();
    }
}
