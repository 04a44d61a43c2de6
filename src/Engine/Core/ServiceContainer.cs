using System.Diagnostics.CodeAnalysis;

namespace Ringfall.Engine;

/// <summary>
/// The services of one game loop, one per type: the settings store, web requests, the device's
/// services, push messaging, random numbers, what the app knows about itself, and whatever the game
/// adds. The engine's static doors (<see cref="Prefs"/>, <see cref="WebRequests"/>, <see cref="Device"/>,
/// <see cref="Push"/>, <see cref="Rng"/>, <see cref="AppInfo"/>) forward to <see cref="Current"/>.
/// </summary>
public sealed class ServiceContainer
{
    /// <summary>What is put in on a thread before its first loop is made; the next loop made there takes it over.</summary>
    [ThreadStatic] static ServiceContainer? waiting;

    readonly Dictionary<Type, object> services = new();

    /// <summary>The running loop's services, or, with no loop on this thread, those waiting for the next one.</summary>
    public static ServiceContainer Current => EngineLoop.Current?.Services ?? (waiting ??= new ServiceContainer());

    /// <summary>Hands the waiting services to a loop being made; the thread starts a fresh set.</summary>
    internal static ServiceContainer TakeWaiting()
    {
        var taken = waiting ?? new ServiceContainer();
        waiting = null;
        return taken;
    }

    /// <summary>The service of this type, made by <paramref name="make"/> and kept on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var found)) return (T)found;
        }
        // Made outside the lock: a maker may ask for other services.
        var made = make() ?? throw new InvalidOperationException($"The maker of {typeof(T).Name} gave nothing.");
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var found)) return (T)found;
            services[typeof(T)] = made;
            return made;
        }
    }

    public bool TryGet<T>([MaybeNullWhen(false)] out T service) where T : class
    {
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var found))
            {
                service = (T)found;
                return true;
            }
        }
        service = null;
        return false;
    }

    /// <summary>Puts in the service of this type, in place of any before it.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (services) services[typeof(T)] = service;
    }

    /// <summary>Takes the service of this type out; the next use makes a fresh one. The one taken out is returned.</summary>
    public T? Remove<T>() where T : class
    {
        lock (services)
        {
            return services.Remove(typeof(T), out var found) ? (T)found : null;
        }
    }
}
