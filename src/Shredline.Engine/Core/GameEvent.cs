namespace Shredline.Engine;

/// <summary>
/// A list of listeners called in subscription order. A listener that throws is logged with the
/// event's name and the others still run. Listeners may subscribe or leave while the event runs;
/// the change counts from the next raise. Raising does not allocate.
/// </summary>
public abstract class GameEventBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] listeners = Array.Empty<TDelegate>();

    protected GameEventBase(string name) => EventName = name;

    public string EventName { get; }

    public int ListenerCount => listeners.Length;

    protected TDelegate[] Snapshot => listeners;

    public void AddListener(TDelegate listener)
    {
        var next = new TDelegate[listeners.Length + 1];
        Array.Copy(listeners, next, listeners.Length);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last subscription equal to listener.</summary>
    public void RemoveListener(TDelegate listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<TDelegate>();

    protected void Report(Exception e, TDelegate listener) =>
        Log.Exception(e, $"listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} of {EventName}");
}

public sealed class GameEvent(string name = "event") : GameEventBase<Action>(name)
{
    public void Invoke()
    {
        var ls = Snapshot;
        for (int i = 0; i < ls.Length; i++)
        {
            try { ls[i](); } catch (Exception e) { Report(e, ls[i]); }
        }
    }
}

public sealed class GameEvent<T>(string name = "event") : GameEventBase<Action<T>>(name)
{
    public void Invoke(T arg)
    {
        var ls = Snapshot;
        for (int i = 0; i < ls.Length; i++)
        {
            try { ls[i](arg); } catch (Exception e) { Report(e, ls[i]); }
        }
    }
}

public sealed class GameEvent<T1, T2>(string name = "event") : GameEventBase<Action<T1, T2>>(name)
{
    public void Invoke(T1 a, T2 b)
    {
        var ls = Snapshot;
        for (int i = 0; i < ls.Length; i++)
        {
            try { ls[i](a, b); } catch (Exception e) { Report(e, ls[i]); }
        }
    }
}

public sealed class GameEvent<T1, T2, T3>(string name = "event") : GameEventBase<Action<T1, T2, T3>>(name)
{
    public void Invoke(T1 a, T2 b, T3 c)
    {
        var ls = Snapshot;
        for (int i = 0; i < ls.Length; i++)
        {
            try { ls[i](a, b, c); } catch (Exception e) { Report(e, ls[i]); }
        }
    }
}
