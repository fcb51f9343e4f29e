namespace Huntlands.Engine.Tests.Physics;

/// <summary>Bytes a warmed-up piece of work allocates on this thread, read over a few passes.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// The fewest bytes any one of <paramref name="passes"/> runs of <paramref name="work"/> allocated. Work that
    /// allocates as it runs does so in every pass; a pass that met the runtime's own one-off costs (a method tiered up
    /// or a type first touched while the suite runs side by side) is outvoted by the next.
    /// </summary>
    public static long Least(Action work, int passes = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < passes && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
