namespace Furrow.Platform.Scenes;

/// <summary>The world's rosters, one per component type, made when a type is first asked for.</summary>
public sealed class HierarchyRosters
{
    private readonly World _world;
    private readonly Dictionary<Type, object> _byType = new();

    internal HierarchyRosters(World world) => _world = world;

    /// <summary>The roster of <typeparamref name="T"/>: its active and enabled components in hierarchy order.</summary>
    public HierarchyRoster<T> Of<T>()
        where T : Component
    {
        if (!_byType.TryGetValue(typeof(T), out var roster))
        {
            roster = new HierarchyRoster<T>(_world);
            _byType.Add(typeof(T), roster);
        }
        return (HierarchyRoster<T>)roster;
    }
}
