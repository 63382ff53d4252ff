using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>
/// Finds the contacts that began this step and sends their events, once per new contact:
/// <list type="bullet">
/// <item>a pair with a trigger on either side overlaps (touching counts) and at least one side has a
/// rigid body, kinematic or not: <c>OnTriggerEnter(other)</c> on both sides;</item>
/// <item>two solid colliders come within <see cref="PhysicsWorld.ContactOffset"/> and at least one side has
/// a dynamic (non-kinematic) body: <c>OnCollisionEnter(collision)</c> on both sides. As in common engines,
/// kinematic and static colliders touching each other raise nothing: nothing physical happens there.</item>
/// </list>
/// A side's events go to the components of the collider's object and, when the body sits on another
/// (ancestor) object, to that object's components too. Like common engines, disabled components also
/// receive them, so that a handler can switch behaviour on in response; destroyed ones never do.
/// A pair that stays in contact raises nothing more; after parting and meeting again it raises again.
/// Colliders re-register with a new serial when enabled again, so a disabled or destroyed collider's
/// pairs are forgotten. Events go out in creation order of the pair's colliders; a handler may destroy
/// objects or disable colliders: later events of a collider that is gone or disabled are dropped.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly List<Component> _receivers = new();
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();
    private Collider[] _candidates = new Collider[64];
    private ContactPair[] _new = new ContactPair[16];
    private int _newCount;

    public ContactTracker(PhysicsWorld physics, World world)
    {
        _physics = physics;
        _world = world;
    }

    public void Detect()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _newCount = 0;
        var offset = _physics.ContactOffset;
        _physics.Sync();
        foreach (var c in _physics.Colliders)
        {
            var body = c.BodyIn(_physics);
            if (body is null)
            {
                // Pairs need a body; a static collider's pairs are found from the body's side.
                continue;
            }
            var box = c.WorldBounds.Expanded(offset);
            var count = _physics.Gather(box, ref _candidates);
            for (var i = 0; i < count; i++)
            {
                var other = _candidates[i];
                _candidates[i] = null!;
                if (other == c || !box.Overlaps(other.WorldBounds))
                {
                    continue;
                }
                var otherBody = other.BodyIn(_physics);
                if (otherBody == body || (otherBody is not null && other.Serial < c.Serial))
                {
                    // Same body, or a pair of bodies that is looked at from the other side.
                    continue;
                }
                var trigger = c.IsTrigger || other.IsTrigger;
                if (!trigger && !body.IsDynamic && otherBody is not { IsDynamic: true })
                {
                    continue;
                }
                var contact = ShapeTests.Compute(c.WorldShape, other.WorldShape);
                if (contact.Separation > (trigger ? 0f : offset))
                {
                    continue;
                }
                var key = Key(c.Serial, other.Serial);
                if (!_current.Add(key) || _previous.Contains(key))
                {
                    continue;
                }
                AddNew(c, body, other, otherBody, trigger, contact);
            }
        }
        if (_newCount > 1)
        {
            _new.AsSpan(0, _newCount).Sort(ContactPairOrder.Comparison);
        }
    }

    public void Dispatch()
    {
        for (var i = 0; i < _newCount; i++)
        {
            var p = _new[i];
            if (!p.First.IsRegistered || !p.Second.IsRegistered)
            {
                // Disabled, deactivated or destroyed by an earlier handler: the contact is gone.
                continue;
            }
            if (p.Trigger)
            {
                SendTrigger(p.First, p.FirstBody, p.Second);
                if (p.First.IsDestroyed || p.Second.IsDestroyed)
                {
                    continue;
                }
                SendTrigger(p.Second, p.SecondBody, p.First);
            }
            else
            {
                var vFirst = p.FirstBody?.VelocityBeforeContacts ?? default;
                var vSecond = p.SecondBody?.VelocityBeforeContacts ?? default;
                var toFirst = new Collision(p.Second, p.SecondBody, p.Contact.Point, p.Contact.Normal, vFirst - vSecond);
                SendCollision(p.First, p.FirstBody, toFirst);
                if (p.First.IsDestroyed || p.Second.IsDestroyed)
                {
                    continue;
                }
                var toSecond = new Collision(p.First, p.FirstBody, p.Contact.Point, -p.Contact.Normal, vSecond - vFirst);
                SendCollision(p.Second, p.SecondBody, toSecond);
            }
        }
        _new.AsSpan(0, _newCount).Clear();
        _newCount = 0;
    }

    private void AddNew(Collider c, Rigidbody? body, Collider other, Rigidbody? otherBody, bool trigger, Contact contact)
    {
        if (_newCount == _new.Length)
        {
            Array.Resize(ref _new, _new.Length * 2);
        }
        var cFirst = c.CreationIndex <= other.CreationIndex;
        if (!cFirst)
        {
            contact.Normal = -contact.Normal;
        }
        _new[_newCount++] = new ContactPair
        {
            First = cFirst ? c : other,
            Second = cFirst ? other : c,
            FirstBody = cFirst ? body : otherBody,
            SecondBody = cFirst ? otherBody : body,
            Trigger = trigger,
            Contact = contact,
        };
    }

    private void SendTrigger(Collider self, Rigidbody? body, Collider other)
    {
        CollectReceivers(self, body);
        foreach (var r in _receivers)
        {
            if (r.IsDestroyed || r is not ITriggerHandler handler)
            {
                continue;
            }
            try
            {
                handler.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                _world.ReportError(r, nameof(ITriggerHandler.OnTriggerEnter), e);
            }
        }
        _receivers.Clear();
    }

    private void SendCollision(Collider self, Rigidbody? body, Collision collision)
    {
        CollectReceivers(self, body);
        foreach (var r in _receivers)
        {
            if (r.IsDestroyed || r is not ICollisionHandler handler)
            {
                continue;
            }
            try
            {
                handler.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                _world.ReportError(r, nameof(ICollisionHandler.OnCollisionEnter), e);
            }
        }
        _receivers.Clear();
    }

    // A snapshot: handlers may add or remove components while the event goes round.
    private void CollectReceivers(Collider self, Rigidbody? body)
    {
        _receivers.Clear();
        if (self.IsDestroyed || !self.Owner.Exists())
        {
            return;
        }
        _receivers.AddRange(self.Owner.ComponentList);
        if (body is not null && body.Owner != self.Owner && body.Owner.Exists())
        {
            _receivers.AddRange(body.Owner.ComponentList);
        }
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
