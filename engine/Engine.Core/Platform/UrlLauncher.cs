using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace Engine.Core.Platform;

/// <summary>
/// The engine's "open URL" operation. Every request is logged; it reaches a browser only where the application
/// attached one to the running host (the desktop client does when the user asks for it), so tests and unattended
/// runs never start one. Only http(s) URLs are opened: other schemes could start local programs.
/// </summary>
public static class UrlLauncher
{
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("[UrlLauncher] not opened, not an http(s) URL: " + url);
            return;
        }
        var opener = HostState<OpenerState>.Existing?.Opener;
        if (opener == null)
        {
            Log.Info("[UrlLauncher] open URL (no browser attached): " + url);
            return;
        }
        Log.Info("[UrlLauncher] open URL: " + url);
        try
        {
            opener(uri.AbsoluteUri);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error("[UrlLauncher] opening " + url + " failed: " + e.Message);
        }
    }

    /// <summary>Sends the running host's URL requests to <paramref name="opener"/> (a browser launcher).</summary>
    public static void Attach(Action<string> opener) => HostState<OpenerState>.Value.Opener = opener;

    private sealed class OpenerState
    {
        public Action<string>? Opener;
    }
}
