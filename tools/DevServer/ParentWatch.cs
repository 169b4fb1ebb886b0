/*
 * Ties the server's lifetime to another process by polling its id once a second on a background
 * task. With no parent id, no task starts. Stopping the app lets the main program's wait for
 * shutdown return.
 */
using System.Diagnostics;

namespace DevServer;

/// <summary>Stops the server when the process that started it is gone, even if that process was killed.</summary>
public static class ParentWatch
{
    private static readonly TimeSpan _interval = TimeSpan.FromSeconds(1);

    public static void StopWhenGone(WebApplication app, DevServerOptions options)
    {
        if (options.ParentPid is not { } pid)
        {
            return;
        }
        _ = Task.Run(async () =>
        {
            while (IsAlive(pid))
            {
                await Task.Delay(_interval).ConfigureAwait(false);
            }
            Console.WriteLine($"DevServer: parent process {pid} is gone; stopping.");
            await app.StopAsync().ConfigureAwait(false);
        });
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no running process has the id, so that
    /// exception is an ordinary answer here.
    /// </summary>
    private static bool IsAlive(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
