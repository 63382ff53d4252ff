using System.Reflection;
using System.Runtime.CompilerServices;

namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// The state of one clone: which template object and component became which copy, and which lists and
/// records were already copied (so shared or cyclic data keeps its shape). Reused per thread.
/// </summary>
internal sealed class CloneContext
{
    [ThreadStatic]
    private static CloneContext? _spare;

    private readonly Dictionary<SceneObject, SceneObject> _objects = new();
    private readonly Dictionary<Component, Component> _components = new();
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Template components, their copies and the plan that copies their fields, in hierarchy order.</summary>
    public List<(Component Source, Component Copy, ClonePlan Plan)> ComponentPairs { get; } = new();

    public static CloneContext Rent()
    {
        var context = _spare ?? new CloneContext();
        _spare = null;
        return context;
    }

    public void Return()
    {
        _objects.Clear();
        _components.Clear();
        _copies.Clear();
        ComponentPairs.Clear();
        _spare = this;
    }

    public void AddObject(SceneObject source, SceneObject copy) => _objects.Add(source, copy);

    public void AddComponent(Component source, Component copy, ClonePlan plan)
    {
        _components.Add(source, copy);
        ComponentPairs.Add((source, copy, plan));
    }

    /// <summary>Registers a copy before it is filled, so a cycle back to <paramref name="source"/> finds it.</summary>
    public void AddCopy(object source, object copy) => _copies[source] = copy;

    // References into the cloned hierarchy move to the clone; references outside it are kept.
    public SceneObject? MapObject(SceneObject? obj) => obj is not null && _objects.TryGetValue(obj, out var copy) ? copy : obj;

    public Component? MapComponent(Component? component) =>
        component is not null && _components.TryGetValue(component, out var copy) ? copy : component;

    public Transform? MapTransform(Transform? transform) =>
        transform is not null && _objects.TryGetValue(transform.Owner, out var copy) ? copy.Transform : transform;

    /// <summary>The clone's version of a value whose declared type has <paramref name="shape"/>.</summary>
    public object? Copy(object? value, TypeShape shape)
    {
        if (value is null)
        {
            return null;
        }
        switch (shape.Shape)
        {
            case ValueShape.ObjectReference:
                return MapObject((SceneObject)value);
            case ValueShape.ComponentReference:
                return MapComponent((Component)value);
            case ValueShape.TransformReference:
                return MapTransform((Transform)value);
            case ValueShape.Array:
            case ValueShape.List:
                if (_copies.TryGetValue(value, out var collection))
                {
                    return collection;
                }
                shape.CollectionCopier ??= CollectionCopiers.For(shape);
                return shape.CollectionCopier(value, this);
            case ValueShape.Record:
                return CopyRecord(value, shape);
            case ValueShape.ValueRecord:
                return CopyStruct(value);
            default:
                return value;
        }
    }

    private object CopyRecord(object value, TypeShape declared)
    {
        if (_copies.TryGetValue(value, out var done))
        {
            return done;
        }
        var type = value.GetType();
        if (type != declared.Type && TypeShape.Of(type).Shape != ValueShape.Record)
        {
            // A derived instance that cannot be recreated is shared rather than lost.
            return value;
        }
        var plan = ClonePlan.Of(type);
        var copy = plan.Create();
        _copies[value] = copy;
        plan.CopyFields(value, copy, this);
        return copy;
    }

    private object CopyStruct(object boxed)
    {
        // A fresh box of the value; the fields that hold references are then copied in place.
        var copy = RuntimeHelpers.GetObjectValue(boxed)!;
        foreach (var field in StructFields.Of(copy.GetType()))
        {
            field.Field.SetValue(copy, Copy(field.Field.GetValue(copy), field.Shape));
        }
        return copy;
    }

    // All fields of a struct that are not plain: a struct's value is everything in it, designer or not.
    private static class StructFields
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (FieldInfo Field, TypeShape Shape)[]> Cache = new();

        public static (FieldInfo Field, TypeShape Shape)[] Of(Type type) => Cache.GetOrAdd(type, t => t
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => (f, TypeShape.Of(f.FieldType)))
            .Where(p => p.Item2.Shape is not (ValueShape.Plain or ValueShape.Shared or ValueShape.Unsupported))
            .ToArray());
    }
}
