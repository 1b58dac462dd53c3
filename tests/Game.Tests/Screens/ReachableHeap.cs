using System.Reflection;

namespace Shoal.Game.Tests.Screens;

/// <summary>
/// The objects a world keeps alive, counted exactly: everything reachable from the world and from the static
/// fields of the game's assemblies and the reactive library. Unlike the process heap, no other test's objects
/// are in it, so it can be measured while other tests run.
/// </summary>
internal static class ReachableHeap
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>Estimated bytes: 16 a header, 8 a field or reference element, the payload of strings and plain arrays.</summary>
    public static long Bytes(object world, IEnumerable<Assembly> staticRoots)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        pending.Push(world);
        foreach (var assembly in staticRoots)
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.FieldType.IsPointer) continue;
                object? value;
                try { value = f.GetValue(null); }
                catch (Exception) { continue; }   // a type whose static constructor cannot run here
                if (value is not null) pending.Push(value);
            }
        }

        long bytes = 0;
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            if (o is Type or MemberInfo or Assembly or Module || !seen.Add(o)) continue;
            var type = o.GetType();
            if (o is string s) { bytes += 22 + 2L * s.Length; continue; }
            if (o is Array array)
            {
                var element = type.GetElementType()!;
                bytes += 24;
                if (element.IsPrimitive || element.IsEnum) { bytes += Buffer.ByteLength(array); continue; }
                bytes += 8L * array.Length;
                if (element.IsValueType && !HoldsReferences(element)) continue;
                foreach (var item in array)
                    if (item is not null) Visit(item, pending);
                continue;
            }
            bytes += 16 + 8L * FieldsOf(type).Length;
            Visit(o, pending, self: true);
        }
        return bytes;
    }

    /// <summary>Pushes what <paramref name="o"/> refers to (through the fields of a struct it holds, too).</summary>
    private static void Visit(object o, Stack<object> pending, bool self = false)
    {
        var type = o.GetType();
        if (!self && !type.IsValueType) { pending.Push(o); return; }
        foreach (var f in FieldsOf(type))
        {
            var t = f.FieldType;
            if (t.IsPointer || t.IsPrimitive || t.IsEnum || t == typeof(IntPtr) || t == typeof(UIntPtr)) continue;
            if (t.IsValueType && !HoldsReferences(t)) continue;
            var value = f.GetValue(o);
            if (value is not null) Visit(value, pending);
        }
    }

    private static bool HoldsReferences(Type valueType)
    {
        foreach (var f in FieldsOf(valueType))
        {
            var t = f.FieldType;
            if (t.IsPointer || t.IsPrimitive || t.IsEnum) continue;
            if (!t.IsValueType || t == valueType || HoldsReferences(t)) return true;
        }
        return false;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var known)) return known;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null; t = t.BaseType) list.AddRange(t.GetFields(Instance | BindingFlags.DeclaredOnly));
            return Fields[type] = list.ToArray();
        }
    }
}
