using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Ringfire.TestSupport;

/// <summary>
/// Reads the compiled code of an assembly and lists every call to a platform float function whose result may
/// differ by a bit between systems (the trigonometry, exponentials and powers of System.Math and
/// System.MathF, the same on float and double, and the System.Numerics helpers that call them), made from
/// code not marked look-only. A method is look-only when it, its declaring type or a type around that
/// carries an attribute named "LookOnlyAttribute"; lambdas, local functions and iterators count as part of
/// the method they are written in.
/// </summary>
public static class PlatformMathScan
{
    private static readonly HashSet<string> MathNames = new(StringComparer.Ordinal)
    {
        "Sin", "Cos", "Tan", "Asin", "Acos", "Atan", "Atan2", "Sinh", "Cosh", "Tanh", "Asinh", "Acosh", "Atanh",
        "SinCos", "SinPi", "CosPi", "TanPi", "SinCosPi", "AsinPi", "AcosPi", "AtanPi", "Atan2Pi",
        "Exp", "Exp2", "Exp10", "ExpM1", "Exp2M1", "Exp10M1", "Log", "Log2", "Log10", "LogP1", "Log2P1", "Log10P1",
        "Pow", "Cbrt", "RootN", "Hypot",
        // a fused multiply-add rounds once where plain code rounds twice, and only some processors have it
        "FusedMultiplyAdd", "MultiplyAddEstimate",
    };

    private static readonly HashSet<string> MathTypes = new(StringComparer.Ordinal)
    {
        "System.Math", "System.MathF", "System.Single", "System.Double", "System.Half",
    };

    private static readonly Dictionary<string, string[]> NumericsCalls = new(StringComparer.Ordinal)
    {
        ["System.Numerics.Quaternion"] = new[] { "CreateFromAxisAngle", "CreateFromYawPitchRoll", "Slerp" },
        ["System.Numerics.Matrix4x4"] = new[]
        {
            "CreateRotationX", "CreateRotationY", "CreateRotationZ", "CreateFromAxisAngle", "CreateFromYawPitchRoll",
            "CreatePerspectiveFieldOfView", "CreatePerspectiveFieldOfViewLeftHanded",
        },
        ["System.Numerics.Matrix3x2"] = new[] { "CreateRotation", "CreateSkew" },
        // these fuse multiply and add wherever the processor can, so their last bit depends on the machine
        ["System.Numerics.Vector2"] = new[] { "Transform", "TransformNormal", "Lerp", "Reflect", "FusedMultiplyAdd", "MultiplyAddEstimate" },
        ["System.Numerics.Vector3"] = new[] { "Transform", "TransformNormal", "Lerp", "Reflect", "FusedMultiplyAdd", "MultiplyAddEstimate" },
        ["System.Numerics.Vector4"] = new[] { "Transform", "Lerp", "FusedMultiplyAdd", "MultiplyAddEstimate" },
    };

    private static readonly Dictionary<short, int> OperandSizes = BuildOperandSizes();

    /// <summary>"Type.Method → Type.Callee" for each forbidden call found outside look-only code.</summary>
    public static List<string> Find(Assembly assembly) => Find(assembly.Location);

    public static List<string> Find(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (var typeHandle in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(typeHandle);
            if (TypeIsLookOnly(md, type, out var lookMethods)) continue;
            foreach (var methodHandle in type.GetMethods())
            {
                var method = md.GetMethodDefinition(methodHandle);
                if (method.RelativeVirtualAddress == 0) continue;
                string name = md.GetString(method.Name);
                if (HasLookOnly(md, method.GetCustomAttributes()) || lookMethods.Contains(OuterMethodName(name))) continue;
                var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                foreach (var callee in ForbiddenCalls(md, body.GetILBytes() ?? Array.Empty<byte>()))
                    found.Add($"{FullName(md, type)}.{name} → {callee}");
            }
        }
        return found;
    }

    // A type is wholly look-only when it or a type around it is marked; compiler-made types (closures,
    // iterators) also inherit the marks of the method they come from.
    private static bool TypeIsLookOnly(MetadataReader md, TypeDefinition type, out HashSet<string> lookMethods)
    {
        lookMethods = new HashSet<string>(StringComparer.Ordinal);
        var current = type;
        string? fromMethod = null;
        while (true)
        {
            if (HasLookOnly(md, current.GetCustomAttributes())) return true;
            foreach (var m in current.GetMethods())
            {
                var def = md.GetMethodDefinition(m);
                if (HasLookOnly(md, def.GetCustomAttributes())) lookMethods.Add(md.GetString(def.Name));
            }
            string typeName = md.GetString(current.Name);
            fromMethod ??= OuterMethodName(typeName) is var outer && outer != typeName ? outer : null;
            if (fromMethod != null && lookMethods.Contains(fromMethod)) return true;
            var declaring = current.GetDeclaringType();
            if (declaring.IsNil) return false;
            current = md.GetTypeDefinition(declaring);
        }
    }

