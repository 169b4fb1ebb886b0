using System.Runtime.InteropServices;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Platform;

namespace Game.Desktop;

/// <summary>
/// Turns SIGTERM and SIGINT (Ctrl+C) into <see cref="Application.Quit"/> on the main thread, so a stopped
/// client still runs its shutdown: quit hooks, saved preferences, and its child processes stopped.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public StopSignals(GameHost host)
    {
        _registrations = [Register(PosixSignal.SIGTERM, host), Register(PosixSignal.SIGINT, host)];
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private static PosixSignalRegistration Register(PosixSignal signal, GameHost host) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            // The process stays up until the frame loop has ended and shut down.
            context.Cancel = true;
            host.MainThread.Post(() =>
            {
                Log.Info($"{signal} received: shutting down.");
                Application.Quit();
            });
        });
}
