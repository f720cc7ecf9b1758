namespace DuskRunner.Engine.Hosting;

/// <summary>Game-wide services by type (online clients and the like), set up by the host before the first scene.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Removes the service of type <typeparamref name="T"/> if it is still <paramref name="service"/>.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, service)) services.Remove(typeof(T));
    }

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is set up");
}