    // "<Update>b__3_0", "<Build>g__Local|2_0", "<Run>d__5" → the method they are written in.
    private static string OuterMethodName(string name)
    {
        if (name.Length < 3 || name[0] != '<') return name;
        int close = name.IndexOf('>', StringComparison.Ordinal);
        return close > 1 ? name[1..close] : name;
    }

    private static bool HasLookOnly(MetadataReader md, CustomAttributeHandleCollection attributes)
    {
        foreach (var h in attributes)
        {
            var ctor = md.GetCustomAttribute(h).Constructor;
            EntityHandle parent = ctor.Kind switch
            {
                HandleKind.MethodDefinition => md.GetMethodDefinition((MethodDefinitionHandle)ctor).GetDeclaringType(),
                HandleKind.MemberReference => md.GetMemberReference((MemberReferenceHandle)ctor).Parent,
                _ => default,
            };
            if (parent.IsNil) continue;
            string name = parent.Kind switch
            {
                HandleKind.TypeDefinition => md.GetString(md.GetTypeDefinition((TypeDefinitionHandle)parent).Name),
                HandleKind.TypeReference => md.GetString(md.GetTypeReference((TypeReferenceHandle)parent).Name),
                _ => "",
            };
            if (name == "LookOnlyAttribute") return true;
        }
        return false;
    }

    private static IEnumerable<string> ForbiddenCalls(MetadataReader md, byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            short code = il[i++];
            if (code == 0xFE) code = (short)(0xFE00 | il[i++]);
            if (code == 0x45) // switch: a count, then that many targets
            {
                int n = BitConverter.ToInt32(il, i);
                i += 4 + 4 * n;
                continue;
            }
            int size = OperandSizes.TryGetValue(code, out int s) ? s : 0;
            bool isCall = code is 0x28 or 0x6F or 0x73 or 0x27 or unchecked((short)0xFE06) or unchecked((short)0xFE07);
            if (isCall)
            {
                var handle = MetadataTokens.EntityHandle(BitConverter.ToInt32(il, i));
                if (Callee(md, handle) is { } callee) yield return callee;
            }
            i += size;
        }
    }

    private static string? Callee(MetadataReader md, EntityHandle handle)
    {
        if (handle.Kind == HandleKind.MethodSpecification)
            handle = md.GetMethodSpecification((MethodSpecificationHandle)handle).Method;
        if (handle.Kind != HandleKind.MemberReference) return null;
        var member = md.GetMemberReference((MemberReferenceHandle)handle);
        string name = md.GetString(member.Name);
        string type = member.Parent.Kind switch
        {
            HandleKind.TypeReference => TypeRefName(md, (TypeReferenceHandle)member.Parent),
            HandleKind.TypeSpecification => "",
            _ => "",
        };
        if (MathTypes.Contains(type) && MathNames.Contains(name)) return type + "." + name;
        if (NumericsCalls.TryGetValue(type, out var names) && Array.IndexOf(names, name) >= 0) return type + "." + name;
        return null;
    }

    private static string TypeRefName(MetadataReader md, TypeReferenceHandle h)
    {
        var t = md.GetTypeReference(h);
        string ns = md.GetString(t.Namespace);
        return ns.Length > 0 ? ns + "." + md.GetString(t.Name) : md.GetString(t.Name);
    }

    private static string FullName(MetadataReader md, TypeDefinition t)
    {
        string name = md.GetString(t.Name);
        var declaring = t.GetDeclaringType();
        if (!declaring.IsNil) return FullName(md, md.GetTypeDefinition(declaring)) + "+" + name;
        string ns = md.GetString(t.Namespace);
        return ns.Length > 0 ? ns + "." + name : name;
    }

    private static Dictionary<short, int> BuildOperandSizes()
    {
        var sizes = new Dictionary<short, int>();
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            sizes[op.Value] = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.ShortInlineR => 4,
                OperandType.InlineSwitch => 0,
                _ => 4,
            };
        }
        return sizes;
    }
}
