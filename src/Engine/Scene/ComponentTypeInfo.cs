using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Shoal.Engine;

/// <summary>Per component type, computed once: a compiled constructor and which callbacks the type overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly Func<Component> Create;
    public readonly bool HasUpdate, HasLateUpdate, HasTriggerCallbacks, HasCollisionEnter, HasAppCallbacks;

    private ComponentTypeInfo(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"{type.FullName} needs a parameterless constructor to be added or instantiated.");
        Create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            HasUpdate = Overrides(type, "Update");
            HasLateUpdate = Overrides(type, "LateUpdate");
            HasTriggerCallbacks = Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit");
            HasCollisionEnter = Overrides(type, "OnCollisionEnter");
            HasAppCallbacks = Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationQuit");
        }
    }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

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
