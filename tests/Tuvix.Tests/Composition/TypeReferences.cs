/*
 * Collects the types that a compiled type depends on, by reflection over its declarations and by
 * decoding the IL of its method bodies. Of gathers them in one set through its local function Add,
 * which unwraps and filters each type. For the bodies it takes the members that Operands yields
 * while stepping through the bytes, with the Codes table telling what operand each instruction
 * carries. Nested types are handled by calling Of again and merging the sets.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Tuvix.Tests.Composition;

/// <summary>
/// Reads which types a compiled type names: base type, interfaces, fields, properties, events,
/// signatures, locals and every token of its method bodies, nested types included.
/// </summary>
public static class TypeReferences
{
    // Every type a type names, with array elements and generic arguments unwrapped.
    public static HashSet<Type> Of(Type type)
    {
        var result = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            while (t.HasElementType) t = t.GetElementType()!;
            // A type already in the set has had its arguments added, so it is skipped. A
            // Dictionary from string to an array of List of int adds itself, string, List of int,
            // int, List`1 and Dictionary`2; the array type itself is left out.
            if (t.IsGenericParameter || !result.Add(t)) return;
            if (t.IsGenericType)
            {
                foreach (var argument in t.GetGenericArguments()) Add(argument);
                if (!t.IsGenericTypeDefinition) Add(t.GetGenericTypeDefinition());
            }
        }

        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var field in type.GetFields(all)) Add(field.FieldType);
        foreach (var property in type.GetProperties(all)) Add(property.PropertyType);
        foreach (var e in type.GetEvents(all)) Add(e.EventHandlerType);
        // GetMethods leaves constructors out but includes property and event accessors, so
        // accessor bodies are read in this loop too.
        var methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
        foreach (var method in methods)
        {
            if (method is MethodInfo info) Add(info.ReturnType);
            foreach (var parameter in method.GetParameters()) Add(parameter.ParameterType);
            var body = method.GetMethodBody();
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var member in Operands(method, body.GetILAsByteArray() ?? []))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case MethodBase m:
                        Add(m.DeclaringType);
                        if (m is MethodInfo mi)
                        {
                            Add(mi.ReturnType);
                            if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) Add(a);
                        }
                        foreach (var p in m.GetParameters()) Add(p.ParameterType);
                        break;
                    case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                }
            }
        }
        // Lambda and iterator bodies are compiled into nested classes, so this step is what brings
        // in the types they use.
        foreach (var nested in type.GetNestedTypes(all))
            result.UnionWith(Of(nested));
        return result;
    }

    /// <summary>
    /// Keyed by the signed 16-bit OpCode.Value. Two-byte codes start with 0xFE and come out
    /// negative: ceq, bytes FE 01, is (short)0xFE01 = -511, and Operands builds its key the same
    /// way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(c => c.Value);

    // The members and types named by the token operands of a method body.
    private static IEnumerable<MemberInfo> Operands(MethodBase method, byte[] il)
    {
        // Tokens inside generic code may refer to type parameters, and ResolveMember needs these
        // arguments to resolve them.
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var code = Codes[value];
            // Each case must advance by the operand's exact size, or an operand byte would be read
            // as the next opcode. A switch holds a 4-byte count and 4 bytes per target, so 3
            // targets take 16 bytes. The default covers the other 4-byte operands, such as
            // strings, long branches and 32-bit numbers.
            switch (code.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    yield return method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArguments, methodArguments)!;
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                default: i += 4; break;
            }
        }
    }
}
