using Engine.Assets.Operations;
using Engine.Core.Graphics;
using Engine.Core.Platform;
using StbImageSharp;

namespace Engine.Assets.Net;

/// <summary>
/// A web request for one image: GET over the shared client with a time-out and a size cap, then PNG or JPEG
/// decoded into a texture by the engine's image decoder, off the main thread. An HTTP error, a time-out, a body
/// over the cap, a picture over <see cref="MAX_IMAGE_SIDE"/> pixels a side or over <see cref="MAX_DECODED_PIXELS"/>
/// pixels in all, a body that is not a PNG or JPEG image (a GIF or BMP included) or one that does not decode fail
/// the request with the reason in <see cref="AsyncOperationBase.Error"/> (empty on success).
/// </summary>
public sealed class TextureRequest : BackgroundOperation
{
    public const long MAX_IMAGE_BYTES = 8 * 1024 * 1024;
    public const int MAX_IMAGE_SIDE = 4096;

    /// <summary>Pixels a picture may decode to (2048x2048, 16 MB of RGBA): a small file can unpack to far more.</summary>
    public const long MAX_DECODED_PIXELS = 2048 * 2048;

    private static readonly TimeSpan _defaultTimeout = TimeSpan.FromSeconds(30);
    private readonly TimeSpan _timeout;
    private readonly long _maxBytes;
    private Texture2D? _decoded;

    private TextureRequest(string url, TimeSpan timeout, long maxBytes)
    {
        Url = url;
        _timeout = timeout;
        _maxBytes = maxBytes;
    }

    public string Url { get; }

    /// <summary>The decoded texture once the request succeeded; the caller owns it (and destroys it).</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Starts a request; its work runs on a worker and its end is noticed in a later frame.</summary>
    public static TextureRequest Get(string url, TimeSpan? timeout = null, long maxBytes = MAX_IMAGE_BYTES)
    {
        var request = new TextureRequest(url ?? "", timeout ?? _defaultTimeout, maxBytes);
        AssetPackageManager.StartOperation(request);
        return request;
    }

    /// <summary>Abandons a request still running; it ends failed and keeps no texture.</summary>
    public void Abort() => InternalAbort();

    protected override async Task WorkAsync(CancellationToken cancellation)
    {
        if (!HttpUrl.IsHttp(Url))
        {
            throw new InvalidDataException($"'{Url}' is not an http or https URL.");
        }
        var bytes = await HttpFetch.GetBytesAsync(Url, _timeout, cancellation, _maxBytes).ConfigureAwait(false);
        if (!IsPng(bytes) && !IsJpeg(bytes))
        {
            var kind = bytes.AsSpan().StartsWith("GIF8"u8) ? "a GIF image" : bytes.AsSpan().StartsWith("BM"u8) ? "a BMP image" : $"{bytes.Length} bytes";
            throw new InvalidDataException($"GET {Url}: the body ({kind}) is not a PNG or JPEG image.");
        }
        ImageInfo? info;
        using (var header = new MemoryStream(bytes, false))
        {
            info = ImageInfo.FromStream(header);
        }
        if (info is not { } i)
        {
            throw new InvalidDataException($"GET {Url}: the body ({bytes.Length} bytes) is not a PNG or JPEG image.");
        }
        if (i.Width > MAX_IMAGE_SIDE || i.Height > MAX_IMAGE_SIDE)
        {
            throw new InvalidDataException($"GET {Url}: a {i.Width}x{i.Height} image is larger than {MAX_IMAGE_SIDE} pixels a side.");
        }
        if ((long)i.Width * i.Height > MAX_DECODED_PIXELS)
        {
            throw new InvalidDataException($"GET {Url}: a {i.Width}x{i.Height} image would decode to more than {MAX_DECODED_PIXELS} pixels.");
        }
        _decoded = Texture2D.Decode(bytes, Url);
    }

    protected override void OnWorkDone() => Texture = _decoded;

    private static bool IsPng(ReadOnlySpan<byte> body) => body.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

    private static bool IsJpeg(ReadOnlySpan<byte> body) => body.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);
}
