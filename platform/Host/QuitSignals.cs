using System.Runtime.InteropServices;

namespace Vornak.Platform;

/// <summary>
/// A system that asks the program to end (a log-out, `kill`, Ctrl+C in the terminal, the terminal
/// closed) gets the same quit as the menu's: the session ends at the next frame, the quit step runs
/// and the last save lands. Without this the runtime ended the process at once, without the quit step.
/// A second signal, if the quit itself hangs, ends the process as before.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] asked = { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP };
    readonly List<PosixSignalRegistration> registrations = new();

    public QuitSignals(GameSession session)
    {
        foreach (var signal in asked)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = session.quitSignal == null;
                    session.quitSignal ??= context.Signal.ToString();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
