namespace Engine.Testing;

/// <summary>Measures what a piece of work allocates, for tests that hold a path to zero bytes.</summary>
public static class Allocations
{
    private const int Windows = 3;

    /// <summary>
    /// The fewest bytes the calling thread allocates in one run of <paramref name="work"/>, over up to three runs
    /// (it stops at a run that allocates nothing). One run can read a few kilobytes that nobody asked for, when a
    /// collection started by another thread's allocations retires this thread's allocation buffer mid-run; a path
    /// that really allocates does so in every run. Create the delegate before calling.
    /// </summary>
    public static long InSteadyState(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        long fewest = long.MaxValue;
        for (int i = 0; i < Windows && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
