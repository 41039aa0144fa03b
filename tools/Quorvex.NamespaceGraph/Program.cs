/*
 * Builds a graph of which namespaces of the game library use each other and renders it as a
 * Markdown section. Graph.Read reflects over the assembly's types, and for each type gathers the
 * types it names in signatures and, by walking the IL, in method bodies. Graph.Cycles then groups
 * the namespaces that reach each other, and Program.Render turns it all into text. Main prints
 * that text, writes it into a file or compares it with the file. The comparison is exact, so the
 * rendering must give the same text for the same assembly.
 */
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using System.Text;

namespace Quorvex.NamespaceGraph;

/// <summary>
/// Draws which namespace of the game library uses which, read from the compiled code (signatures and method
/// bodies), so the picture in the architecture page cannot drift from the code. Without options it prints
/// the section; <c>--write FILE</c> replaces the section between its markers, <c>--check FILE</c> fails when
/// the file's section is not what the code gives.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Both markers are looked up by exact text and stay in the file; only what lies between them
    /// is replaced. Changing either string means changing it in the documents as well.
    /// </summary>
    private const string Start = "<!-- namespace-graph:start (tools/Quorvex.NamespaceGraph writes this) -->";
    private const string End = "<!-- namespace-graph:end -->";

    /// <summary>
    /// Returns 0 on success, 1 when --check finds a stale section, and 2 for wrong arguments or a
    /// file without the markers.
    /// </summary>
    private static int Main(string[] args)
    {
        var graph = Graph.Read(typeof(Quorvex.Core.MainController).Assembly);
        // The two names are given without the leading "Quorvex.", and a pair with no uses prints
        // nothing and still returns 0. Distinct is needed because a type and its closures are read
        // separately but share one outer name.
        if (args.Length == 3 && args[0] == "--why")
        {
            // Which types of one namespace use which of another: where to look when untying the two.
            foreach (var (user, used) in graph.Uses.Where(u => u.From == "Quorvex." + args[1] && u.To == "Quorvex." + args[2]).Select(u => (u.User, u.Used)).Distinct().Order())
                Console.WriteLine($"{user} -> {used}");
            return 0;
        }

        var section = Render(graph);
        if (args.Length == 0)
        {
            Console.Write(section);
            return 0;
        }

        if (args.Length != 2 || (args[0] != "--write" && args[0] != "--check"))
        {
            Console.Error.WriteLine("usage: Quorvex.NamespaceGraph [--write FILE | --check FILE | --why FROM TO]");
            return 2;
        }

        var text = File.ReadAllText(args[1]);
        var from = text.IndexOf(Start, StringComparison.Ordinal);
        var to = text.IndexOf(End, StringComparison.Ordinal);
        // A missing end marker gives -1, which is below any valid start, so the second test covers
        // it along with markers in the wrong order.
        if (from < 0 || to < from)
        {
            Console.Error.WriteLine($"{args[1]}: no section between \"{Start}\" and \"{End}\"");
            return 2;
        }

        // Keeps the text up to and including the start marker, and from the end marker on. Writing
        // twice gives the same file, which is what lets --check compare the whole text.
        var updated = string.Concat(text.AsSpan(0, from + Start.Length), "\n", section, text.AsSpan(to));
        if (args[0] == "--write")
        {
            File.WriteAllText(args[1], updated);
            return 0;
        }

        if (updated == text)
        {
            return 0;
        }

        Console.Error.WriteLine($"{args[1]}: the namespace graph is stale; run: dotnet run --project tools/Quorvex.NamespaceGraph -- --write {args[1]}");
        return 1;
    }

    /// <summary>
    /// Edges and their sets are hashed and have no order to rely on, so whatever is printed from
    /// them is sorted ordinally first; otherwise --check could fail with no change in the code.
    /// </summary>
    private static string Render(Graph graph)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        var cycles = graph.Cycles();
        sb.Append("```mermaid\ngraph LR\n");
        foreach (var ((from, to), uses) in graph.Edges.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal))
        {
            // Two namespaces in one group reach each other, so an edge between them has a way back
            // and lies on a cycle.
            var inCycle = cycles.Any(c => c.Contains(from) && c.Contains(to));
            // The node's id has underscores for dots and the label is the short name: Quorvex.A.B
            // gives Quorvex_A_B[A.B].
            sb.Append(inv, $"    {Id(from)}[{Short(from)}] {(inCycle ? "==>" : "-->")} {Id(to)}[{Short(to)}]\n");
        }

        sb.Append("```\n\n");
        sb.Append(inv, $"{graph.Namespaces.Count} namespaces, {graph.Edges.Count} dependencies (a thick arrow lies on a cycle). ");
        sb.Append("Each dependency with the number of the user's types that use the other namespace, and one of them:\n\n");
        sb.Append("| From | To | Types | For example |\n| --- | --- | --- | --- |\n");
        foreach (var ((from, to), uses) in graph.Edges.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal))
        {
            // The ordinally first user, so the example stays the same between runs. The set is not
            // empty, since an edge is made together with its first user.
            var example = uses.Min(StringComparer.Ordinal)!;
            sb.Append(inv, $"| {Short(from)} | {Short(to)} | {uses.Count} | `{example}` |\n");
        }

        sb.Append('\n');
        if (cycles.Count == 0)
        {
            sb.Append("No namespace cycles.\n");
        }
        else
        {
            sb.Append(inv, $"Namespaces that reach each other ({cycles.Count} group{(cycles.Count == 1 ? "" : "s")} of mutual dependence):\n\n");
            foreach (var c in cycles)
            {
                sb.Append("- ").AppendJoin(", ", c.Order(StringComparer.Ordinal).Select(Short)).Append('\n');
            }

            // Keeps a pair only from its ordinally smaller end, so A and B are listed once. A
            // group may add no pair: A to B to C to A is a cycle with no two using each other
            // directly.
            var pairs = graph.Edges.Keys
                .Where(e => string.CompareOrdinal(e.From, e.To) < 0 && graph.Edges.ContainsKey((e.To, e.From)))
                .OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal)
                .ToList();
            sb.Append(inv, $"\n{pairs.Count} pairs use each other directly (types each way):\n\n");
            foreach (var (a, b) in pairs)
            {
                sb.Append(inv, $"- {Short(a)} ↔ {Short(b)} ({graph.Edges[(a, b)].Count} / {graph.Edges[(b, a)].Count})\n");
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Cuts off the first eight characters without checking them, so a namespace must be the root
    /// itself or lie under it.
    /// </summary>
    private static string Short(string ns) => ns == "Quorvex" ? "Quorvex" : ns["Quorvex.".Length..];

    private static string Id(string ns) => ns.Replace('.', '_');
}

