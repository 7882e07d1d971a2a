using System.Runtime.CompilerServices;

namespace Shredline.Engine;

/// <summary>
/// The values of one run of a game that outlive its scene loads: flags, gear indices, the current
/// map, run-wide objects. Each kind of value is one class; a host keeps one object of each kind,
/// made on first use, so two games in one process (tests running side by side) never share one, and
/// a new host starts afresh without anything being reset by hand.
/// <para>
/// Code that runs a model without any host (a test of the gear model alone) gets a state of its
/// own thread instead.
/// </para>
/// </summary>
public sealed class RunState
{
    private static int kinds;

    [ThreadStatic] private static RunState? detached;

    private object?[] values = new object?[8];

    /// <summary>The state of the running host, or of this thread when no host runs.</summary>
    public static RunState Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => GameHost.Current?.RunState ?? Detached();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static RunState Detached() => detached ??= new RunState();

    /// <summary>A new kind of value; keep the number in a static field of the kind and pass it to <see cref="Get{T}"/>.</summary>
    public static int NewKind() => Interlocked.Increment(ref kinds) - 1;

    /// <summary>This run's value of a kind, made by make on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>(int kind, Func<T> make) where T : class
    {
        var v = values;
        if ((uint)kind < (uint)v.Length && v[kind] is { } value) return Unsafe.As<T>(value);
        return Make(kind, make);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Make<T>(int kind, Func<T> make) where T : class
    {
        if (kind < 0) throw new ArgumentOutOfRangeException(nameof(kind));
        if (kind >= values.Length) Array.Resize(ref values, Math.Max(kind + 1, values.Length * 2));
        var value = make();
        values[kind] = value;
        return value;
    }

    /// <summary>Forgets every value (the next use of each kind makes it afresh).</summary>
    public void Clear() => Array.Clear(values);
}
