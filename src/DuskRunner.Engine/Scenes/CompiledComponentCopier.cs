using System.Collections.Concurrent;

namespace DuskRunner.Engine.Scenes;

/// <summary>
/// The field copier of one component kind, written when the kind's assembly was compiled: it copies and resets the
/// same fields, by the same rules, as the copier the engine would otherwise compile while the game runs, without
/// reflection or a run-time compiler. The assemblies that define components register theirs as they load; a kind
/// without one gets the run-time copier.
/// </summary>
public abstract class CompiledComponentCopier
{
    private static readonly ConcurrentDictionary<Type, Func<CompiledComponentCopier>> Registered = new();

    /// <summary>True when <see cref="Reset"/> can give an instance of the kind its construction defaults back.</summary>
    public abstract bool CanReset { get; }

    /// <summary>A new instance of the kind, made by its public constructor without parameters.</summary>
    public abstract Component Create();

    /// <summary>Copies the public and <see cref="SceneDataAttribute"/> fields of <paramref name="from"/> into <paramref name="to"/>.</summary>
    public abstract void Copy(Component from, Component to, ObjectCloner cloner);

    /// <summary>Puts every other field of <paramref name="target"/> back to its construction default.</summary>
    public abstract void Reset(Component target);

    /// <summary>
    /// Registers the copier of <paramref name="kind"/>; <paramref name="make"/> runs once, when the kind is first
    /// copied. A kind registered twice keeps its first copier.
    /// </summary>
    public static void Register(Type kind, Func<CompiledComponentCopier> make)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(make);
        Registered.TryAdd(kind, make);
    }

    internal static CompiledComponentCopier? For(Type kind) => Registered.TryGetValue(kind, out var make) ? make() : null;
}
