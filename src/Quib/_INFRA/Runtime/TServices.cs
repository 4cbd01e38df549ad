using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The registry of long-lived services, filed under their class, their base classes below <see cref="ServiceBase"/>
/// and their interfaces. A service is handed out once the loader finished its pre-initialisation; code that needs a
/// service sooner queues an action with <see cref="RunAfterSafe{T}"/>. Main-thread data without locks: worker
/// threads only read it (<see cref="Get{T}"/>, <see cref="IsSafe{T}"/>, <see cref="SafeAccess{T}()"/>) once
/// registration has finished.
/// </summary>
public static partial class TServices
{
    /// <summary>Default of the time-out argument of the waits; the waits are not bounded by it.</summary>
    public const float DefaultWaitTimeoutSec = 20;

    private static Dictionary<Type, IService>? _services;
    private static Dictionary<Type, List<Action>>? _safeActions;
    private static Dictionary<Type, List<Action<ServicePrepResult>>>? prepWaiters;
    private static Dictionary<Type, ServicePrepResult>? failedPreps;

    /// <summary>Files the service under every key of its class chain. All-or-nothing: when any key is already taken
    /// nothing is filed and the call fails, so the first service keeps the key.</summary>
    /// <exception cref="ArgumentException">A key is already held by another service.</exception>
    public static void Register(IService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _services ??= new Dictionary<Type, IService>();
        List<Type> keys = KeysOf(service);
        foreach (Type key in keys)
            if (_services.ContainsKey(key))
                throw new ArgumentException($"An item with the same key has already been added. Key: {key}");
        foreach (Type key in keys) _services.Add(key, service);
    }

