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
/// <remarks>
/// Per field type: values and strings are copied; arrays and <see cref="List{T}"/> are copied element by element
/// by compiled code typed to the element (values as they are, engine references remapped, data deep-copied,
/// delegates rebound); <c>[Serialized]</c> data classes are deep-copied; engine references are remapped into the
/// copy; delegates are rebound; other classes (meshes, materials, clips, data assets) are kept, shared on purpose.
/// Other collections (dictionaries, sets, queues, collection interfaces, nested or multi-dimensional
/// arrays and lists) would be shared with the template by accident: building the copier for such a type throws,
/// naming the field.
/// </remarks>
internal sealed class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, ObjectCopier> Cache = new();

    private enum Kind { Reference, List, Array, Data, Delegate }

    private sealed record Slot(Kind Kind, FieldInfo Field, Func<object, Dictionary<object, object>, object>? CopyCollection);

    /// <summary>The same copy as compiled code, built on a worker thread; null until it is there.</summary>
    private sealed record Compiled(Action<object, object>? Plain, Func<object, object?>[] Get, Action<object, object?>[] Set, Func<object>? Create);

    private readonly Type _type;
    private readonly FieldInfo[] _plainFields;
    private readonly Slot[] _slots;
    private readonly bool _isData;
    private Compiled? _compiled;
    private int _asked;

    private ObjectCopier(Type type)
    {
        _type = type;
        _isData = type.IsDefined(typeof(SerializedAttribute), true) && !typeof(EngineObject).IsAssignableFrom(type);
        var fields = CollectFields(type, _isData);
        var plain = new List<FieldInfo>();
        var slots = new List<Slot>();
        foreach (var f in fields)
        {
            var kind = Classify(f, out var elementType);
            if (kind is null) { plain.Add(f); continue; }
            Func<object, Dictionary<object, object>, object>? collection = null;
            if (kind is Kind.List or Kind.Array) collection = MakeCollectionCopier(f, kind.Value, elementType!);
            slots.Add(new Slot(kind.Value, f, collection));
        }
        _plainFields = plain.ToArray();
        _slots = slots.ToArray();
        if (_isData && !type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new InvalidOperationException($"[Serialized] class {type.FullName} needs a parameterless constructor to be copied.");
    }

    /// <summary>
    /// The copier of a type. It copies through reflection until its compiled form, asked for on a worker thread at
    /// its first copy, is ready: compiling every copied type up front was most of a run's first frame, and both
    /// forms copy the same values. A start-up warm-up makes the copiers of types never copied, so only a copy asks.
    /// </summary>
    public static ObjectCopier Get(Type type) => Cache.GetOrAdd(type, static t => new ObjectCopier(t));

    public void Copy(object src, object dst, Dictionary<object, object> map) => CopyWith(CompiledOrAsk(), src, dst, map);

    private Compiled? CompiledOrAsk()
    {
        var compiled = Volatile.Read(ref _compiled);
        if (compiled is null && Interlocked.Exchange(ref _asked, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static c => c.CompileNow(), this, preferLocal: false);
        return compiled;
    }

    /// <summary>
    /// Runs each array and list copier once over an empty collection: a copier typed to a value element is generic
    /// code no precompiled image holds, compiled at its first call.
    /// </summary>
    internal void RunCollectionCopiers()
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var slot in _slots)
        {
            if (slot.CopyCollection is null) continue;
            var type = slot.Field.FieldType;
            _ = slot.CopyCollection(type.IsArray ? Array.CreateInstance(type.GetElementType()!, 0) : Activator.CreateInstance(type)!, map);
        }
    }

    /// <summary>Builds the compiled form now, if it is not there yet (tests compare both forms).</summary>
    internal void CompileNow()
    {
        if (Volatile.Read(ref _compiled) is not null) return;
        try
        {
            var get = new Func<object, object?>[_slots.Length];
            var set = new Action<object, object?>[_slots.Length];
            for (int i = 0; i < _slots.Length; i++)
            {
                get[i] = MakeGetter(_slots[i].Field);
                set[i] = MakeSetter(_slots[i].Field);
            }
            var plain = _plainFields.Length > 0 ? MakePlainCopier(_type, _plainFields) : null;
            Func<object>? create = null;
            if (_isData && !_type.IsValueType)
                create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(_type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!), typeof(object))).Compile();
            Interlocked.CompareExchange(ref _compiled, new Compiled(plain, get, set, create), null);
        }
        catch (Exception) { }   // the reflected copy goes on serving; it is the same copy
    }

    /// <summary>One copy through the compiled form, or through reflection when <paramref name="compiled"/> is null.</summary>
    internal void CopyWith(object? compiled, object src, object dst, Dictionary<object, object> map)
    {
        if (compiled is Compiled fast)
        {
            fast.Plain?.Invoke(src, dst);
            for (int i = 0; i < _slots.Length; i++) fast.Set[i](dst, CopyValue(_slots[i], fast.Get[i](src), map));
            return;
        }
        foreach (var f in _plainFields) f.SetValue(dst, f.GetValue(src));
        foreach (var slot in _slots) slot.Field.SetValue(dst, CopyValue(slot, slot.Field.GetValue(src), map));
    }

    /// <summary>Whether the compiled form is built (tests).</summary>
    internal bool HasCompiledForm => Volatile.Read(ref _compiled) is not null;

    /// <summary>The compiled form, built now if need be (tests).</summary>
    internal object CompiledForm()
    {
        CompileNow();
        return Volatile.Read(ref _compiled)!;
    }

    private object CreateCopy(object src, Dictionary<object, object> map)
    {
        var fast = CompiledOrAsk();
        var dst = fast?.Create is { } create ? create() : Activator.CreateInstance(_type, nonPublic: true)!;
        CopyWith(fast, src, dst, map);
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
            case Kind.List:
                return slot.CopyCollection!(value, map);
        }
        return value;
    }

    // ---- arrays and lists, typed to their element ----

    private static Func<object, Dictionary<object, object>, object> MakeCollectionCopier(FieldInfo field, Kind kind, Type element)
    {
        string? elementCopier = ElementCopierName(field, element);
        Delegate? copyElement = elementCopier is null ? null
            : typeof(ObjectCopier).GetMethod(elementCopier, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element)
                .CreateDelegate(typeof(Func<,,>).MakeGenericType(element, typeof(Dictionary<object, object>), element));
        var make = typeof(ObjectCopier).GetMethod(kind == Kind.Array ? nameof(ArrayCopier) : nameof(ListCopier), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element);
        return (Func<object, Dictionary<object, object>, object>)make.Invoke(null, [copyElement])!;
    }

    /// <summary>The method that copies one element, or null when elements are copied as they are.</summary>
    private static string? ElementCopierName(FieldInfo field, Type element)
    {
        if (element.IsValueType || element == typeof(string)) return null;
        if (typeof(Delegate).IsAssignableFrom(element)) return nameof(RebindElement);
        if (element.IsArray || IsCollection(element))
            throw Refuse(field, "its elements are collections, which a copy would share with the template");
        if (IsData(element)) return nameof(CopyDataElement);
        return MayHoldEngineRef(element) ? nameof(RemapElement) : null;
    }

    private static Func<object, Dictionary<object, object>, object> ArrayCopier<T>(Func<T, Dictionary<object, object>, T>? element)
    {
        if (element is null) return static (value, _) => ((T[])value).AsSpan().ToArray();
        return (value, map) =>
        {
            var src = (T[])value;
            var dst = new T[src.Length];
            for (int i = 0; i < src.Length; i++) dst[i] = element(src[i], map);
            return dst;
        };
    }

    private static Func<object, Dictionary<object, object>, object> ListCopier<T>(Func<T, Dictionary<object, object>, T>? element)
    {
        if (element is null) return static (value, _) => new List<T>((List<T>)value);
        return (value, map) =>
        {
            var src = (List<T>)value;
            var dst = new List<T>(src.Count);
            for (int i = 0; i < src.Count; i++) dst.Add(element(src[i], map));
            return dst;
        };
    }

    private static T RemapElement<T>(T element, Dictionary<object, object> map) where T : class?
        => element is null ? element : (T)Instantiator.Remap(element, map)!;

    private static T CopyDataElement<T>(T element, Dictionary<object, object> map) where T : class?
        => element is null ? element : (T)Get(element.GetType()).CreateCopy(element, map);

    private static T RebindElement<T>(T element, Dictionary<object, object> map) where T : class?
        => element is null ? element : (T)(object)Rebind((Delegate)(object)element, map)!;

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

    /// <summary>Null for a field copied as it is (values, strings, shared assets). Throws for a collection a copy would share.</summary>
    private static Kind? Classify(FieldInfo field, out Type? elementType)
    {
        var t = field.FieldType;
        elementType = null;
        if (t.IsValueType || t == typeof(string)) return null;
        if (typeof(Delegate).IsAssignableFrom(t)) return Kind.Delegate;
        if (t.IsArray)
        {
            if (!t.IsSZArray) throw Refuse(field, "multi-dimensional arrays are not copied");
            elementType = t.GetElementType();
            return Kind.Array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = t.GetGenericArguments()[0];
            return Kind.List;
        }
        if (IsData(t)) return Kind.Data;
        if (IsCollection(t)) throw Refuse(field, "only arrays and List<T> are copied, so a copy would share this one with its template");
        if (MayHoldEngineRef(t)) return Kind.Reference;
        return null;
    }

    /// <summary>A collection other than an array or a list: its copy is not defined here, so sharing would be silent.</summary>
    private static bool IsCollection(Type t) => t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t);

    private static InvalidOperationException Refuse(FieldInfo field, string why)
        => new($"The [Serialized] field {field.DeclaringType!.Name}.{field.Name} has the type {TypeName(field.FieldType)}, which instantiation cannot copy: {why}. "
               + "Make it an array or a List<T>, or keep it out of copies (unmarked on a component, [NonSerialized] in a data class) and fill it in Awake.");

    private static string TypeName(Type t)
    {
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        if (!t.IsGenericType) return t.Name;
        var args = t.GetGenericArguments();
        var names = new string[args.Length];
        for (int i = 0; i < args.Length; i++) names[i] = TypeName(args[i]);
        return t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", names) + ">";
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

    private static Action<object, object> MakePlainCopier(Type type, FieldInfo[] fields)
    {
        var src = Expression.Parameter(typeof(object));
        var dst = Expression.Parameter(typeof(object));
        if (type.IsValueType || Array.Exists(fields, f => f.IsInitOnly))
        {
            // boxed structs and readonly fields cannot be assigned through expressions
            return (s, d) => { foreach (var f in fields) f.SetValue(d, f.GetValue(s)); };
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
