using System.Reflection;
using System.Reflection.Emit;

namespace Shoal.Game.Tests.Architecture;

/// <summary>Finds the static fields a method reads or writes, following the calls it makes into the given assemblies.</summary>
internal static class IlFieldScanner
{
    private static readonly Dictionary<short, OpCode> Codes = LoadCodes();

    /// <summary>
    /// Adds to <paramref name="fields"/> (module, metadata token) of every static field the method touches (or only
    /// writes, with <paramref name="writesOnly"/>), following calls up to <paramref name="maxDepth"/> deep.
    /// </summary>
    public static void Collect(MethodBase method, HashSet<Assembly> follow, HashSet<(Module, int)> fields, HashSet<MethodBase> seen,
        bool writesOnly = false, int maxDepth = 6, int depth = 0)
    {
        if (depth > maxDepth || !seen.Add(method)) return;
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            if (!Codes.TryGetValue(value, out var op)) return;  // unknown byte: stop rather than misread
            int operand = i;
            i += OperandSize(op.OperandType, il, i);
            if (op.OperandType == OperandType.InlineField && (op == OpCodes.Stsfld || (!writesOnly && (op == OpCodes.Ldsfld || op == OpCodes.Ldsflda))))
            {
                var field = method.Module.ResolveField(BitConverter.ToInt32(il, operand), typeArgs, methodArgs);
                if (field is not null) fields.Add((field.Module, field.MetadataToken));
            }
            else if (op.OperandType == OperandType.InlineMethod)
            {
                MethodBase? callee;
                try { callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, operand), typeArgs, methodArgs); }
                catch (ArgumentException) { continue; }
                if (callee is not null && follow.Contains(callee.Module.Assembly)) Collect(callee, follow, fields, seen, writesOnly, maxDepth, depth + 1);
            }
        }
    }

    /// <summary>The methods a static constructor hands to EngineStatics.Register (every method it takes the address of, when it calls Register).</summary>
    public static List<MethodBase> HooksRegisteredBy(ConstructorInfo initializer, MethodInfo register)
    {
        var found = new List<MethodBase>();
        var il = initializer.GetMethodBody()?.GetILAsByteArray();
        if (il is null) return found;
        var type = initializer.DeclaringType!;
        var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        bool registers = false;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            if (!Codes.TryGetValue(value, out var op)) break;
            int operand = i;
            i += OperandSize(op.OperandType, il, i);
            if (op.OperandType != OperandType.InlineMethod) continue;
            var m = initializer.Module.ResolveMethod(BitConverter.ToInt32(il, operand), typeArgs, null);
            if (m is null) continue;
            if (op == OpCodes.Ldftn) found.Add(m);
            else if (m == register) registers = true;
        }
        if (!registers) found.Clear();
        return found;
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };

    private static Dictionary<short, OpCode> LoadCodes()
    {
        var codes = new Dictionary<short, OpCode>();
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op) codes[op.Value] = op;
        return codes;
    }
}
