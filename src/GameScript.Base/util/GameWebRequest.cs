using Engine.Assets.Net;
using Engine.Core.Loop;

namespace Game.BaseSystem;

/// <summary>
/// Small web requests for game code (a test switch, a report, a page of data): the transfer runs off the main thread
/// and its answer comes back on the main thread of the game that asked, in a later frame; nothing of it reaches a game
/// host that has ended meanwhile.
/// </summary>
public static class GameWebRequest
{
    /// <summary>POSTs an empty body to <paramref name="url"/>; calls <paramref name="onText"/> with the answer's text or <paramref name="onError"/> with why it failed.</summary>
    public static void Post(Uri url, TimeSpan timeout, Action<string> onText, Action<string> onError)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("GameWebRequest.Post needs a running game host.");
        _ = Task.Run(async () =>
        {
            try
            {
                using var cancel = new CancellationTokenSource(timeout);
                using var response = await HttpFetch.Client.PostAsync(url, null, cancel.Token).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
                host.MainThread.Post(() => onText(text));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                host.MainThread.Post(() => onError(e.Message));
            }
        });
    }
}
