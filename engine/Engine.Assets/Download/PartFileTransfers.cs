namespace Engine.Assets.Download;

/// <summary>
/// The transfers that may still hold part files in each temp folder. A downloader starts its own only
/// once those of earlier downloaders (cancelled, replaced or abandoned with their manager) have ended,
/// so two writers never meet on one part file.
/// </summary>
internal static class PartFileTransfers
{
    private static readonly Dictionary<string, Task> _running = new(StringComparer.Ordinal);

    /// <summary>Completes when every transfer registered for <paramref name="tempFolder"/> so far has ended.</summary>
    public static Task WhenReleased(string tempFolder)
    {
        lock (_running)
        {
            return _running.GetValueOrDefault(Key(tempFolder)) ?? Task.CompletedTask;
        }
    }

    /// <summary>Registers a run that holds part files in <paramref name="tempFolder"/> until it ends.</summary>
    public static void Add(string tempFolder, Task run)
    {
        var key = Key(tempFolder);
        lock (_running)
        {
            var all = _running.TryGetValue(key, out var earlier) && !earlier.IsCompleted ? Task.WhenAll(earlier, run) : run;
            _running[key] = all;
            all.ContinueWith(_ => Forget(key, all), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    private static void Forget(string key, Task ended)
    {
        lock (_running)
        {
            if (_running.TryGetValue(key, out var current) && current == ended)
            {
                _running.Remove(key);
            }
        }
    }

    private static string Key(string tempFolder) => Path.GetFullPath(tempFolder);
}
