using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// The designer fields of a type: public instance fields not marked <see cref="NotDesignerAttribute"/>, and
/// non-public ones marked <see cref="DesignerAttribute"/>, base classes first, in declaration order.
/// The loader and the cloner both read this one list.
/// </summary>
internal sealed class DesignerFieldSet
{
    private static readonly ConcurrentDictionary<Type, DesignerFieldSet> Cache = new();
    private readonly Dictionary<string, DesignerField> _byName = new(StringComparer.Ordinal);

    private DesignerFieldSet(Type type)
    {
        Type = type;
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        var fields = new List<DesignerField>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (!IsDesigner(f))
                {
                    continue;
                }
                var field = new DesignerField(KeyOf(f), f);
                fields.Add(field);
                // A derived field that hides a base one of the same name takes the key.
                _byName[field.Name] = field;
            }
        }
        All = fields;
    }

    public Type Type { get; }

    public IReadOnlyList<DesignerField> All { get; }

    public IEnumerable<string> Names => _byName.Keys;

    public static DesignerFieldSet Of(Type type) => Cache.GetOrAdd(type, t => new DesignerFieldSet(t));

    public DesignerField? Find(string name) => _byName.GetValueOrDefault(name);

    private static bool IsDesigner(FieldInfo f)
    {
        var marked = f.IsDefined(typeof(DesignerAttribute), inherit: true);
        if (f.IsLiteral || (!f.IsPublic && !marked) || (f.IsPublic && f.IsDefined(typeof(NotDesignerAttribute), inherit: true)))
        {
            return false;
        }
        if (f.IsInitOnly)
        {
            if (marked)
            {
                throw new InvalidOperationException($"{f.DeclaringType?.Name}.{KeyOf(f)} is marked [Designer] but is readonly; scene files and cloning cannot set it.");
            }
            return false;
        }
        return true;
    }

    private static string KeyOf(FieldInfo f)
    {
        if (f.GetCustomAttribute<DesignerAttribute>(inherit: true)?.Key is { Length: > 0 } key)
        {
            return key;
        }
        // [field: Designer] on an auto-property marks its hidden backing field "<Name>k__BackingField".
        var n = f.Name;
        if (n.StartsWith('<'))
        {
            var end = n.IndexOf('>');
            if (end > 1)
            {
                return n[1..end];
            }
        }
        return n;
    }
}
