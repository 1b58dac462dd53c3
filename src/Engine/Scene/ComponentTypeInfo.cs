using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Shoal.Engine;

/// <summary>Per component type, computed once: its constructor and which callbacks the type overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly Func<Component> Create;
    public readonly bool HasUpdate, HasLateUpdate, HasAppCallbacks;
    /// <summary>The type's Update / LateUpdate changes only the picture (<see cref="EyeOnlyAttribute"/>).</summary>
    public readonly bool EyeOnlyUpdate, EyeOnlyLateUpdate;
    /// <summary>One bit, 1 &lt;&lt; the <see cref="ContactEventKind"/>, per contact callback the type overrides.</summary>
    public readonly int ContactCallbacks;

    private ComponentTypeInfo(Type type)
    {
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new InvalidOperationException($"{type.FullName} needs a parameterless constructor to be added or instantiated.");
        // the runtime's own cached constructor call: compiling one per type cost a start-up more than its calls save
        Create = () => New(type);
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            HasUpdate = Overrides(type, "Update");
            HasLateUpdate = Overrides(type, "LateUpdate");
            ContactCallbacks = Bit(type, "OnTriggerEnter", ContactEventKind.TriggerEnter) | Bit(type, "OnTriggerStay", ContactEventKind.TriggerStay)
                               | Bit(type, "OnTriggerExit", ContactEventKind.TriggerExit) | Bit(type, "OnCollisionEnter", ContactEventKind.CollisionEnter);
            HasAppCallbacks = Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationQuit");
            var eyeOnly = type.GetCustomAttribute<EyeOnlyAttribute>(inherit: true)?.Callbacks ?? 0;
            EyeOnlyUpdate = (eyeOnly & EyeOnlyCallbacks.Update) != 0;
            EyeOnlyLateUpdate = (eyeOnly & EyeOnlyCallbacks.LateUpdate) != 0;
        }
    }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static Component New(Type type)
    {
        try { return (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // a constructor that throws is seen as if it had been called directly
            ExceptionDispatchInfo.Throw(ex.InnerException);
            throw;
        }
    }

    private static int Bit(Type type, string method, ContactEventKind kind) => Overrides(type, method) ? 1 << (int)kind : 0;

    private static bool Overrides(Type type, string method)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
