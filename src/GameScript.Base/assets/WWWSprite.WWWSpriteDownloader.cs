using System.Collections;
using System.Numerics;
using Engine.Assets.Net;
using Engine.Assets.Operations;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;

namespace Game.BaseSystem;

public partial class WWWSprite
{
    /// <summary>
    /// The shared download of one URL: counted users, waiting callbacks, and retries after 1, 2, 4 and 8 s of
    /// game time (five attempts in all); after the last failure its callbacks wait until it is disposed.
    /// Downloads run as stepped tasks of the singleton host, so they outlive any one image.
    /// </summary>
    public sealed class WWWSpriteDownloader
    {
        /// <summary>A failure still schedules a retry while the failures before it are at most this many.</summary>
        public const int MAX_RETRY_TIMES = 3;

        private readonly string _url;
        private readonly List<Action<Sprite?>> _callbacks = [];
        private EState _state;
        private int _errorTimes;
        private int _attempts;
        private CoroutineHandle? _routine;
        private TextureRequest? _request;
        private int _refCount;
        private static long _unusedStamps;

        internal WWWSpriteDownloader(string url) => _url = url;

        public enum EState
        {
            Loading = 0,
            Complete = 1,
        }

        public string Url => _url;

        public EState State => _state;

        public bool IsComplete => _state == EState.Complete;

        /// <summary>The downloaded texture, owned by the downloader.</summary>
        public Texture2D? texture { get; private set; }

        /// <summary>A sprite over the whole texture.</summary>
        public Sprite? sprite { get; private set; }

        /// <summary>Images using this URL.</summary>
        public int RefCount
        {
            get => _refCount;
            set
            {
                if (value <= 0 && _refCount > 0)
                {
                    UnusedSince = Interlocked.Increment(ref _unusedStamps);
                }
                _refCount = value;
            }
        }

        /// <summary>When the last image gave this URL up: the cache releases the longest unused pictures first.</summary>
        internal long UnusedSince { get; private set; }

        /// <summary>Bytes of the decoded picture held in memory.</summary>
        internal long DecodedBytes => texture?.Pixels.LongLength ?? 0;

        /// <summary>Failed attempts so far.</summary>
        internal int ErrorTimes => _errorTimes;

        /// <summary>Attempts started so far, counted on the main thread as each one starts.</summary>
        internal int Attempts => _attempts;

        /// <summary>An attempt is on the wire now.</summary>
        internal bool IsRequesting => _request is { IsDone: false };

        /// <summary>Counts one more user and delivers the sprite to <paramref name="callback"/>, now or when it arrives.</summary>
        public void Load(Action<Sprite?>? callback)
        {
            RefCount++;
            if (_state == EState.Complete)
            {
                callback?.Invoke(sprite);
                return;
            }
            _state = EState.Loading;
            if (callback != null)
            {
                _callbacks.Add(callback);
            }
            // After the last failure the finished routine stays, so no further attempt starts.
            _routine ??= SingletonHost.StartCoroutine(CoDownload());
        }

        /// <summary>Frees the texture, stops any attempt and resets the downloader.</summary>
        public void Dispose()
        {
            _state = EState.Loading;
            RefCount = 0;
            _errorTimes = 0;
            _attempts = 0;
            texture?.Destroy();
            texture = null;
            sprite = null;
            if (_routine != null)
            {
                SingletonHost.StopCoroutine(_routine);
                _routine = null;
            }
            _callbacks.Clear();
        }

        private IEnumerator CoDownload()
        {
            var request = TextureRequest.Get(_url);
            _request = request;
            _attempts++;
            try
            {
                yield return request;
            }
            finally
            {
                // Stopped while on the wire (disposed): the answer is not wanted.
                if (!request.IsDone)
                {
                    request.Abort();
                }
                _request = null;
            }
            if (request.Status == OperationStatus.Succeeded && request.Texture is { } tex)
            {
                _routine = null;
                texture = tex;
                sprite = new Sprite(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), name: _url);
                _state = EState.Complete;
                var waiting = _callbacks.ToArray();
                _callbacks.Clear();
                foreach (var callback in waiting)
                {
                    callback(sprite);
                }
                TrimCache();
                yield break;
            }
            if (_errorTimes <= MAX_RETRY_TIMES)
            {
                var wait = 1 << _errorTimes;
                GameLogger.Warning($"WWWSprite: {_url} failed (attempt {_errorTimes + 1}): {request.Error}; retry in {wait} s");
                _routine = SingletonHost.StartCoroutine(CoWaitAndDownload(wait));
            }
            else
            {
                GameLogger.Warning($"WWWSprite: {_url} failed (attempt {_errorTimes + 1}): {request.Error}; no more retries");
            }
            _errorTimes++;
        }

        private IEnumerator CoWaitAndDownload(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            yield return CoDownload();
        }
    }
}
