using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Graphics;

namespace Game.BaseSystem;

/// <summary>
/// Shows a picture downloaded from a URL on its image. Downloads are shared: one downloader per URL serves
/// every image showing it and keeps its texture until <see cref="ReleaseAll"/> finds it unused.
/// While a new URL loads the image shows the placeholder, and a picture arriving for a URL the image has
/// moved on from is ignored, so an image never shows another URL's picture; a URL that finally fails
/// leaves the placeholder. Decoded pictures are held up to <see cref="MaxCachedBytes"/> in all: past it, the
/// pictures no image has used for longest are released first. An image still showing a released picture shows
/// the placeholder instead.
/// </summary>
public partial class WWWSprite : Component
{
    private string? _url;
    private Image? _image;

    /// <summary>Decoded bytes the downloaders keep in all before they release unused pictures (64 MB).</summary>
    public const long DEFAULT_MAX_CACHED_BYTES = 64L * 1024 * 1024;

    /// <summary>Decoded bytes the running host's downloaders keep in all before they release unused pictures.</summary>
    public static long MaxCachedBytes
    {
        get => State.MaxCachedBytes;
        set => State.MaxCachedBytes = value;
    }

    /// <summary>The URL this image shows or waits for.</summary>
    public string? Url => _url;

    private static DownloaderState State => HostState<DownloaderState>.Value;

    /// <summary>Shows the picture at <paramref name="url"/>; an empty URL only gives up the current one (the picture stays).</summary>
    public void SetSprite(string? url)
    {
        _image ??= GetComponent<Image>();
        if (!string.IsNullOrEmpty(_url))
        {
            GetDownloader(_url).RefCount--;
        }
        _url = url;
        if (string.IsNullOrEmpty(url))
        {
            return;
        }
        var downloader = GetDownloader(url);
        if (!downloader.IsComplete && _image is { IsDestroyed: false } image)
        {
            image.OverrideSprite = UIHelper.AgentSprite;
        }
        downloader.Load(sprite => OnSpriteLoaded(url, sprite));
    }

    /// <summary>True with the URL's sprite (none while it loads) if a downloader exists for <paramref name="name"/>.</summary>
    public static bool TryGetSprite(string name, out Sprite? sprite)
    {
        if (name != null && HostState<DownloaderState>.Existing?.Downloaders.TryGetValue(name, out var downloader) == true)
        {
            sprite = downloader.sprite;
            return true;
        }
        sprite = null;
        return false;
    }

    /// <summary>Frees every downloader that no image uses, with its texture.</summary>
    public static void ReleaseAll()
    {
        var state = State;
        var disposed = state.DisposedDownloaders;
        disposed.Clear();
        foreach (var (url, downloader) in state.Downloaders)
        {
            if (downloader.RefCount <= 0)
            {
                Release(downloader);
                disposed.Add(url);
            }
        }
        foreach (var url in disposed)
        {
            state.Downloaders.Remove(url);
        }
        GameLogger.Info(string.Format("Clear WWWSprite Texture Count: {0}, RemainInMemory Count:{1}", disposed.Count, state.Downloaders.Count));
    }

    /// <summary>The downloader of <paramref name="url"/>, created (loading, no users) if there is none.</summary>
    public static WWWSpriteDownloader GetDownloader(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var downloaders = State.Downloaders;
        if (!downloaders.TryGetValue(url, out var downloader))
        {
            downloader = new WWWSpriteDownloader(url);
            downloaders.Add(url, downloader);
        }
        return downloader;
    }

    protected override void OnAwake()
    {
        _image = GetComponent<Image>();
        State.Live.Add(this);
    }

    protected override void OnDestroy()
    {
        HostState<DownloaderState>.Existing?.Live.Remove(this);
        if (!string.IsNullOrEmpty(_url) && HostState<DownloaderState>.Existing?.Downloaders.TryGetValue(_url, out var downloader) == true)
        {
            downloader.RefCount--;
        }
        _url = null;
    }

    private void OnSpriteLoaded(string url, Sprite? sprite)
    {
        // The image moved on to another URL (or was destroyed) since it asked: not its picture any more.
        if (url != _url || IsDestroyed || _image is not { IsDestroyed: false } image)
        {
            return;
        }
        image.OverrideSprite = sprite;
    }

    /// <summary>
    /// Releases the pictures no image uses, longest unused first, until the decoded bytes fit under
    /// <see cref="MaxCachedBytes"/>; pictures in use stay whatever they weigh.
    /// </summary>
    private static void TrimCache()
    {
        var state = State;
        var total = 0L;
        foreach (var downloader in state.Downloaders.Values)
        {
            total += downloader.DecodedBytes;
        }
        while (total > state.MaxCachedBytes)
        {
            WWWSpriteDownloader? oldest = null;
            foreach (var downloader in state.Downloaders.Values)
            {
                if (downloader.RefCount <= 0 && downloader.DecodedBytes > 0 && (oldest == null || downloader.UnusedSince < oldest.UnusedSince))
                {
                    oldest = downloader;
                }
            }
            if (oldest == null)
            {
                return;
            }
            total -= oldest.DecodedBytes;
            GameLogger.Info($"WWWSprite: released {oldest.Url} ({oldest.DecodedBytes} decoded bytes) to keep pictures under {state.MaxCachedBytes} bytes");
            Release(oldest);
            state.Downloaders.Remove(oldest.Url);
        }
    }

    /// <summary>Disposes a downloader; images still showing its picture (their URL given up, the picture kept) show the placeholder.</summary>
    private static void Release(WWWSpriteDownloader downloader)
    {
        if (downloader.sprite is { } released)
        {
            foreach (var live in State.Live)
            {
                if (live._image is { IsDestroyed: false } image && ReferenceEquals(image.OverrideSprite, released))
                {
                    image.OverrideSprite = UIHelper.AgentSprite;
                }
            }
        }
        downloader.Dispose();
    }

    private sealed class DownloaderState
    {
        public readonly Dictionary<string, WWWSpriteDownloader> Downloaders = new(StringComparer.Ordinal);
        public readonly List<string> DisposedDownloaders = [];
        public readonly HashSet<WWWSprite> Live = new(ReferenceEqualityComparer.Instance);
        public long MaxCachedBytes = DEFAULT_MAX_CACHED_BYTES;
    }
}