    /// <summary>
    /// Runs, in the order the keys were filed and then in queue order, the actions waiting for the service, which is
    /// ready by now. Every action runs even when an earlier one fails; the failures are thrown afterwards (one as
    /// itself, several together) for the loader to report.
    /// </summary>
    public static void PreInitDone(IService service)
    {
        _safeActions ??= new Dictionary<Type, List<Action>>();
        List<Exception>? failures = null;
        foreach (Type key in KeysOf(service))
        {
            if (!_safeActions.TryGetValue(key, out List<Action>? waiting)) continue;
            Action[] copy = waiting.ToArray();
            // The service is safe now, so nothing queues under its keys any more; drop what ran.
            waiting.Clear();
            foreach (Action action in copy)
            {
                try { action(); }
                catch (Exception e) { (failures ??= new List<Exception>()).Add(e); }
            }
        }
        if (failures is null) return;
        if (failures.Count == 1) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failures[0]);
        throw new AggregateException($"{failures.Count} waiting actions failed for {service.GetType().Name}", failures);
    }

    /// <summary>True when a service is filed under <typeparamref name="T"/>, ready or not.</summary>
    public static bool IsRegistered<T>() => _services is not null && _services.ContainsKey(typeof(T));

    /// <summary>The service filed under <typeparamref name="T"/> once it is ready; else null, or a failure when
    /// <paramref name="raiseIfNotready"/> is set. A destroyed service counts as absent for callers using
    /// <c>Alive()</c>.</summary>
    /// <exception cref="Exception">"Service not registered: {type}" or "Service not ready: {type}".</exception>
    public static T Get<T>(bool raiseIfNotready = true) where T : class
    {
        _services ??= new Dictionary<Type, IService>();
        if (!_services.TryGetValue(typeof(T), out IService? service))
        {
            if (raiseIfNotready) throw new Exception($"Service not registered: {typeof(T).FullName}");
            return null!;
        }
        if (!IsRegistryReady(service))
        {
            if (raiseIfNotready) throw new Exception($"Service not ready: {typeof(T).FullName}");
            return null!;
        }
        return (T)service;
    }

    /// <summary>True when <see cref="Get{T}"/> without raising gives a service.</summary>
    public static bool IsSafe<T>() where T : class => Get<T>(false) is not null;

    /// <summary>The same as <see cref="IsSafe{T}"/>.</summary>
    public static bool SafeAccess<T>() where T : class => IsSafe<T>();

    /// <summary>Runs the action with the service when it is safe; otherwise does nothing.</summary>
    public static void SafeAccess<T>(Action<T> action, bool noLog = false) where T : class
    {
        T? service = Get<T>(false);
        if (service is not null) action(service);
    }

    /// <summary>The function's result on the service when it is safe, else <paramref name="defVal"/>.</summary>
    public static TRes SafeAccess<T, TRes>(Func<T, TRes> func, TRes defVal, bool noLog = false) where T : class
    {
        T? service = Get<T>(false);
        return service is not null ? func(service) : defVal;
    }

    /// <summary>Runs the action at once when the service is safe (its failure reaches the caller), else queues it
    /// until the service finishes its pre-initialisation. The time-out bounds nothing: the action waits as long as
    /// it takes.</summary>
    public static void RunAfterSafe<T>(Action<T> action, float timeoutSec = DefaultWaitTimeoutSec) where T : class
    {
        if (IsSafe<T>())
        {
            action(Get<T>());
            return;
        }
        Enqueue(typeof(T), () => action(Get<T>()));
    }

    /// <summary>As <see cref="RunAfterSafe{T}"/>, also handing <see cref="ServicePrepResult.Successful"/>. When the
    /// pre-initialisation of the service filed under <typeparamref name="T"/> failed (before or after this call), the
    /// action runs once with a failed result and no service instead, so that its owner does not wait for ever.</summary>
    public static void RunAfterPreInitOf<T>(Action<T, ServicePrepResult> action, float timeoutSec = DefaultWaitTimeoutSec) where T : class
    {
        if (IsSafe<T>())
        {
            action(Get<T>(), ServicePrepResult.Successful);
            return;
        }
        if (failedPreps is not null && failedPreps.TryGetValue(typeof(T), out ServicePrepResult? failed))
        {
            action(null!, failed);
            return;
        }
        var once = new RunOnce<T>(action);
        Enqueue(typeof(T), once.Succeeded);
        prepWaiters ??= new Dictionary<Type, List<Action<ServicePrepResult>>>();
        if (!prepWaiters.TryGetValue(typeof(T), out List<Action<ServicePrepResult>>? list))
            prepWaiters[typeof(T)] = list = new List<Action<ServicePrepResult>>();
        list.Add(once.Failed);
    }

    /// <summary>
    /// Called by the loader when the service's pre-initialisation failed: the actions queued with
    /// <see cref="RunAfterPreInitOf{T}"/> under its keys run now with a failed result, as do later ones. Actions of
    /// <see cref="RunAfterSafe{T}"/> keep waiting. Failures of the actions are thrown afterwards, as in
    /// <see cref="PreInitDone"/>.
    /// </summary>
    public static void PreInitFailed(IService service, Exception exception)
    {
        var result = ServicePrepResult.Failed(exception);
        failedPreps ??= new Dictionary<Type, ServicePrepResult>();
        List<Exception>? failures = null;
        foreach (Type key in KeysOf(service))
        {
            failedPreps.TryAdd(key, result);
            if (prepWaiters is null || !prepWaiters.Remove(key, out List<Action<ServicePrepResult>>? waiting)) continue;
            foreach (Action<ServicePrepResult> action in waiting)
            {
                try { action(result); }
                catch (Exception e) { (failures ??= new List<Exception>()).Add(e); }
            }
        }
        if (failures is null) return;
        if (failures.Count == 1) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failures[0]);
        throw new AggregateException($"{failures.Count} waiting actions failed for {service.GetType().Name}", failures);
    }

    /// <summary>One waiting action that runs on whichever outcome comes first, and only once.</summary>
    private sealed class RunOnce<T>(Action<T, ServicePrepResult> action) where T : class
    {
        private bool ran;

        public void Succeeded()
        {
            if (ran) return;
            ran = true;
            action(Get<T>(), ServicePrepResult.Successful);
        }

        public void Failed(ServicePrepResult result)
        {
            if (ran) return;
            ran = true;
            action(null!, result);
        }
    }

    private static void Enqueue(Type key, Action run)
    {
        _safeActions ??= new Dictionary<Type, List<Action>>();
        if (!_safeActions.TryGetValue(key, out List<Action>? list)) _safeActions[key] = list = new List<Action>();
        list.Add(run);
    }

    private static bool IsRegistryReady(IService service) =>
        service is ServiceBase sb ? sb.PreInitCompleted : service.IsReady;

    /// <summary>The registry keys of a service: each class from its own down to (not including) the service base or
    /// the engine's component base, each followed by the interfaces it adds.</summary>
    internal static List<Type> KeysOf(IService service)
    {
        var keys = new List<Type>();
        for (Type? c = service.GetType(); c is not null && c != typeof(ServiceBase) && c != typeof(Behaviour)
             && c != typeof(Component) && c != typeof(object); c = c.BaseType)
        {
            keys.Add(c);
            // Each interface under the class that first brings it in.
            Type[] inherited = c.BaseType?.GetInterfaces() ?? [];
            foreach (Type i in c.GetInterfaces())
                if (i != typeof(IService) && !inherited.Contains(i) && !keys.Contains(i)) keys.Add(i);
        }
        return keys;
    }

    /// <summary>Forgets every service and waiting action (test isolation only; the running game never clears it).</summary>
    internal static void ResetForTests()
    {
        _services = null;
        _safeActions = null;
        prepWaiters = null;
        failedPreps = null;
    }
}
