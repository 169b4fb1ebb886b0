using System.Collections;
using Engine.Assets;
using Engine.Assets.Handles;
using Engine.Core.Audio;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;

namespace Game.BaseSystem;

/// <summary>
/// One playback channel: an audio source on the audio root, the handle of the clip it plays and the
/// stepped task that loads the clip, starts it and frees the channel once the clip's length has passed.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly AudioSource _audioSource;
    private readonly WaitUntil _waitLoaded;
    private AssetHandle? _assetOperationHandle;
    private CoroutineHandle? _playTask;

    public AudioPlayer(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _audioSource = root.AddComponent<AudioSource>();
        _waitLoaded = new WaitUntil(() => _assetOperationHandle is not { IsDone: false });
    }

    /// <summary>From <see cref="Play"/> until the clip's length has passed, the load failed, or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The source this player drives.</summary>
    public AudioSource Source => _audioSource;

    public void Play(string audioName, bool loop, float volume)
    {
        Stop();
        IsPlaying = true;
        var task = SingletonHost.StartCoroutine(CoPlay(audioName, loop, volume));
        // A load that fails at once ends the task inside the start call.
        _playTask = task.IsRunning ? task : null;
    }

    public void Stop()
    {
        if (!_audioSource.IsDestroyed)
        {
            if (_audioSource.IsPlaying)
            {
                _audioSource.Stop();
            }
            _audioSource.Clip = null;
        }
        _assetOperationHandle?.Release();
        _assetOperationHandle = null;
        var task = _playTask;
        _playTask = null;
        task?.Stop();
        IsPlaying = false;
    }

    public void Dispose() => Stop();

    private IEnumerator CoPlay(string audioName, bool loop, float volume)
    {
        _assetOperationHandle = StartLoad(audioName);
        yield return _waitLoaded;
        if (_assetOperationHandle?.AssetObject is AudioClip clip && !_audioSource.IsDestroyed)
        {
            _audioSource.Loop = loop;
            _audioSource.Volume = volume;
            _audioSource.Clip = clip;
            _audioSource.Play();
            var end = Time.RealtimeSinceStartupAsDouble + clip.Length;
            while (Time.RealtimeSinceStartupAsDouble < end)
            {
                yield return null;
            }
        }
        // The handle stays held, so a looping source keeps its clip until the next play or stop.
        _playTask = null;
        IsPlaying = false;
    }

    private static AssetHandle? StartLoad(string audioName)
    {
        if (AssetPackageManager.DefaultPackage == null)
        {
            GameLogger.Warning("AudioPlayer: no resource package to load '" + audioName + "' from.");
            return null;
        }
        return AssetPackageManager.LoadAssetAsync<AudioClip>(audioName);
    }
}
