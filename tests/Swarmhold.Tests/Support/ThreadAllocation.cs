namespace Swarmhold.Tests.Support;

/// <summary>
/// What a stretch of frames allocates on the calling thread, the least of a few tries. Now and
/// then the runtime itself allocates a few kilobytes on a thread (tiering, type loads); a cost
/// of our own comes back in every try, that noise does not.
/// </summary>
public static class ThreadAllocation
{
    /// <param name="measured">The frame's work that is counted.</param>
    /// <param name="after">Work between frames that is not counted, such as stepping the engine.</param>
    public static long Least(int frames, Action<int> measured, Action<int>? after = null, int tries = 3)
    {
        long least = long.MaxValue;
        int index = 0;
        for (int attempt = 0; attempt < tries && least > 0; attempt++)
        {
            long allocated = 0;
            for (int i = 0; i < frames; i++, index++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                measured(index);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                after?.Invoke(index);
            }
            least = Math.Min(least, allocated);
        }
        return least;
    }
}
