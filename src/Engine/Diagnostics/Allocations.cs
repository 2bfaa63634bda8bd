namespace NineTrials.Engine.Diagnostics;

/// <summary>Managed bytes allocated on this thread, for checks that a path allocates nothing.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="run"/> several times and gives the fewest bytes one run allocated.
    /// A path that really allocates does so every time; a one-off runtime cost (type loading,
    /// a tier-up) landing in one run does not make the check fail.
    /// </summary>
    public static long Fewest(Action run, int attempts = 3)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < attempts && fewest > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
