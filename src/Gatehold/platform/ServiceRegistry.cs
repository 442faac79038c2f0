namespace Gatehold.Platform;

/// <summary>
/// The services of a scene or of the game's context, one per type. A scene's registry falls back on its
/// context's, so a component asks its scene for anything: the scene's own components (the game manager,
/// the HUD, the store) and what outlives the scene (advertising, push messages, the player's settings).
/// A lookup allocates nothing; code on a per-frame path still keeps what it found in a field.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();
    private readonly ServiceRegistry? parent;

    public ServiceRegistry(ServiceRegistry? parent = null) => this.parent = parent;

    /// <summary>Registers <paramref name="service"/> as the <typeparamref name="T"/>, in place of any before it.</summary>
    public void Add<T>(T service)
        where T : class => services[typeof(T)] = service;

    /// <summary>Takes the <typeparamref name="T"/> out, if it is still <paramref name="service"/> (a newer one stays).</summary>
    public void Remove<T>(T service)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var known) && ReferenceEquals(known, service))
        {
            services.Remove(typeof(T));
        }
    }

    /// <summary>The registered <typeparamref name="T"/>, from here or the registry this one falls back on, or none.</summary>
    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? s as T : parent?.Get<T>();
}
