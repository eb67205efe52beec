using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// The closed generic methods a body calls (a pool of vectors, a list of samples...): compiled code of their
/// own that warming the open definitions never reaches, so the first call would compile them on the game's
/// thread. Found by reading the calls out of each body's IL, and a few calls deep inside what they call.
/// </summary>
internal sealed class GenericUses
{
    private const int MaxDepth = 3;

    private static readonly OpCode[] _oneByte = new OpCode[256];
    private static readonly OpCode[] _twoByte = new OpCode[256];

    static GenericUses()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) _oneByte[v] = op;
            else _twoByte[v & 0xff] = op;
        }
    }

    private readonly HashSet<MethodBase> _seen = new();

    public List<MethodBase> Found { get; } = new();

    /// <summary>The type arguments a closed method is compiled for: its type's, then its own.</summary>
    public static RuntimeTypeHandle[] Instantiation(MethodBase method)
    {
        var args = new List<RuntimeTypeHandle>();
        if (method.DeclaringType is { IsConstructedGenericType: true } t) foreach (var a in t.GetGenericArguments()) args.Add(a.TypeHandle);
        if (method.IsGenericMethod) foreach (var a in method.GetGenericArguments()) args.Add(a.TypeHandle);
        return args.ToArray();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Warm-up only; no behaviour depends on what it finds.")]
    public void Scan(MethodBase method, int depth)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return; }
        if (il == null) return;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            OpCode op;
            byte b = il[pos++];
            if (b == 0xFE)
            {
                if (pos >= il.Length) return;
                op = _twoByte[il[pos++]];
            }
            else op = _oneByte[b];
            int size = OperandSize(op.OperandType, il, pos);
            if (size < 0 || pos + size > il.Length) return;
            if (op.OperandType == OperandType.InlineMethod) Found1(method.Module, BitConverter.ToInt32(il, pos), typeArgs, methodArgs, depth);
            pos += size;
        }
    }

    private void Found1(Module module, int token, Type[]? typeArgs, Type[]? methodArgs, int depth)
    {
        MethodBase? called;
        try { called = module.ResolveMethod(token, typeArgs, methodArgs); }
        catch (Exception e) when (e is not OutOfMemoryException) { return; }
        if (called == null || called.ContainsGenericParameters || called.IsAbstract) return;
        var declaring = called.DeclaringType;
        bool closedGeneric = called.IsGenericMethod || declaring is { IsConstructedGenericType: true };
        if (!closedGeneric || declaring == null || declaring.ContainsGenericParameters) return;
        if (!_seen.Add(called)) return;
        Found.Add(called);
        if (depth < MaxDepth) Scan(called, depth + 1);
    }

    private static int OperandSize(OperandType type, byte[] il, int pos) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => pos + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, pos) : -1,
        _ => 4,
    };
}
