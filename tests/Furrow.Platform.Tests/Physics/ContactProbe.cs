/*
 * Lets a test check which contact handlers ran and in what order: probes added by one Attach call
 * append to a single list, so entries from different objects interleave in call order.
 */
using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Physics;

/// <summary>Records contact events as "self>other" (triggers) or "self#other" (collisions) into a shared journal.</summary>
internal sealed class ContactProbe : Component, ITriggerHandler, ICollisionHandler
{
    public List<string> Journal = new();
    public List<Collision> Collisions = new();
    public Action<Collider>? OnTrigger;

    public void OnTriggerEnter(Collider other)
    {
        Journal.Add(Name + ">" + other.Name);
        // The entry is added before the callback runs, so it stays in the journal even if the
        // callback throws.
        OnTrigger?.Invoke(other);
    }

    public void OnCollisionEnter(Collision collision)
    {
        Journal.Add(Name + "#" + collision.Collider.Name);
        Collisions.Add(collision);
    }

    public static List<string> Attach(List<string> journal, params Collider[] colliders)
    {
        foreach (var c in colliders)
        {
            c.Owner.AddComponent<ContactProbe>().Journal = journal;
        }
        return journal;
    }
}
