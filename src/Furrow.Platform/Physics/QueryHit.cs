namespace Furrow.Platform.Physics;

/// <summary>A collider found by a query, with its sort keys: nearest first, then deterministic ties.</summary>
internal struct QueryHit
{
    public float Distance;
    public float Tie;
    public long Order;
    public Collider Collider;
    public RaycastHit Ray;
}

/// <summary>Orders hits by distance, then by the distance to the collider's centre, then by creation.</summary>
internal sealed class QueryHitOrder : IComparer<QueryHit>
{
    public static readonly QueryHitOrder Instance = new();

    // Sorting through IComparer makes a delegate per sort; this one is made once.
    public static readonly Comparison<QueryHit> Comparison = Instance.Compare;

    public int Compare(QueryHit a, QueryHit b)
    {
        var c = a.Distance.CompareTo(b.Distance);
        if (c != 0)
        {
            return c;
        }
        c = a.Tie.CompareTo(b.Tie);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }
}

/// <summary>Orders colliders by creation: the solver's deterministic order.</summary>
internal sealed class CreationOrder : IComparer<Collider>
{
    public static readonly CreationOrder Instance = new();

    // Sorting through IComparer makes a delegate per sort; this one is made once.
    public static readonly Comparison<Collider> Comparison = Instance.Compare;

    public int Compare(Collider? a, Collider? b) => a!.CreationIndex.CompareTo(b!.CreationIndex);
}
