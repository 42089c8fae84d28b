/*
 * Reads a compiled assembly by reflection and lists which folder uses which, with the type pairs
 * behind each use. Of walks the types, Uses gathers what each one names in its declarations and
 * method bodies, and BodyReferences decodes the instruction bytes to find the members they refer
 * to. FolderOf then places both ends, and uses within one folder or of another assembly drop out.
 * Cycles is separate: it takes only folder pairs and returns the groups that reach each other.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace TetherArena.Game.Tests.Architecture;

/// <summary>
/// Which of the game's folders use which, read from the compiled game: a folder uses another
/// when one of its types names a type of the other anywhere (base type, interfaces, fields,
/// signatures, locals, and every type, field and method the method bodies refer to). A
/// folder is the first part of a namespace under Game (Game.Battle.Feedback is Battle); the
/// namespace Game itself is the root.
/// </summary>
internal static class FolderDependencies
{
    public const string Root = "(root)";

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them; without it a derived
    /// type would be charged with its base's uses.
    /// </summary>
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the opcode's signed 16-bit value. Two-byte opcodes start with 0xFE and so have
    /// negative keys: ceq, 0xFE01, is -511. BodyReferences has to build its keys the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The folder a namespace of the game lies in (null: not the game's).</summary>
    public static string? FolderOf(string? ns)
    {
        if (ns == null)
        {
            return null;
        }
        if (ns == "Game")
        {
            return Root;
        }
        // The bare namespace Game is handled before this, as it has no second part to index. A
        // namespace outside Game yields its own first part and not null, so it is the assembly
        // check in Of that keeps library types out.
        var parts = ns.Split('.');
        return parts[0] == "Game" ? parts[1] : parts[0];
    }

    /// <summary>Every use of one folder by another: (user, used) → the uses, "Type uses Type".</summary>
    public static Dictionary<(string From, string To), List<string>> Of(Assembly game)
    {
        var edges = new Dictionary<(string, string), List<string>>();
        foreach (var type in game.GetTypes())
        {
            var from = FolderOf(type.Namespace);
            // Types without a namespace, such as helpers the compiler adds to the assembly, belong
            // to no folder.
            if (from == null)
            {
                continue;
            }
            foreach (var used in Uses(type))
            {
                // A constructed generic such as List<T> belongs to the library's assembly and is
                // dropped here, but Uses has already listed its type arguments separately, so a
                // game type inside it still counts.
                if (used.Assembly != game || FolderOf(used.Namespace) is not { } to || to == from)
                {
                    continue;
                }
                // The list for a pair is created at its first use. The same text can be added more
                // than once, for instance by a type and its closure, which share a name through
                // Outer; a caller that wants each use once has to filter.
                var key = (from, to);
                (edges.TryGetValue(key, out var uses) ? uses : edges[key] = new List<string>()).Add($"{Name(Outer(type))} uses {Name(used)}");
            }
        }
        return edges;
    }

    /// <summary>The groups of folders that use each other round a loop (strongly connected, two or more).</summary>
    public static List<List<string>> Cycles(IEnumerable<(string From, string To)> edges)
    {
        var next = new Dictionary<string, List<string>>();
        foreach (var (from, to) in edges)
        {
            (next.TryGetValue(from, out var list) ? list : next[from] = new List<string>()).Add(to);
            // A folder that is only used needs an entry too, or next[v] in Visit would throw on
            // reaching it.
            next.TryAdd(to, new List<string>());
        }
        // Tarjan's strongly connected components.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        void Visit(string v)
        {
            // The count is read before v is inserted, so folders are numbered 0, 1, 2 in the order
            // they are reached. The low value is the smallest number v is known to lead back to.
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    // Only folders still on the stack count. One that has left it belongs to a
                    // finished group, and an edge to it closes no loop.
                    low[v] = Math.Min(low[v], index[w]);
                }
            }
            // An unchanged low value makes v the first-reached member of its group, and the rest
            // lies above it on the stack. With A to B, B to A and B to C: A is 0, B is 1 and C is
            // 2. C pops alone and is dropped for its size; B falls to low 0 and waits; A then pops
            // B and itself, giving the group A, B.
            if (low[v] == index[v])
            {
                var group = new List<string>();
                string w;
                do
                {
                    w = stack.Pop();
                    onStack.Remove(w);
                    group.Add(w);
                }
                while (w != v);
                if (group.Count > 1)
                {
                    group.Sort(StringComparer.Ordinal);
                    groups.Add(group);
                }
            }
        }
        // Starting points are taken in ordinal order, not in the order the edges came; folders
        // reached from an earlier start are skipped.
        foreach (var v in next.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            if (!index.ContainsKey(v))
            {
                Visit(v);
            }
        }
        return groups;
    }

    // A closure or state machine the compiler made counts as the type it was written in.
    private static Type Outer(Type t)
    {
        // Such generated types have names that begin with '<'. The loop climbs through several
        // levels if needed but stops at a nested type written by hand, which keeps its own name.
        while (t.DeclaringType != null && t.Name.StartsWith('<'))
        {
            t = t.DeclaringType;
        }
        return t;
    }

    private static string Name(Type t)
    {
        // The full name of a constructed generic spells out its arguments with their assemblies,
        // so the definition's name is used. FullName can be null for types built on open generic
        // parameters, hence the fallback.
        var name = (t.IsGenericType ? t.GetGenericTypeDefinition() : t).FullName ?? t.Name;
        return name.Replace('+', '.');
    }

    private static IEnumerable<Type> Uses(Type type)
    {
        // Serves as the result and as the guard against endless recursion: a type that implements
        // IComparable of itself is entered once.
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null || t.IsGenericParameter || !found.Add(t))
            {
                return;
            }
            // Arrays, by-reference types and pointers are unwrapped one layer at a time: a ref
            // parameter of T[] leads to T[] and then to T.
            if (t.HasElementType)
            {
                Add(t.GetElementType());
            }
            if (t.IsGenericType)
            {
                foreach (var a in t.GetGenericArguments())
                {
                    Add(a);
                }
                // The definition is added beside the arguments, so a generic type of the game
                // counts as used whatever it is closed over. On a definition this adds the same
                // type again and ends there.
                Add(t.GetGenericTypeDefinition());
            }
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(i);
        }
        foreach (var f in type.GetFields(Everything))
        {
            Add(f.FieldType);
        }
        foreach (var p in type.GetProperties(Everything))
        {
            Add(p.PropertyType);
        }
        foreach (var e in type.GetEvents(Everything))
        {
            Add(e.EventHandlerType);
        }
        // GetMethods leaves constructors out, yet field initialisers are compiled into them.
        // Static is among the flags, so type initialisers are read as well.
        var methods = type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
            }
            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType);
            }
            var body = m.GetMethodBody();
            // Abstract, interface and extern methods have no body; their signatures were collected
            // just above.
            if (body == null)
            {
                continue;
            }
            foreach (var local in body.LocalVariables)
            {
                Add(local.LocalType);
            }
            foreach (var member in BodyReferences(m, body.GetILAsByteArray() ?? Array.Empty<byte>()))
            {
                switch (member)
                {
                    case Type t:
                        Add(t);
                        break;
                    case FieldInfo f:
                        Add(f.DeclaringType);
                        Add(f.FieldType);
                        break;
                    // Counts the type that declares the called method and the method's generic
                    // arguments, but not its parameter or return types.
                    case MethodBase called:
                        Add(called.DeclaringType);
                        if (called.IsGenericMethod)
                        {
                            foreach (var a in called.GetGenericArguments())
                            {
                                Add(a);
                            }
                        }
                        break;
                }
            }
        }
        found.Remove(type);
        return found;
    }

    // The types, fields and methods a method body names: the operands of its instructions.
    private static IEnumerable<MemberInfo> BodyReferences(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Instructions in generic code can refer to the type's or method's own parameters, and
        // resolving such tokens needs these arguments as context. Constructors are never generic
        // methods, so GetGenericArguments, which they do not support, is not called on them.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i];
            // 0xFE announces a two-byte opcode: 0xFE followed by 0x01 becomes 0xFE01, or -511 as a
            // short. Either way i ends up on the operand, where the switch below expects it.
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[i + 1]);
                i += 2;
            }
            else
            {
                i += 1;
            }
            var op = OpCodesByValue[value];
            // Each case must move i by exactly its operand's size. One byte too many or too few
            // and the next lookup would take operand bytes for an opcode.
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    MemberInfo? member = null;
                    // The yield stands after this block because C# forbids yield return inside a
                    // try that has a catch. An unresolved token leaves member null, and i still
                    // moves past it.
                    try
                    {
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                        // A generic member that cannot be resolved out of its context: its type is what counts.
                    }
                    if (member != null)
                    {
                        yield return member;
                    }
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // The operand is a count followed by that many 4-byte jump targets: three
                    // targets take 4 + 4 * 3 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                default:
                    // InlineBrTarget, InlineI, InlineR4 (ShortInlineR), InlineSig, InlineString.
                    i += 4;
                    break;
            }
        }
    }
}
