/*
 * Scans the assemblies by reflection and needs no running world. StaticMutableFields produces the
 * candidates, leaving out constants, compiler-made helpers and readonly fields whose contents
 * cannot change, and both tests consume that same sequence. The first test looks only at fields
 * that can be reassigned and demands ThreadStatic on them. The second turns every candidate into a
 * key with NameOf and compares the keys with StaticStateTable in both directions. A change to the
 * filters thus alters both tests and may make rows of the table stale.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Project;
using Shoal.Engine;
using Xunit;

namespace Shoal.Game.Tests.Architecture;

/// <summary>
/// Worlds run side by side on their own threads, so no world's state may sit in a process-wide static: every
/// static field that can be written is per thread, and every static that holds something mutable is listed with
/// the reason it is safe.
/// </summary>
public sealed class StaticStateTests
{
    private const string TableFile = "tests/Game.Tests/Architecture/StaticStateTable.cs";

    /// <summary>
    /// One type stands for each assembly to scan. The open form Singleton&lt;&gt; is enough, since
    /// only its assembly is wanted. Statics in an assembly that is not reached from here go
    /// unchecked.
    /// </summary>
    internal static readonly Assembly[] Assemblies =
    [
        typeof(World).Assembly,
        typeof(Torvel.Core.Helper.Singleton<>).Assembly,
        typeof(GameContent).Assembly,
    ];

    [Fact]
    public void Every_static_field_that_can_be_written_is_per_thread()
    {
        var shared = new List<string>();
        // The scan also yields readonly fields with mutable contents. These pass here, because the
        // reference cannot be replaced, and are left to the table test.
        foreach (var field in StaticMutableFields())
            if (!field.IsInitOnly && !field.IsDefined(typeof(ThreadStaticAttribute), inherit: false))
                shared.Add($"  {NameOf(field)} ({field.FieldType.Name})");

        Assert.True(shared.Count == 0,
            "These static fields can be written by any thread, so worlds running side by side would see each other's values:\n"
            + string.Join("\n", shared) + "\n"
            + "Keep the value in the world instead: a member of World, or a service of World.Services read through a static facade\n"
            + "(as CameraView.Instance reads World.Current.Services). Only scratch space may be [ThreadStatic].");
    }

    [Fact]
    public void Every_static_that_holds_something_mutable_is_listed_with_its_reason()
    {
        var missing = new List<string>();
        // Collects the rows that met a field, so that the second loop can find those that met
        // none.
        var listed = new HashSet<string>();
        foreach (var field in StaticMutableFields())
        {
            var name = NameOf(field);
            if (StaticStateTable.Entries.ContainsKey(name)) listed.Add(name);
            else missing.Add($"  {name} ({field.FieldType.Name})");
        }

        var stale = new List<string>();
        foreach (var (name, reason) in StaticStateTable.Entries)
        {
            // A blank reason is reported only for a row that still has its field; a stale row gets
            // the one message that matters, to remove it.
            if (!listed.Contains(name)) stale.Add($"  {name}: no such static mutable field (any more); remove its row");
            else if (string.IsNullOrWhiteSpace(reason)) stale.Add($"  {name}: give the reason it is safe");
        }

        Assert.True(missing.Count == 0 && stale.Count == 0, Message(missing, stale));
    }

    private static string Message(List<string> missing, List<string> stale)
    {
        var text = new System.Text.StringBuilder();
        if (missing.Count > 0)
        {
            text.AppendLine("These static fields hold something mutable that every world on every thread shares:");
            foreach (var m in missing) text.AppendLine(m);
            text.AppendLine("For each, do one of two things:");
            text.AppendLine("  1. If it is a world's state, keep it in the world: a member of World, or a service of World.Services");
            text.AppendLine("     (World.Current.Services.GetOrAdd<State>() behind the static facade).");
            text.AppendLine($"  2. If it holds no world state (a constant table, a cache built under a lock or in a ConcurrentDictionary,");
            text.AppendLine($"     per-thread scratch), add a row to {TableFile}:");
            text.AppendLine("       [\"Namespace.Type.field\"] = \"why it is safe across worlds and threads\",");
        }
        if (stale.Count > 0)
        {
            text.AppendLine($"Rows of {TableFile} to mend:");
            foreach (var s in stale) text.AppendLine(s);
        }
        return text.ToString();
    }

    internal static IEnumerable<FieldInfo> StaticMutableFields()
    {
        foreach (var assembly in Assemblies)
        foreach (var type in assembly.GetTypes())
        {
            // Closure and lambda cache classes hold statics nobody wrote by hand, so the whole
            // type is passed over.
            if (IsCompilerGenerated(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A const is not marked init-only, so without this line it would be taken for a
                // field that can be written.
                if (f.IsLiteral) continue;
                // Backing fields of auto-properties are compiler-generated too, but they hold real
                // state and must stay in.
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                // Only readonly fields are judged by their type. A plain static int that is not
                // readonly is always yielded.
                if (f.IsInitOnly && !IsMutable(f.FieldType)) continue;
                yield return f;
            }
        }
    }

    private static bool IsCompilerGenerated(Type type)
    {
        // Walks outwards, because a type nested in a generated one need not carry the mark itself.
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>Whether what a readonly field holds can still change: arrays, collections, and objects with fields that can be written.</summary>
    private static bool IsMutable(Type type)
    {
        // Must come before the IEnumerable check: a string is a sequence of characters, and every
        // readonly string would otherwise need a row.
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || typeof(Type).IsAssignableFrom(type)) return false;
        if (type.IsArray || typeof(IEnumerable).IsAssignableFrom(type)) return true;
        if (type == typeof(object)) return false;
        // Private fields of a base class are not returned for the derived type, so each level is
        // asked for its own. One assignable field at any level is enough.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) return true;
        return false;
    }

    internal static string NameOf(FieldInfo f)
    {
        var name = f.Name;
        // For "<Rings>k__BackingField" the '>' is at index 6, so the slice 1..6 gives "Rings".
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>')];
        var type = f.DeclaringType!;
        // The full name of a closed generic type would include its type arguments; the
        // definition's name keeps one key for all of them.
        var typeName = type.IsGenericType ? type.GetGenericTypeDefinition().FullName! : type.FullName!;
        return $"{typeName}.{name}";
    }
}
