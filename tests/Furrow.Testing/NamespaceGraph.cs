/*
 * Builds a graph of namespace dependencies from a compiled assembly and finds the cycles in such a
 * graph. Read opens the assembly's file and lets Reader walk its type definitions; every handle
 * Reader meets goes through Use, which reduces it to type definitions and records edges with Add.
 * Signatures take a detour through Decode, where Collector gathers the type definitions they
 * mention. Cycles is independent of the reading and works on any edge map, such as the one Edges
 * returns.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Furrow.Testing;

/// <summary>
/// Which namespaces of one compiled assembly use which others, read from its metadata: base types,
/// interfaces, generic constraints, attributes, the signatures of fields, methods, properties and events,
/// and inside method bodies the locals, caught exceptions and every type, method and field an instruction
/// names. Nested and compiler-made types (closures, iterators, async state machines) count for the
/// namespace of the type that holds them. It cannot see what the compiler leaves no trace of: constants
/// and enum values copied in as numbers, <c>nameof</c>, <c>typeof</c> inside attribute arguments (stored as
/// text), and documentation references.
/// </summary>
public sealed class NamespaceGraph
{
    /// <summary>
    /// Maps each IL opcode to the kind of operand that follows it, taken by reflection from the
    /// fields of OpCodes. Value is a signed short, so two-byte opcodes are negative: ceq is -511,
    /// and the unchecked cast turns it into 0xFE01, the form ReadInstructions looks up.
    /// </summary>
    private static readonly Dictionary<ushort, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => unchecked((ushort)op.Value), op => op.OperandType);

    private readonly Dictionary<string, SortedSet<string>> _edges = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the first use found for each edge; later uses of the same edge do not replace it.
    /// </summary>
    private readonly Dictionary<(string From, string To), string> _examples = new();

    private NamespaceGraph()
    {
    }

    /// <summary>Namespace to the namespaces it uses (itself left out), for every namespace that holds a type.</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> Edges => _edges;

    /// <summary>One use that makes the edge, as "Type -> Type", for messages.</summary>
    public string ExampleOf(string from, string to) => _examples.TryGetValue((from, to), out var e) ? e : "?";

    /// <summary>
    /// Reads the compiled <paramref name="assembly"/>; only namespaces equal to or under
    /// <paramref name="root"/> are kept (the compiler adds helper types in System namespaces).
    /// </summary>
    public static NamespaceGraph Read(Assembly assembly, string root)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentException.ThrowIfNullOrEmpty(root);
        var graph = new NamespaceGraph();
        // Metadata is read from the file on disk, so the assembly must have a Location; one loaded
        // from a byte array has none.
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        // ReadAll must finish while the stream and the PE reader are open. The graph keeps only
        // strings, so it stays usable after both are disposed.
        new Reader(graph, pe, root).ReadAll();
        return graph;
    }

    /// <summary>
    /// The strongly connected sets of more than one namespace, each sorted, in a stable order: any such
    /// set is a cycle of namespaces.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<string>> Cycles(IReadOnlyDictionary<string, SortedSet<string>> edges)
    {
        ArgumentNullException.ThrowIfNull(edges);
        // A namespace may appear only as a target, without a key of its own, so the targets are
        // added to the nodes. The sorted set also fixes the order of the visits.
        var nodes = new SortedSet<string>(edges.Keys.Concat(edges.Values.SelectMany(v => v)), StringComparer.Ordinal);
        // Order of first visit; having an entry here also marks a node as visited.
        var index = new Dictionary<string, int>();
        // The smallest visit index known to be reachable from a node within the set still being
        // built.
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<IReadOnlyList<string>>();
        var counter = 0;

        // Tarjan's algorithm for strongly connected components. With A -> B, B -> A and B -> C, A
        // gets index 0 and B gets 1; the edge back to A lowers B to 0. C closes as a set of its
        // own, then A, whose low equals its index, pops B and A as one cycle.
        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in edges.TryGetValue(v, out var next) ? next : [])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    // Only nodes still on the stack count. A visited node that has left it belongs
                    // to a finished set and cannot be part of this one.
                    low[v] = Math.Min(low[v], index[w]);
                }
            }
            // No path leads from v to an earlier open node, so v and everything above it on the
            // stack form one complete set.
            if (low[v] == index[v])
            {
                var set = new List<string>();
                string w;
                do
                {
                    w = stack.Pop();
                    onStack.Remove(w);
                    set.Add(w);
                }
                while (w != v);
                // A set of one is no cycle between namespaces and is dropped, even if the given
                // map has an edge from that namespace to itself.
                if (set.Count > 1)
                {
                    // Pop order depends on the traversal, so the names are sorted for stable
                    // output.
                    set.Sort(StringComparer.Ordinal);
                    result.Add(set);
                }
            }
        }

        foreach (var n in nodes)
        {
            if (!index.ContainsKey(n))
            {
                Visit(n);
            }
        }
        // The sets share no members, so their first names differ and give a definite order.
        return result.OrderBy(s => s[0], StringComparer.Ordinal).ToList();
    }

    private void Add(string from, string to, string example)
    {
        if (from == to)
        {
            return;
        }
        if (!_edges.TryGetValue(from, out var set))
        {
            _edges[from] = set = new SortedSet<string>(StringComparer.Ordinal);
        }
        // Add returns true only for a new target, which keeps the first example.
        if (set.Add(to))
        {
            _examples[(from, to)] = example;
        }
    }

    /// <summary>
    /// Gives a namespace an empty entry, so that one which uses no other still appears in Edges.
    /// </summary>
    private void Touch(string ns)
    {
        if (!_edges.ContainsKey(ns))
        {
            _edges[ns] = new SortedSet<string>(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Walks the metadata one type at a time. The fields _from and _fromType name the type being
    /// read and are the source of every edge Use adds, so they must be set before ReadType runs.
    /// </summary>
    private sealed class Reader(NamespaceGraph graph, PEReader pe, string root)
    {
        private readonly MetadataReader _md = pe.GetMetadataReader();
        private readonly Collector _collector = new();
        private string _from = "";
        private string _fromType = "";

        public void ReadAll()
        {
            // The table lists nested types as rows of their own, so they need no recursion from
            // the type that holds them.
            foreach (var handle in _md.TypeDefinitions)
            {
                var (ns, name) = NameOf(handle);
                if (!IsOurs(ns))
                {
                    continue;
                }
                _from = ns;
                _fromType = name;
                graph.Touch(ns);
                ReadType(handle);
            }
        }

        /// <summary>
        /// The added dot keeps out names that merely begin alike: with root "Furrow.Game",
        /// "Furrow.Game.Shop" is kept and "Furrow.Gamepad" is not.
        /// </summary>
        private bool IsOurs(string ns) => ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);

        private (string Namespace, string Name) NameOf(TypeDefinitionHandle handle)
        {
            var type = _md.GetTypeDefinition(handle);
            var name = _md.GetString(type.Name);
            // Metadata stores a nested type without its namespace, so the loop climbs to the
            // outermost type and takes the namespace there. Along the way the name grows to the
            // form "Outer.Inner".
            while (type.IsNested)
            {
                type = _md.GetTypeDefinition(type.GetDeclaringType());
                name = _md.GetString(type.Name) + "." + name;
            }
            return (_md.GetString(type.Namespace), name);
        }

        private void ReadType(TypeDefinitionHandle handle)
        {
            var type = _md.GetTypeDefinition(handle);
            // Interfaces have no base type; Use ignores the nil handle.
            Use(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
            {
                Use(_md.GetInterfaceImplementation(i).Interface);
            }
            ReadGenericParameters(type.GetGenericParameters());
            ReadAttributes(type.GetCustomAttributes());
            foreach (var f in type.GetFields())
            {
                var field = _md.GetFieldDefinition(f);
                // The generic context is null here and in the other decode calls because Collector
                // never looks at it.
                Decode(() => field.DecodeSignature(_collector, null));
                ReadAttributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
            {
                var property = _md.GetPropertyDefinition(p);
                Decode(() => property.DecodeSignature(_collector, null));
                ReadAttributes(property.GetCustomAttributes());
            }
            foreach (var e in type.GetEvents())
            {
                Use(_md.GetEventDefinition(e).Type);
            }
            // Property and event accessors are among these methods, so their bodies are read here
            // as well.
            foreach (var m in type.GetMethods())
            {
                ReadMethod(_md.GetMethodDefinition(m));
            }
        }

        private void ReadMethod(MethodDefinition method)
        {
            Decode(() => method.DecodeSignature(_collector, null));
            ReadGenericParameters(method.GetGenericParameters());
            ReadAttributes(method.GetCustomAttributes());
            foreach (var p in method.GetParameters())
            {
                ReadAttributes(_md.GetParameter(p).GetCustomAttributes());
            }
            // Abstract, extern and runtime-provided methods, such as a delegate's Invoke, have no
            // IL body, so only their signature, constraints and attributes count.
            if (method.RelativeVirtualAddress == 0)
            {
                return;
            }
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
            {
                var locals = _md.GetStandaloneSignature(body.LocalSignature);
                Decode(() => locals.DecodeLocalSignature(_collector, null));
            }
            foreach (var region in body.ExceptionRegions)
            {
                // Finally, fault and filter regions carry no catch type.
                if (!region.CatchType.IsNil)
                {
                    Use(region.CatchType);
                }
            }
            ReadInstructions(body.GetILReader());
        }

        /// <summary>
        /// Steps through the IL by opcode and operand size. Each operand must be skipped by its
        /// exact length, otherwise the next operand byte would be taken for an opcode. BlobReader
        /// is a struct passed by value, so moving Offset affects only this copy.
        /// </summary>
        private void ReadInstructions(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                ushort code = il.ReadByte();
                // 0xFE is the prefix of the two-byte opcodes: the bytes FE 01 become 0xFE01.
                if (code == 0xFE)
                {
                    code = (ushort)(0xFE00 | il.ReadByte());
                }
                switch (OperandTypes[code])
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        // A switch stores a count and then that many 4-byte targets: with three
                        // targets, 4 bytes are read and 12 skipped.
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        // The operand is a 4-byte metadata token, and reading it also moves past
                        // it.
                        Use(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default:
                        // Branch targets, 32-bit numbers, strings and call-site signatures name no member.
                        il.Offset += 4;
                        break;
                }
            }
        }

        private void ReadGenericParameters(GenericParameterHandleCollection parameters)
        {
            foreach (var g in parameters)
            {
                foreach (var c in _md.GetGenericParameter(g).GetConstraints())
                {
                    Use(_md.GetGenericParameterConstraint(c).Type);
                }
            }
        }

        private void ReadAttributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
            {
                // An attribute is recorded by its constructor. Use goes from there to the
                // declaring type, or, for an attribute from another assembly, to a type reference
                // that adds nothing.
                Use(_md.GetCustomAttribute(a).Constructor);
            }
        }

        /// <summary>
        /// Reduces a handle to the type definitions behind it, calling itself for members until it
        /// reaches a type, and adds an edge for each one under the root. A nil handle adds nothing.
        /// </summary>
        private void Use(EntityHandle handle)
        {
            if (handle.IsNil)
            {
                return;
            }
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    var (ns, name) = NameOf((TypeDefinitionHandle)handle);
                    if (IsOurs(ns))
                    {
                        graph.Add(_from, ns, $"{_fromType} -> {name}");
                    }
                    break;
                case HandleKind.TypeSpecification:
                    // A constructed type such as List of Level, or an array of Level, is described
                    // by a signature; decoding it brings out Level.
                    var constructed = _md.GetTypeSpecification((TypeSpecificationHandle)handle);
                    Decode(() => constructed.DecodeSignature(_collector, null));
                    break;
                case HandleKind.MethodDefinition:
                    // A use of a method counts for the type that declares it. The types in that
                    // method's own signature are recorded when its declaring type is read.
                    Use(_md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.FieldDefinition:
                    Use(_md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    // The parent may be a constructed generic type, whose type arguments are then
                    // found through the TypeSpecification case.
                    Use(_md.GetMemberReference((MemberReferenceHandle)handle).Parent);
                    break;
                case HandleKind.MethodSpecification:
                    var method = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic method call has two parts: the method itself, then the type
                    // arguments, which only the signature holds.
                    Use(method.Method);
                    Decode(() => method.DecodeSignature(_collector, null));
                    break;
                default:
                    // Type references point into other assemblies, which are not this graph's concern.
                    break;
            }
        }

        // The collector reports each type definition it meets while a signature is decoded.
        private void Decode(Action decode)
        {
            // One collector serves every signature, so the results of the previous one must go
            // first.
            _collector.Found.Clear();
            decode();
            // Found holds only type definitions, and Use handles those without decoding again, so
            // calls to Decode do not nest.
            foreach (var h in _collector.Found.ToList())
            {
                Use(h);
            }
        }
    }

    /// <summary>
    /// Decodes signatures for their side effect only: GetTypeFromDefinition records the handle, and
    /// the int each method returns is a dummy that nothing reads.
    /// </summary>
    private sealed class Collector : ISignatureTypeProvider<int, object?>
    {
        public List<TypeDefinitionHandle> Found { get; } = new();

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Found.Add(handle);
            return 0;
        }

        public int GetArrayType(int elementType, ArrayShape shape) => 0;

        public int GetByReferenceType(int elementType) => 0;

        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;

        /// <summary>
        /// The decoder has already decoded the generic type and its arguments by the time it calls
        /// this, so their definitions are in Found. The same goes for the element types of arrays,
        /// pointers and references.
        /// </summary>
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;

        public int GetGenericMethodParameter(object? genericContext, int index) => 0;

        /// <summary>
        /// A type parameter names no type by itself; its constraints are read by
        /// ReadGenericParameters.
        /// </summary>
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;

        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;

        public int GetPinnedType(int elementType) => 0;

        public int GetPointerType(int elementType) => 0;

        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;

        public int GetSZArrayType(int elementType) => 0;

        /// <summary>
        /// Types of other assemblies are left out, in line with the default case of Use.
        /// </summary>
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => 0;
    }
}
