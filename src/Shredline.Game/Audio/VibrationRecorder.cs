namespace Shredline.Game.Audio;

/// <summary>
/// The desktop's vibrator: there is no rumble to drive, so it keeps the latest ticks (a fixed ring,
/// no allocation per tick) for tests and tools to read.
/// </summary>
public sealed class VibrationRecorder : IVibrationDevice
{
    private readonly VibrationTick[] ring;
    private int next;

    public VibrationRecorder(int capacity = 256) => ring = new VibrationTick[Math.Max(1, capacity)];

    /// <summary>Ticks played since the last <see cref="Clear"/>, including those the ring no longer holds.</summary>
    public long TotalTicks { get; private set; }

    /// <summary>Cancels asked for since the last <see cref="Clear"/>.</summary>
    public long Cancels { get; private set; }

    /// <summary>Ticks the ring holds (the latest ones, at most its capacity).</summary>
    public int Count => (int)Math.Min(TotalTicks, ring.Length);

    /// <summary>Held tick i, oldest first.</summary>
    public VibrationTick this[int i]
    {
        get
        {
            if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
            int start = TotalTicks > ring.Length ? next : 0;
            return ring[(start + i) % ring.Length];
        }
    }

    public void Cancel() => Cancels++;

    public void OneShot(double time, int milliseconds, float amplitude)
    {
        ring[next] = new VibrationTick(time, milliseconds, amplitude);
        next = (next + 1) % ring.Length;
        TotalTicks++;
    }

    public void Clear()
    {
        next = 0;
        TotalTicks = 0;
        Cancels = 0;
    }
}
