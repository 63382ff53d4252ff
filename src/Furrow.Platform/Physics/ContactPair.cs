namespace Furrow.Platform.Physics;

/// <summary>A contact that began this step, kept until its events are sent.</summary>
internal struct ContactPair
{
    /// <summary>The collider created first; events go to its side first.</summary>
    public Collider First;
    public Collider Second;
    public Rigidbody? FirstBody;
    public Rigidbody? SecondBody;
    public bool Trigger;

    /// <summary>Seen from First: normal from Second toward First.</summary>
    public Contact Contact;
}

/// <summary>Delivery order of new contacts: by the first collider's creation, then the second's.</summary>
internal sealed class ContactPairOrder : IComparer<ContactPair>
{
    public static readonly ContactPairOrder Instance = new();

    // Sorting through IComparer makes a delegate per sort; this one is made once.
    public static readonly Comparison<ContactPair> Comparison = Instance.Compare;

    public int Compare(ContactPair a, ContactPair b)
    {
        var c = a.First.CreationIndex.CompareTo(b.First.CreationIndex);
        return c != 0 ? c : a.Second.CreationIndex.CompareTo(b.Second.CreationIndex);
    }
}
