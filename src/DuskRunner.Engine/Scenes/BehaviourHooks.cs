using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace DuskRunner.Engine.Scenes;

/// <summary>
/// Which per-frame calls a behaviour kind has its own code for, found once per kind: the scene runs only those,
/// so the many behaviours without an <see cref="Behaviour.Update"/> or <see cref="Behaviour.FixedUpdate"/> of
/// their own cost nothing per frame.
/// </summary>
internal static class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool FixedUpdate)> Kinds = new();

    public static (bool Update, bool FixedUpdate) Of(Type kind) => Kinds.GetOrAdd(kind, static t => (Overrides(t, nameof(Behaviour.Update)), Overrides(t, nameof(Behaviour.FixedUpdate))));

    // Behaviour kinds are the game's own classes, which its published build does not trim.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Behaviour kinds live in the game's untrimmed assemblies.")]
    private static bool Overrides(Type kind, string name) =>
        kind.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
