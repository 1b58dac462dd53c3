using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Project;
using Project.Game.Course;
using Project.Game.Stage;
using Shoal.Engine;
using Xunit;

namespace Shoal.Game.Tests.Architecture;

/// <summary>Static state left in Engine, Core and Game is either reset by every new world or listed with its reason.</summary>
public sealed class StaticStateTests
{
    private const string TableFile = "tests/Game.Tests/Architecture/StaticStateTable.cs";

    internal static readonly Assembly[] Assemblies =
    [
        typeof(World).Assembly,
        typeof(Torvel.Core.Helper.Singleton<>).Assembly,
        typeof(GameContent).Assembly,
    ];

    [Fact]
    public void Every_static_mutable_field_is_reset_by_a_new_world_or_listed_with_its_reason()
    {
        TouchEveryType();
        var reset = FieldsTheResetHooksTouch();

        var missing = new List<string>();
        var listed = new HashSet<string>();
        foreach (var field in StaticMutableFields())
        {
            var name = NameOf(field);
            if (StaticStateTable.Entries.ContainsKey(name)) { listed.Add(name); continue; }
            if (!reset.Contains((field.Module, field.MetadataToken))) missing.Add($"  {name} ({field.FieldType.Name})");
        }

        var stale = new List<string>();
        foreach (var (name, reason) in StaticStateTable.Entries)
        {
            if (!listed.Contains(name)) stale.Add($"  {name}: no such static mutable field (any more); remove its row");
            else if (string.IsNullOrWhiteSpace(reason)) stale.Add($"  {name}: give the reason it needs no reset");
        }

        Assert.True(missing.Count == 0 && stale.Count == 0, Message(missing, stale));
    }

    private static string Message(List<string> missing, List<string> stale)
    {
        var text = new System.Text.StringBuilder();
        if (missing.Count > 0)
        {
            text.AppendLine("These static mutable fields are not reset by a new World, so they carry state from one world (one test) into the next:");
            foreach (var m in missing) text.AppendLine(m);
            text.AppendLine("For each, do one of two things:");
            text.AppendLine("  1. Reset it through EngineStatics, in the type's static constructor:");
            text.AppendLine("       static MyType() => EngineStatics.Register(static () => _field = default);");
            text.AppendLine("     (the hook itself, or a method it calls, must assign or clear the field).");
            text.AppendLine($"  2. If it holds no world state (a reflection cache, a constant table), add a row to {TableFile}:");
            text.AppendLine("       [\"Namespace.Type.field\"] = \"why a new world still starts clean\",");
        }
        if (stale.Count > 0)
        {
            text.AppendLine($"Rows of {TableFile} to mend:");
            foreach (var s in stale) text.AppendLine(s);
        }
        return text.ToString();
    }

    /// <summary>Runs every static constructor (closed generic bases too) so each reset hook is registered, then a world with a stage.</summary>
    private static void TouchEveryType()
    {
        foreach (var assembly in Assemblies)
        foreach (var type in assembly.GetTypes())
        {
            if (!type.ContainsGenericParameters) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            for (var b = type.BaseType; b is not null; b = b.BaseType)
                if (b.IsConstructedGenericType && !b.ContainsGenericParameters) RuntimeHelpers.RunClassConstructor(b.TypeHandle);
        }
        using var host = new HeadlessHost(content: GameContent.Register, seed: 1);
        TestStage.Build();
        host.RunFrames(3);
    }

    /// <summary>
    /// What a new world resets: every field the registered hooks touch (also those of generic types, found in their
    /// static constructors), and every field the World's constructor assigns.
    /// </summary>
    private static HashSet<(Module, int)> FieldsTheResetHooksTouch()
    {
        var follow = new HashSet<Assembly>(Assemblies);
        var fields = new HashSet<(Module, int)>();
        var seen = new HashSet<MethodBase>();
        foreach (var hook in EngineStatics.Hooks) IlFieldScanner.Collect(hook.Method, follow, fields, seen);
        var register = typeof(EngineStatics).GetMethod(nameof(EngineStatics.Register))!;
        foreach (var assembly in Assemblies)
        foreach (var type in assembly.GetTypes())
            if (type.TypeInitializer is { } cctor)
                foreach (var hook in IlFieldScanner.HooksRegisteredBy(cctor, register)) IlFieldScanner.Collect(hook, follow, fields, seen);
        foreach (var ctor in typeof(World).GetConstructors())
            IlFieldScanner.Collect(ctor, follow, fields, new HashSet<MethodBase>(), writesOnly: true, maxDepth: 3);
        return fields;
    }

    internal static IEnumerable<FieldInfo> StaticMutableFields()
    {
        foreach (var assembly in Assemblies)
        foreach (var type in assembly.GetTypes())
        {
            if (IsCompilerGenerated(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                if (f.IsInitOnly && !IsMutable(f.FieldType)) continue;
                yield return f;
            }
        }
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>Whether what a readonly field holds can still change: arrays, collections, and objects with fields that can be written.</summary>
    private static bool IsMutable(Type type)
    {
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || typeof(Type).IsAssignableFrom(type)) return false;
        if (type.IsArray || typeof(IEnumerable).IsAssignableFrom(type)) return true;
        if (type == typeof(object)) return false;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) return true;
        return false;
    }

    internal static string NameOf(FieldInfo f)
    {
        var name = f.Name;
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>')];
        var type = f.DeclaringType!;
        var typeName = type.IsGenericType ? type.GetGenericTypeDefinition().FullName! : type.FullName!;
        return $"{typeName}.{name}";
    }
}