/// <summary>Namespace-to-namespace uses inside one assembly, each with the names of the using types.</summary>
internal sealed class Graph
{
    /// <summary>
    /// Keyed by the signed 16-bit value. Two-byte opcodes are negative there, so Tokens must form
    /// its key in the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>
    /// Holds the namespaces with no edges too, so the printed count covers them.
    /// </summary>
    public SortedSet<string> Namespaces { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The value is the set of using types, by outer name; its size is the count shown in the
    /// table.
    /// </summary>
    public Dictionary<(string From, string To), HashSet<string>> Edges { get; } = [];

    /// <summary>Every use behind the edges: the using type and the used one, with their namespaces.</summary>
    public List<(string From, string To, string User, string Used)> Uses { get; } = [];

    public static Graph Read(Assembly assembly)
    {
        var graph = new Graph();
        var types = assembly.GetTypes();
        foreach (var t in types)
        {
            if (t.Namespace is { } ns)
            {
                graph.Namespaces.Add(ns);
            }
        }

        foreach (var t in types)
        {
            // Types outside any namespace are skipped as users here, and as used types by the
            // pattern below.
            if (t.Namespace is not { } from)
            {
                continue;
            }

            var user = OuterName(t);
            foreach (var used in Used(t))
            {
                // Library types and uses within one namespace make no edge. For a library generic
                // over a game type, Used adds the argument on its own, so that use still counts.
                if (used.Assembly == assembly && used.Namespace is { } to && to != from)
                {
                    if (!graph.Edges.TryGetValue((from, to), out var set))
                    {
                        graph.Edges[(from, to)] = set = new HashSet<string>(StringComparer.Ordinal);
                    }

                    set.Add(user);
                    graph.Uses.Add((from, to, user, OuterName(used)));
                }
            }
        }

        return graph;
    }

    /// <summary>Groups of two or more namespaces that reach each other (strongly connected components).</summary>
    public List<HashSet<string>> Cycles()
    {
        // Tarjan's algorithm: index is the order of first visit, low the smallest index known to
        // be reachable among namespaces still on the stack. With A to B, B to A and B to C, the
        // indexes are A 0, B 1, C 2. B sees A on the stack and gets low 0; C keeps 2 and is popped
        // alone; A ends with low 0 and pops B and A as one group.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<HashSet<string>>();
        var next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var (from, to) in Edges.Keys.Where(e => e.From == v).OrderBy(e => e.To, StringComparer.Ordinal))
            {
                if (!index.ContainsKey(to))
                {
                    Visit(to);
                    low[v] = Math.Min(low[v], low[to]);
                }
                else if (onStack.Contains(to) && index.TryGetValue(to, out var seen))
                {
                    low[v] = Math.Min(low[v], seen);
                }
            }

            // Nothing earlier on the stack can be reached from v, so v and all above it form one
            // complete group.
            if (low[v] == index[v])
            {
                var group = new HashSet<string>(StringComparer.Ordinal);
                string w;
                do
                {
                    w = stack.Pop();
                    onStack.Remove(w);
                    group.Add(w);
                }
                while (w != v);
                // No edge leads from a namespace to itself, so a group of one is no cycle.
                if (group.Count > 1)
                {
                    result.Add(group);
                }
            }
        }

