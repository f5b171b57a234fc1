namespace Roadwise.Engine.Core;

/// <summary>
/// The services the app wires in for the game to reach its platform (the vehicle package, the URL
/// opener, the ad networks). Components look them up by interface type.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service, or a clear error naming the missing interface.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the world.");
}
