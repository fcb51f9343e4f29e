using System.Collections.Concurrent;

namespace Huntlands.Engine.Core;

/// <summary>
/// State a package or the game keeps for one host, one instance per type: made on first use and dropped with the host,
/// so two hosts (two tests, a tool beside the game) never see each other's.
/// </summary>
public sealed class HostServices
{
    private readonly GameHost _host;
    private readonly ConcurrentDictionary<Type, object> _services = new();
    private readonly object _making = new();

    internal HostServices(GameHost host) => _host = host;

    /// <summary>The host's <typeparamref name="T"/>, made by <paramref name="factory"/> the first time it is asked for.</summary>
    /// <remarks>Safe from any thread; a lookup takes no lock, and the factory runs at most once per host and type.</remarks>
    public T GetOrAdd<T>(Func<GameHost, T> factory) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? found))
            return (T)found;
        ArgumentNullException.ThrowIfNull(factory);
        lock (_making)
        {
            if (_services.TryGetValue(typeof(T), out found))
                return (T)found;
            var made = factory(_host) ?? throw new InvalidOperationException($"The factory for {typeof(T).Name} made nothing.");
            _services[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The host's <typeparamref name="T"/> when one was made, without making one.</summary>
    public bool TryGet<T>(out T? service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }
}
