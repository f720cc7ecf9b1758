namespace DuskRunner.Engine.Scenes;

/// <summary>A small number per component kind, fixed for the process, that indexes a registry's lists.</summary>
internal static class KindSlot
{
    private static int next = -1;

    internal static int Take() => Interlocked.Increment(ref next);
}
