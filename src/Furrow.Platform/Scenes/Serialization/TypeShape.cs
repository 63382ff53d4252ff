/*
 * Sorts field types into the shapes that decide how a value is loaded and cloned. Of is the way
 * in: it returns the cached shape or has Classify work it out by a chain of tests in which the
 * first match wins. Arrays and lists go through Collection, which calls Of again for the element
 * type. Apart from the cache, the one thing that changes later is CollectionCopier, which is kept
 * on the cached instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// The shape of a declared field type (see <see cref="ValueShape"/>), worked out once per type and shared
/// by the scene loader and the cloner, so both agree on what a designer value is.
/// </summary>
internal sealed class TypeShape
{
    /// <summary>
    /// Two threads may classify the same type at once, but GetOrAdd hands both the one instance
    /// that was stored, so a copier set on it is seen by both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();
    private static readonly Assembly EngineAssembly = typeof(SceneObject).Assembly;

    private TypeShape(Type type, ValueShape shape, TypeShape? element)
    {
        Type = type;
        Shape = shape;
        Element = element;
    }

    public Type Type { get; }

    public ValueShape Shape { get; }

    /// <summary>The element shape of an array or list.</summary>
    public TypeShape? Element { get; }

    /// <summary>Copies of this collection type, made lazily by the cloner.</summary>
    internal Func<object, CloneContext, object>? CollectionCopier { get; set; }

    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, Classify);

    /// <summary>True for values that assignment copies completely: nothing inside can be shared or remapped.</summary>
    public static bool IsPlain(Type type)
    {
        // Strings count as plain because they cannot change. Primitives must be answered before
        // the field loop: an int has an int field inside, and the recursion would not end.
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
        {
            return true;
        }
        if (!type.IsValueType || type.IsPointer || type.IsByRefLike)
        {
            return false;
        }
        // Private fields count as well. Vector3 holds three floats and is plain; a struct with a
        // list somewhere inside is not and becomes a ValueRecord.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!IsPlain(f.FieldType))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Builds a readable name recursively: an array of List&lt;int?&gt; is shown as
    /// "List&lt;Int32?&gt;[]".
    /// </summary>
    public static string DisplayName(Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return DisplayName(nullable) + "?";
        }
        if (type.IsArray)
        {
            return DisplayName(type.GetElementType()!) + "[]";
        }
        if (!type.IsGenericType)
        {
            return type.Name;
        }
        var name = type.Name;
        var tick = name.IndexOf('`');
        // A type nested in a generic one can be generic without a tick in its own name, which is
        // then kept whole.
        if (tick >= 0)
        {
            name = name[..tick];
        }
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(DisplayName)) + ">";
    }

    public override string ToString() => $"{DisplayName(Type)}: {Shape}";

    private static TypeShape Classify(Type type)
    {
        // The reference types are tested first; further down, the engine assembly test would take
        // SceneObject for a shared asset.
        if (type == typeof(SceneObject))
        {
            return new TypeShape(type, ValueShape.ObjectReference, null);
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            return new TypeShape(type, ValueShape.ComponentReference, null);
        }
        if (type == typeof(Transform))
        {
            return new TypeShape(type, ValueShape.TransformReference, null);
        }
        if (IsPlain(type))
        {
            return new TypeShape(type, ValueShape.Plain, null);
        }
        if (type.IsPointer || type.IsByRef || type.IsByRefLike || type.ContainsGenericParameters)
        {
            return new TypeShape(type, ValueShape.Unsupported, null);
        }
        if (type.IsValueType)
        {
            return new TypeShape(type, ValueShape.ValueRecord, null);
        }
        if (type.IsArray)
        {
            // Arrays with several dimensions or another lower bound pass null and end up
            // unsupported.
            return Collection(type, ValueShape.Array, type.IsSZArray ? type.GetElementType() : null);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Collection(type, ValueShape.List, type.GetGenericArguments()[0]);
        }
        // Has to follow the List test, since List<> is itself a framework type. Other framework
        // collections, such as Dictionary, stop here.
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsInterface || type.IsAbstract || type == typeof(object) || IsFrameworkType(type))
        {
            return new TypeShape(type, ValueShape.Unsupported, null);
        }
        if (typeof(Ui.UiEventBase).IsAssignableFrom(type))
        {
            // Widget events carry designer bindings: every clone gets its own event, with targets remapped.
            return new TypeShape(type, ValueShape.Record, null);
        }
        if (type.Assembly == EngineAssembly)
        {
            // Meshes, materials, controllers...: assets that every instance shares.
            return new TypeShape(type, ValueShape.Shared, null);
        }
        // A private parameterless constructor is enough.
        var hasDefaultConstructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
        return new TypeShape(type, hasDefaultConstructor ? ValueShape.Record : ValueShape.Unsupported, null);
    }

    /// <summary>
    /// An element that cannot be handled makes the whole collection unsupported.
    /// List&lt;List&lt;int&gt;&gt; resolves inwards: a list whose element is a list of plain
    /// values.
    /// </summary>
    private static TypeShape Collection(Type type, ValueShape shape, Type? elementType)
    {
        if (elementType is null)
        {
            return new TypeShape(type, ValueShape.Unsupported, null);
        }
        var element = Of(elementType);
        return element.Shape == ValueShape.Unsupported
            ? new TypeShape(type, ValueShape.Unsupported, null)
            : new TypeShape(type, shape, element);
    }

    private static bool IsFrameworkType(Type type)
    {
        var ns = type.Namespace ?? string.Empty;
        // The dot keeps a namespace such as "Systems" from being taken for the framework's.
        return ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal);
    }
}
