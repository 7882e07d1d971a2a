using System.Runtime.InteropServices;
using Shredline.Engine.Storage;

namespace Shredline;

/// <summary>
/// Saves the progress of every running game when the process is asked to end: SIGTERM, SIGINT (Ctrl+C),
/// SIGHUP (the terminal closed) and the process's own exit. A signal hands the save to the game's main
/// thread (see <see cref="StoreAutoSave.SaveFromOtherThread"/>) and then lets the signal end the process as
/// it normally would.
/// </summary>
public sealed class SaveOnExit : IDisposable
{
    /// <summary>How long a signal waits for the main thread's save before it saves the store itself.</summary>
    public static readonly TimeSpan MainThreadWait = TimeSpan.FromSeconds(1.5);

    private readonly List<PosixSignalRegistration> registrations = [];

    private SaveOnExit()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no meaning on Windows; the others are mapped to console events there.
            }
        }

        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Installs the handlers for the life of the returned object.</summary>
    public static SaveOnExit Install() => new();

    private static void OnSignal(PosixSignalContext context) => StoreAutoSave.SaveAllFromOtherThread(MainThreadWait);

    private static void OnProcessExit(object? sender, EventArgs e) => StoreAutoSave.SaveAllNow();

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
