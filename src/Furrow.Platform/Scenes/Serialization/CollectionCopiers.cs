/*
 * Copies a collection during cloning. For builds a delegate to the generic Copy that matches the
 * shape's element type, so the caller needs no reflection per collection. Each Copy makes the new
 * collection, gives the pair to the context, and sends elements that need remapping back through
 * the context.
 */
namespace Furrow.Platform.Scenes.Serialization;

/// <summary>Typed copies of arrays and lists: plain elements in one block, others one by one through the context.</summary>
internal static class CollectionCopiers
{
    public static Func<object, CloneContext, object> For(TypeShape shape)
    {
        var element = shape.Element!.Type;
        var host = shape.Shape == ValueShape.List ? typeof(ListCopier<>) : typeof(ArrayCopier<>);
        // Both copiers must keep a method called Copy with this delegate's signature, since it is
        // looked up by name.
        var method = host.MakeGenericType(element).GetMethod("Copy")!;
        return method.CreateDelegate<Func<object, CloneContext, object>>();
    }

    private static bool IsShallow(TypeShape element) => element.Shape is ValueShape.Plain or ValueShape.Shared;

    private static class ListCopier<T>
    {
        private static readonly TypeShape Element = TypeShape.Of(typeof(T));

        public static object Copy(object source, CloneContext context)
        {
            var list = (List<T>)source;
            var copy = new List<T>(list.Count);
            // The pair is handed over while the copy is still empty, before any element goes
            // through the context and could lead back to this same list.
            context.AddCopy(source, copy);
            if (IsShallow(Element))
            {
                copy.AddRange(list);
                return copy;
            }
            for (var i = 0; i < list.Count; i++)
            {
                copy.Add((T)context.Copy(list[i], Element)!);
            }
            return copy;
        }
    }

    private static class ArrayCopier<T>
    {
        private static readonly TypeShape Element = TypeShape.Of(typeof(T));

        public static object Copy(object source, CloneContext context)
        {
            var array = (T[])source;
            if (IsShallow(Element))
            {
                // Array.Clone keeps the runtime element type, so this path needs no
                // CreateInstance.
                var shallow = (T[])array.Clone();
                context.AddCopy(source, shallow);
                return shallow;
            }
            // Same runtime element type as the source (an array field may hold a more derived array).
            var copy = (T[])Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
            context.AddCopy(source, copy);
            for (var i = 0; i < array.Length; i++)
            {
                copy[i] = (T)context.Copy(array[i], Element)!;
            }
            return copy;
        }
    }
}
