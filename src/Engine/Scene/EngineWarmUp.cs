using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>
/// What a process's first frames would otherwise work out on the main thread, readied on a start-up worker:
/// each component type's constructor and callbacks and the copier of its serialised fields, and the machine code
/// that no precompiled image holds (methods compiled for the running processor, the framework's generic code over
/// the engine's own value types). It touches no world and draws nothing random: it builds caches the first frame
/// would build the same way, and the lists it fills are its own.
/// </summary>
public static class EngineWarmUp
{
    /// <summary>
    /// The component and <c>[Serialized]</c> data types of <paramref name="assembly"/>: their type information and
    /// copiers (whose compiled forms are then built on the pool). A type that cannot be made or copied is passed
    /// over; it says why when it is first used, as it would have.
    /// </summary>
    public static void PrepareTypes(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var type in types)
        {
            if (type is null || !type.IsClass || type.IsAbstract || type.ContainsGenericParameters) continue;
            bool component = typeof(Component).IsAssignableFrom(type);
            if (!component && !(type.IsDefined(typeof(SerializedAttribute), true) && !typeof(EngineObject).IsAssignableFrom(type))) continue;
            try
            {
                if (component) _ = ComponentTypeInfo.Get(type);
                ObjectCopier.Get(type).RunCollectionCopiers();
            }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// Compiles now the methods of <paramref name="type"/> marked for full optimisation: the precompiled image never
    /// holds them, so each would be compiled on its first call (on the main thread, in a running frame). Runs the
    /// type's static constructor first, which must need no world.
    /// </summary>
    public static void CompileOptimised(Type type)
    {
        // the type's statics first: compiled after they are set, a method reads static readonly fields as constants,
        // as it does when first compiled in a running frame
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
            if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !method.ContainsGenericParameters)
                Compile(method);
    }

    /// <summary>The engine's types with methods marked for full optimisation.</summary>
    internal static Type[] TypesWithOptimisedMethods() => [typeof(Transform)];

    /// <summary>The engine's own code that no precompiled image holds: the grid's wide compares, and lists of its values.</summary>
    public static void CompileEngineCode()
    {
        foreach (var type in TypesWithOptimisedMethods()) CompileOptimised(type);
        Compile(typeof(UniformGrid).GetMethod(nameof(UniformGrid.CollectPairs)));
        Compile(typeof(UniformGrid).GetMethod("SmallCell", BindingFlags.Instance | BindingFlags.NonPublic));
        Compile(typeof(UniformGrid).GetMethod("Sweep", BindingFlags.Instance | BindingFlags.NonPublic));
        UseList<LogEntry>();
        UseList<PointerEvent>();
        UseList<SplineNode>();
        UseList<SplineSample>();
        UseList<AnimatorCondition>();
        UseList<Rgba>();
        UseList<Vector3>();
        UseList<(int, bool)>();
        var times = new Dictionary<object, double>(ReferenceEqualityComparer.Instance) { [typeof(int)] = 1 };
        _ = times.TryGetValue(typeof(int), out _);
        _ = times.Remove(typeof(int));
        var counts = new Dictionary<Type, int> { [typeof(int)] = 1 };
        _ = counts.GetValueOrDefault(typeof(int));
        _ = new int[2].AsSpan();
        _ = System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(new float[2]);
        _ = Vector3.Transform(Vector3.UnitZ, Quaternion.Identity);
        _ = Vector3.Transform(Vector3.UnitZ, Matrix4x4.Identity);
        _ = Vector4.Transform(Vector4.UnitZ, Matrix4x4.Identity);
        _ = double.ConvertToIntegerNative<int>(1.5);
        // the settings file's folder flush: the C library found, its calls' stubs made
        FolderSync.Ready();
        // the settings file's writer and reader, on a text in memory
        using (var stream = new MemoryStream())
        using (var writer = new System.Text.Json.Utf8JsonWriter(stream, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("Project.LocalData", "AAAA+/==");
            writer.WriteEndObject();
        }
        using (var doc = System.Text.Json.JsonDocument.Parse(new ReadOnlyMemory<byte>("{\"key\": \"value\"}"u8.ToArray())))
            foreach (var property in doc.RootElement.EnumerateObject()) _ = (property.Name, property.Value.GetString());
        // a delegate with more than one target is called through a stub made at its first call: the events'
        Multicast<Action>(static () => { }, static a => a());
        Multicast<Action<object>>(static _ => { }, static a => a(new object()));
        Multicast<Action<Animator>>(static _ => { }, static a => a(null!));
        Multicast<Action<Animator, string>>(static (_, _) => { }, static a => a(null!, ""));
        Multicast<Action<ParticleEffect>>(static _ => { }, static a => a(null!));
        // the animator's empty list of values, whose type is its own
        if (typeof(Animator).GetNestedType("Value", BindingFlags.NonPublic) is { } value)
            _ = typeof(Array).GetMethod(nameof(Array.Empty))!.MakeGenericMethod(value).Invoke(null, null);
    }

    /// <summary>Calls a delegate of two targets, built from <paramref name="one"/>, through <paramref name="call"/>.</summary>
    public static void Multicast<T>(T one, Action<T> call) where T : Delegate
        => call((T)Delegate.Combine(one, one)!);

    /// <summary>A list of <typeparamref name="T"/> made, filled, grown, copied, walked and emptied: the calls the first frames make on one.</summary>
    public static void UseList<T>()
    {
        var list = new List<T>();
        for (int i = 0; i < 5; i++) list.Add(default!);
        _ = list[0];
        _ = list.Count;
        var copy = new List<T>(list);
        copy.AddRange(list);
        var sized = new List<T>(4) { default! };
        sized.Capacity = 16;
        foreach (var item in copy) _ = item;
        _ = copy.ToArray();
        copy.CopyTo(new T[copy.Count], 0);
        copy.Clear();
    }

    private static void Compile(MethodInfo? method)
    {
        if (method is null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { }   // only a head start: the first call compiles it all the same
    }
}
