
namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// Deep clone of a hierarchy into a detached copy (no scene; the caller makes it live). Copies names, tags,
/// layers, active flags, local transforms and components in order. Each new component is constructed (its
/// field initialisers run), then its designer fields are copied from the template: lists, arrays and game
/// records are copied, not shared; references to objects, components and transforms inside the cloned
/// hierarchy point to the clone's counterparts, references outside it are kept. Engine data (meshes,
/// materials) is shared; fields the scene files cannot describe (delegates, dictionaries, interfaces) are
/// left at the clone's own initial value.
/// </summary>
internal static class SceneCloner
{
    public static SceneObject Clone(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var context = CloneContext.Rent();
        try
        {
            var root = CloneObject(template, null, context);
            // Fields are copied only once every object and component exists, so references can be remapped.
            foreach (var (source, copy, plan) in context.ComponentPairs)
            {
                plan.CopyFields(source, copy, context);
                copy.Enabled = source.Enabled;
            }
            return root;
        }
        finally
        {
            context.Return();
        }
    }

    private static SceneObject CloneObject(SceneObject source, SceneObject? parent, CloneContext context)
    {
        var world = source.World;
        var copy = new SceneObject(world, source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            ActiveSelf = source.ActiveSelf,
        };
        var from = source.Transform;
        var to = copy.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (parent is not null)
        {
            copy.Parent = parent;
            parent.ChildList.Add(copy);
        }
        context.AddObject(source, copy);

        var components = source.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }
            var plan = ClonePlan.Of(component.GetType());
            var made = (Component)plan.Create();
            world.AddComponent(copy, made);
            context.AddComponent(component, made, plan);
        }
        var children = source.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed)
            {
                CloneObject(children[i], copy, context);
            }
        }
        return copy;
    }
}