        // One start may not reach everything, so each namespace not yet visited starts a walk of
        // its own.
        foreach (var ns in Namespaces)
        {
            if (!index.ContainsKey(ns))
            {
                Visit(ns);
            }
        }

        return result.OrderBy(g => g.Min(StringComparer.Ordinal), StringComparer.Ordinal).ToList();
    }

    /// <summary>A compiler-made type (a closure, an iterator) counts as the type it was written in.</summary>
    private static string OuterName(Type t)
    {
        // Climbs only while the type itself is generated, so a nested type written by hand keeps
        // its own name, as Outer.Inner. C# does not allow '<' in a written identifier, which makes
        // it a sign of a generated one.
        while (t.DeclaringType is { } outer && (t.Name.Contains('<', StringComparison.Ordinal) || t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)))
        {
            t = outer;
        }

        return t.FullName!.Replace('+', '.');
    }

    private static HashSet<Type> Used(Type t)
    {
        // DeclaredOnly counts a member for the type that declares it, not again for each type that
        // inherits it.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<Type>();
        void Add(Type? x)
        {
            // Null comes from types without a base, such as interfaces. A type found before has
            // had its parts added already.
            if (x is null || !found.Add(x))
            {
                return;
            }

            if (x.HasElementType)
            {
                Add(x.GetElementType());
            }

            // Breaks a constructed type into its parts: List<Foo[]> adds List<>, then Foo[], and
            // through the element type Foo. Without this, a game type seen only as a type argument
            // would be missed.
            if (x.IsGenericType && !x.IsGenericTypeDefinition)
            {
                Add(x.GetGenericTypeDefinition());
                foreach (var a in x.GetGenericArguments())
                {
                    Add(a);
                }
            }
        }

        Add(t.BaseType);
        // GetInterfaces also returns inherited interfaces, so a type counts as using those of its
        // base.
        foreach (var i in t.GetInterfaces())
        {
            Add(i);
        }

        foreach (var f in t.GetFields(all))
        {
            Add(f.FieldType);
        }

        foreach (var p in t.GetProperties(all))
        {
            Add(p.PropertyType);
        }

        foreach (var e in t.GetEvents(all))
        {
            Add(e.EventHandlerType);
        }

        // Tokens in generic code may refer to type parameters, which can be resolved only with the
        // arguments of the type and the method at hand.
        var typeArgs = t.IsGenericType ? t.GetGenericArguments() : null;
        foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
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
            // Abstract and extern methods have no IL; their signatures have been counted above.
            if (body is null)
            {
                continue;
            }

            // A local may be the only place that names a type, for example the result of a call
            // kept in a var.
            foreach (var local in body.LocalVariables)
            {
                Add(local.LocalType);
            }

            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            foreach (var token in Tokens(body.GetILAsByteArray() ?? []))
            {
                try
                {
                    var member = t.Module.ResolveMember(token, typeArgs, methodArgs);
                    // A token may name a type itself or a member; for a member, the type that
                    // declares it counts as used. A called method's parameter and return types are
                    // not added here.
                    Add(member as Type ?? member?.DeclaringType);
                    if (member is FieldInfo field)
                    {
                        Add(field.FieldType);
                    }
                }
                catch (ArgumentException)
                {
                    // A string or signature token: it names no member.
                }
            }
        }

        return found;
    }

    /// <summary>The metadata tokens a method body's instructions carry.</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        // Walks the IL one instruction at a time. Each case must step over exactly its operand's
        // bytes, for after one wrong size the bytes that follow would be read as opcodes.
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE opens a two-byte opcode. The bytes 0xFE 0x01 form 0xFE01, which as a short is
            // -511, the key that OpCodesByValue holds.
            if (value == 0xFE)
            {
                value = unchecked((short)(0xFE00 | il[i++]));
            }

            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    // The operand is a count followed by that many four-byte targets: 3 targets
                    // take 4 + 12 = 16 bytes.
                    var n = BitConverter.ToInt32(il, i);
                    i += 4 + (4 * n);
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                // The remaining operands are four bytes long, such as long branch targets, 32-bit
                // numbers and string tokens.
                default:
                    i += 4;
                    break;
            }
        }
    }
}
