using System.Numerics;
using Furrow.Platform.Navigation;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Navigation;

/// <summary>Sends its object's agent to <see cref="Goal"/> (at the object's own height) on every frame.</summary>
internal sealed class Retarget : Component
{
    public Vector3 Goal { get; set; }

    public int Calls { get; private set; }

    protected internal override void Update()
    {
        var agent = GetComponent<NavMeshAgent>()!;
        agent.Destination = new Vector3(Goal.X, Transform.Position.Y, Goal.Z);
        Calls++;
    }
}
