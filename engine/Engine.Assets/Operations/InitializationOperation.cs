/*
 * Chooses a package's starting manifest by the type of its parameters and hands both to the
 * package. WorkAsync runs on a worker task and leaves its result in _manifest; OnWorkDone reads
 * that field on the main thread only after the task has ended without an exception, so the two
 * never touch it at once. Unusable parameters throw InvalidDataException, which the base class
 * turns into a failed operation with that message, and CompleteInitialization is then not called.
 */
using Engine.Assets.Manifest;
using Engine.Assets.Package;
using Engine.Core.Diagnostics;

namespace Engine.Assets.Operations;

/// <summary>
/// Initialises a package for its play mode and loads the manifest it starts with: the simulated one
/// (editor), the built-in one (offline), the saved cached version or else the built-in one (host), or
/// none (web, where the manifest update fetches it).
/// </summary>
public sealed class InitializationOperation : BackgroundOperation
{
    private readonly ResourcePackage _package;
    private readonly InitializeParameters _parameters;
    private PackageManifest? _manifest;

    internal InitializationOperation(ResourcePackage package, InitializeParameters parameters)
    {
        _package = package;
        _parameters = parameters;
    }

    /// <summary>
    /// Has no await, but still runs inside the pool task, so a throw faults that task instead of
    /// reaching the main thread. The token is not read, so an abort does not cut a file read short.
    /// </summary>
    protected override Task WorkAsync(CancellationToken cancellation)
    {
        var storage = _package.Storage;
        switch (_parameters)
        {
            case EditorSimulateModeParameters p:
                if (string.IsNullOrEmpty(p.SimulateManifestFilePath))
                {
                    throw new InvalidDataException("EditorSimulateModeParameters has no simulated manifest path.");
                }
                _manifest = ManifestSerializer.ReadFile(p.SimulateManifestFilePath);
                // The folder is checked here so that a stale simulated manifest fails at
                // initialisation rather than at a later load.
                if (_manifest.SimulationRoot == null || !Directory.Exists(_manifest.SimulationRoot))
                {
                    throw new InvalidDataException($"Simulated manifest {p.SimulateManifestFilePath} names no existing content folder.");
                }
                break;
            case OfflinePlayModeParameters:
                // Offline mode has no other source, so a null result is a failure here, while host
                // mode accepts one.
                _manifest = ManifestStore.LoadBuiltin(_package.Name, storage)
                    ?? throw new InvalidDataException($"Package {_package.Name} has no built-in manifest in {storage.BuiltinFolder}.");
                break;
            case HostPlayModeParameters p:
                if (p.RemoteServices == null || p.BuildinQueryServices == null)
                {
                    throw new InvalidDataException("HostPlayModeParameters needs RemoteServices and BuildinQueryServices.");
                }
                // The saved version wins over the built-in one. When both give null the operation
                // still succeeds without a manifest, and UpdatePackageManifestOperation can supply
                // one later.
                _manifest = LoadSavedManifest(storage) ?? ManifestStore.LoadBuiltin(_package.Name, storage);
                break;
            case WebPlayModeParameters p:
                if (p.RemoteServices == null)
                {
                    throw new InvalidDataException("WebPlayModeParameters needs RemoteServices.");
                }
                break;
            default:
                throw new InvalidDataException($"Unknown initialisation parameters {_parameters.GetType().Name}.");
        }
        return Task.CompletedTask;
    }

    protected override void OnWorkDone() => _package.CompleteInitialization(_parameters, _manifest);

    private PackageManifest? LoadSavedManifest(PackageStorage storage)
    {
        if (!AssetPackageManager.Settings.FileCacheEnabled || !File.Exists(storage.SavedVersionFile))
        {
            return null;
        }
        try
        {
            // This file is written by UpdatePackageManifestOperation when AutoSaveVersion is set.
            // Trim lets "1.2" followed by a line break still name version "1.2".
            var version = File.ReadAllText(storage.SavedVersionFile).Trim();
            return ManifestStore.LoadCached(_package.Name, version, storage);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // A damaged cache must not stop the game: the built-in manifest is used instead.
            Log.Warning($"Cached manifest of {_package.Name} ignored: {e.Message}");
            return null;
        }
    }
}
