using System.Diagnostics;

namespace Shredline.Engine.Storage;

/// <summary>
/// Keeps a store's file up to date with what the game has earned. Changes are coalesced: at the end of a
/// frame, a store that has held unsaved changes for <see cref="Window"/> (wall-clock time) is written in one
/// atomic save, so a burst of changes costs one write and no change waits on disk for longer than about the
/// window. <see cref="SaveNow"/> writes at once (race end, quit, pause).
/// <para>
/// The game changes its store on the main thread. A save asked for from another thread (a signal handler,
/// process exit) is handed to the main thread's next end of frame, where no change is half made; when the
/// main thread does not answer within the wait (it is blocked, or no frames run), the asking thread saves the
/// store itself. The store's own locking keeps that save whole either way.
/// </para>
/// </summary>
public sealed class StoreAutoSave : IDisposable
{
    /// <summary>Longest time a change waits for its save, give or take a frame.</summary>
    public static readonly TimeSpan DefaultWindow = TimeSpan.FromSeconds(1);

    private static readonly Lock RegistryGate = new();
    private static readonly List<StoreAutoSave> Active = [];

    private readonly Lock requestGate = new();
    private readonly ManualResetEventSlim served = new(false);
    private long dirtySince = -1;
    private volatile bool saveRequested;
    private bool disposed;

    public StoreAutoSave(KeyValueStore store, TimeSpan? window = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
        Window = window ?? DefaultWindow;
        if (store.FilePath is null)
        {
            return; // nothing to save on the way out
        }

        lock (RegistryGate)
        {
            Active.Add(this);
        }
    }

    public KeyValueStore Store { get; }

    public TimeSpan Window { get; }

    /// <summary>Main thread, at the end of every frame: serves a save asked for by another thread, or saves when the window has passed.</summary>
    public void EndOfFrame()
    {
        if (saveRequested)
        {
            SaveNow();
            lock (requestGate)
            {
                saveRequested = false;
                served.Set();
            }
            return;
        }

        if (!Store.IsDirty)
        {
            dirtySince = -1;
            return;
        }

        long now = Stopwatch.GetTimestamp();
        if (dirtySince < 0)
        {
            dirtySince = now;
        }
        else if (Stopwatch.GetElapsedTime(dirtySince, now) >= Window)
        {
            SaveNow();
        }
    }

    /// <summary>Writes the store now if it has unsaved changes. Never throws; false when the write failed.</summary>
    public bool SaveNow()
    {
        dirtySince = -1;
        try
        {
            return Store.Flush();
        }
        catch (Exception e)
        {
            Log.Exception(e, "saving progress");
            return false;
        }
    }

    /// <summary>
    /// From any thread but the main one: asks the main thread to save at its next end of frame and waits for
    /// it up to <paramref name="wait"/>; saves from this thread when the main thread does not answer in time.
    /// </summary>
    public void SaveFromOtherThread(TimeSpan wait)
    {
        if (disposed || !Store.IsDirty)
        {
            return;
        }

        lock (requestGate)
        {
            served.Reset();
            saveRequested = true;
        }

        if (!served.Wait(wait))
        {
            SaveNow();
        }
    }

    /// <summary>Every live auto-save of the process asks its main thread to save (see <see cref="SaveFromOtherThread"/>).</summary>
    public static void SaveAllFromOtherThread(TimeSpan wait)
    {
        StoreAutoSave[] all;
        lock (RegistryGate)
        {
            all = [.. Active];
        }

        foreach (var a in all)
        {
            a.SaveFromOtherThread(wait);
        }
    }

    /// <summary>Every live auto-save of the process saves at once from the calling thread (process exit).</summary>
    public static void SaveAllNow()
    {
        StoreAutoSave[] all;
        lock (RegistryGate)
        {
            all = [.. Active];
        }

        foreach (var a in all)
        {
            a.SaveNow();
        }
    }

    /// <summary>Saves what is left and leaves the process's list.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        SaveNow();
        disposed = true;
        lock (RegistryGate)
        {
            Active.Remove(this);
        }

        lock (requestGate)
        {
            served.Set();
        }
    }
}
