using System.Runtime.CompilerServices;

namespace DuskRunner.Engine.Hosting;

/// <summary>Game-wide services by type (online clients and the like), set up by the host before the first scene.</summary>
public sealed class ServiceRegistry
{
    // By the type's slot: behaviours ask for services every frame, and a slot is one array read.
    private object?[] services = new object?[8];

    public void Set<T>(T service) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= services.Length) Array.Resize(ref services, Math.Max(slot + 1, services.Length * 2));
        services[slot] = service;
    }

    /// <summary>Removes the service of type <typeparamref name="T"/> if it is still <paramref name="service"/>.</summary>
    public void Remove<T>(T service) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot < services.Length && ReferenceEquals(services[slot], service)) services[slot] = null;
    }

    public T? Get<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        var all = services;
        // Only Set<T> fills the slot of T.
        return slot < all.Length ? Unsafe.As<T?>(all[slot]) : null;
    }

    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is set up");
}
