namespace DuskRunner.Engine.Scenes;

/// <summary>Whether nothing derives from <typeparamref name="T"/>, so that a component is one exactly when its type is.</summary>
internal static class ExactKind<T>
{
    internal static readonly bool Sealed = typeof(T).IsSealed && !typeof(T).IsInterface;
}
