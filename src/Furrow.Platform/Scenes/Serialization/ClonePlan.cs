using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// How to make a fresh instance of a component or record type (with its field initialisers) and copy its
/// designer fields from another instance. Compiled once per type, because a level clones the same prefab
/// a hundred times and more while it loads.
/// </summary>
internal sealed class ClonePlan
{
    private static readonly ConcurrentDictionary<Type, ClonePlan> Cache = new();
    private static readonly MethodInfo MapObjectMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.MapObject))!;
    private static readonly MethodInfo MapComponentMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.MapComponent))!;
    private static readonly MethodInfo MapTransformMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.MapTransform))!;
    private static readonly MethodInfo CopyMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.Copy))!;

    private ClonePlan(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{TypeShape.DisplayName(type)} needs a parameterless constructor to be created from a scene file or cloned.");
        Create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
        CopyFields = CompileCopy(type, DesignerFieldSet.Of(type).All);
    }

    /// <summary>A new instance, field initialisers run.</summary>
    public Func<object> Create { get; }

    /// <summary>(source, destination, context): copies every designer field, remapping references through the context.</summary>
    public Action<object, object, CloneContext> CopyFields { get; }

    public static ClonePlan Of(Type type) => Cache.GetOrAdd(type, t => new ClonePlan(t));

    private static Action<object, object, CloneContext> CompileCopy(Type type, IReadOnlyList<DesignerField> fields)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var destination = Expression.Parameter(typeof(object), "destination");
        var context = Expression.Parameter(typeof(CloneContext), "context");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(source, type)),
            Expression.Assign(d, Expression.Convert(destination, type)),
        };
        foreach (var field in fields)
        {
            var value = CopyExpression(Expression.Field(s, field.Field), field.Shape, context);
            if (value is not null)
            {
                body.Add(Expression.Assign(Expression.Field(d, field.Field), value));
            }
        }
        body.Add(Expression.Empty());
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object, CloneContext>>(block, source, destination, context).Compile();
    }

    // The copied value of one field, or null when the field is not copied (the clone keeps its initialiser).
    private static Expression? CopyExpression(Expression read, TypeShape shape, ParameterExpression context)
    {
        var type = read.Type;
        switch (shape.Shape)
        {
            case ValueShape.Plain:
            case ValueShape.Shared:
                return read;
            case ValueShape.ObjectReference:
                return Expression.Call(context, MapObjectMethod, read);
            case ValueShape.ComponentReference:
                return Expression.Convert(Expression.Call(context, MapComponentMethod, Expression.Convert(read, typeof(Component))), type);
            case ValueShape.TransformReference:
                return Expression.Call(context, MapTransformMethod, read);
            case ValueShape.Array:
            case ValueShape.List:
            case ValueShape.Record:
            case ValueShape.ValueRecord:
                return Expression.Convert(
                    Expression.Call(context, CopyMethod, Expression.Convert(read, typeof(object)), Expression.Constant(shape)),
                    type);
            default:
                return null;
        }
    }
}
