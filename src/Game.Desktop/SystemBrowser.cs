using System.Diagnostics;

namespace Game.Desktop;

/// <summary>Opens a URL with the desktop's browser (xdg-open, open, or the Windows shell), without a shell command line.</summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(url);
        }
        using var process = Process.Start(info);
    }
}
