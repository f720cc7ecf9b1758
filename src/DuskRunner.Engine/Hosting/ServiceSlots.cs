namespace DuskRunner.Engine.Hosting;

/// <summary>Hands out the numbers of <see cref="ServiceSlot{T}"/>.</summary>
internal static class ServiceSlots
{
    private static int next = -1;

    internal static int Take() => Interlocked.Increment(ref next);
}
