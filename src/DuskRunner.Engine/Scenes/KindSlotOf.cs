namespace DuskRunner.Engine.Scenes;

/// <summary>The slot of kind <typeparamref name="T"/>.</summary>
internal static class KindSlot<T>
{
    internal static readonly int Index = KindSlot.Take();
}
