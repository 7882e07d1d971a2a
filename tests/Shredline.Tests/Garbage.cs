namespace Shredline.Tests;

/// <summary>Measures the garbage of steady-state work on the calling thread.</summary>
internal static class Garbage
{
    /// <summary>
    /// Bytes the work allocates on this thread: the least of a few runs, stopping at the first that
    /// allocates nothing. While other tests load the machine, the runtime may still be swapping in
    /// optimised code for the work and allocate once on its thread; work that makes garbage in its
    /// steady state makes it on every run.
    /// </summary>
    public static long Of(Action work, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
