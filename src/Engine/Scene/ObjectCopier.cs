using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Shoal.Engine;

/// <summary>
/// Copies the serialised fields of one object onto another of the same type, built once per type.
/// For components the serialised fields are those marked <c>[Serialized]</c>; for <c>[Serialized]</c> data
/// classes every instance field not marked <c>[NonSerialized]</c> is.
/// </summary>
internal sealed class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, ObjectCopier> Cache = new();

    private enum Kind { Reference, List, Array, Data, Delegate }

    private sealed record Slot(Kind Kind, Func<object, object?> Get, Action<object, object?> Set, Type FieldType, ObjectCopier? ElementData);

    private readonly Action<object, object>? _plain;
    private readonly Slot[] _slots;
    private readonly Func<object>? _create;

    private ObjectCopier(Type type)
    {
        bool isData = type.IsDefined(typeof(SerializedAttribute), true) && !typeof(EngineObject).IsAssignableFrom(type);
        var fields = CollectFields(type, isData);
        var plain = new List<FieldInfo>();
        var slots = new List<Slot>();
        foreach (var f in fields)
        {
            var kind = Classify(f.FieldType, out var elementType);
            if (kind is null) { plain.Add(f); continue; }
            ObjectCopier? elementData = null;
            if (kind is Kind.List or Kind.Array && elementType is not null && IsData(elementType)) elementData = Get(elementType);
            slots.Add(new Slot(kind.Value, MakeGetter(f), MakeSetter(f), f.FieldType, kind == Kind.Data ? null : elementData));
        }
        _plain = plain.Count > 0 ? MakePlainCopier(type, plain) : null;
        _slots = slots.ToArray();
        if (isData)
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is not null) _create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
            else if (type.IsValueType) _create = () => Activator.CreateInstance(type)!;
            else throw new InvalidOperationException($"[Serialized] class {type.FullName} needs a parameterless constructor to be copied.");
        }
    }

    public static ObjectCopier Get(Type type) => Cache.GetOrAdd(type, static t => new ObjectCopier(t));

    public void Copy(object src, object dst, Dictionary<object, object> map)
    {
        _plain?.Invoke(src, dst);
        foreach (var slot in _slots) slot.Set(dst, CopyValue(slot, slot.Get(src), map));
    }

    private object CreateCopy(object src, Dictionary<object, object> map)
    {
        var dst = _create!();
        Copy(src, dst, map);
        return dst;
    }

    private static object? CopyValue(Slot slot, object? value, Dictionary<object, object> map)
    {
        if (value is null) return null;
        switch (slot.Kind)
        {
            case Kind.Reference:
                return Instantiator.Remap(value, map);
            case Kind.Delegate:
                return Rebind((Delegate)value, map);
            case Kind.Data:
                return value.GetType().IsDefined(typeof(SerializedAttribute), true) ? Get(value.GetType()).CreateCopy(value, map) : value;
            case Kind.Array:
            {
                var src = (Array)value;
                var dst = Array.CreateInstance(src.GetType().GetElementType()!, src.Length);
                for (int i = 0; i < src.Length; i++) dst.SetValue(CopyElement(src.GetValue(i), slot.ElementData, map), i);
                return dst;
            }
            case Kind.List:
            {
                var src = (IList)value;
                var dst = (IList)Activator.CreateInstance(value.GetType(), src.Count)!;
                for (int i = 0; i < src.Count; i++) dst.Add(CopyElement(src[i], slot.ElementData, map));
                return dst;
            }
        }
        return value;
    }

    private static object? CopyElement(object? element, ObjectCopier? data, Dictionary<object, object> map)
    {
        if (element is null) return null;
        if (data is not null && !element.GetType().IsValueType) return Get(element.GetType()).CreateCopy(element, map);
        if (element is Delegate d) return Rebind(d, map);
        return Instantiator.Remap(element, map);
    }

    private static Delegate? Rebind(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var p in parts)
        {
            var rebound = p.Target is not null && map.TryGetValue(p.Target, out var target)
                ? Delegate.CreateDelegate(p.GetType(), target, p.Method)
                : p;
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }

    private static List<FieldInfo> CollectFields(Type type, bool allFields)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
        chain.Reverse();  // base fields first
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            // [NonSerialized] keeps a data class's run-time state (a UI event's run-time listeners) out of copies
            if (allFields ? !f.IsDefined(typeof(NonSerializedAttribute), false) : f.IsDefined(typeof(SerializedAttribute), true)) result.Add(f);
        }
        return result;
    }

    private static bool IsData(Type t) => !t.IsValueType && t.IsDefined(typeof(SerializedAttribute), true) && !typeof(EngineObject).IsAssignableFrom(t);

    private static bool MayHoldEngineRef(Type t)
        => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform) || t == typeof(object) || t.IsInterface
           || t.IsAssignableFrom(typeof(Component));

    /// <summary>Null for a field copied as it is (values, strings, shared assets).</summary>
    private static Kind? Classify(Type t, out Type? elementType)
    {
        elementType = null;
        if (t.IsValueType || t == typeof(string)) return null;
        if (typeof(Delegate).IsAssignableFrom(t)) return Kind.Delegate;
        if (t.IsArray)
        {
            elementType = t.GetElementType();
            return Kind.Array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = t.GetGenericArguments()[0];
            return Kind.List;
        }
        if (IsData(t)) return Kind.Data;
        if (MayHoldEngineRef(t)) return Kind.Reference;
        return null;
    }

    private static Func<object, object?> MakeGetter(FieldInfo f)
    {
        var p = Expression.Parameter(typeof(object));
        var body = Expression.Convert(Expression.Field(Expression.Convert(p, f.DeclaringType!), f), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, p).Compile();
    }

    private static Action<object, object?> MakeSetter(FieldInfo f)
    {
        if (f.IsInitOnly || f.DeclaringType!.IsValueType) return f.SetValue;
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var body = Expression.Assign(Expression.Field(Expression.Convert(target, f.DeclaringType!), f), Expression.Convert(value, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }

    private static Action<object, object> MakePlainCopier(Type type, List<FieldInfo> fields)
    {
        var src = Expression.Parameter(typeof(object));
        var dst = Expression.Parameter(typeof(object));
        if (type.IsValueType || fields.Exists(f => f.IsInitOnly))
        {
            // boxed structs and readonly fields cannot be assigned through expressions
            var list = fields.ToArray();
            return (s, d) => { foreach (var f in list) f.SetValue(d, f.GetValue(s)); };
        }
        var s = Expression.Variable(type);
        var d = Expression.Variable(type);
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in fields) body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
        return Expression.Lambda<Action<object, object>>(Expression.Block(new[] { s, d }, body), src, dst).Compile();
    }
}
