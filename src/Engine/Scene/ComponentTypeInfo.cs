using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Shoal.Engine;

/// <summary>Per component type, computed once: a compiled constructor and which callbacks the type overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly Func<Component> Create;
    public readonly bool HasUpdate, HasLateUpdate, HasAppCallbacks;
    /// <summary>One bit, 1 &lt;&lt; the <see cref="ContactEventKind"/>, per contact callback the type overrides.</summary>
    public readonly int ContactCallbacks;

    private ComponentTypeInfo(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"{type.FullName} needs a parameterless constructor to be added or instantiated.");
        Create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            HasUpdate = Overrides(type, "Update");
            HasLateUpdate = Overrides(type, "LateUpdate");
            ContactCallbacks = Bit(type, "OnTriggerEnter", ContactEventKind.TriggerEnter) | Bit(type, "OnTriggerStay", ContactEventKind.TriggerStay)
                               | Bit(type, "OnTriggerExit", ContactEventKind.TriggerExit) | Bit(type, "OnCollisionEnter", ContactEventKind.CollisionEnter);
            HasAppCallbacks = Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationQuit");
        }
    }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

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
