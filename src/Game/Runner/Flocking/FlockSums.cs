using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>
/// What the flocking rules read of an agent's neighbours, summed in neighbour order: how many there are, their
/// positions and forwards, and the offsets of those inside the school's avoidance radius; and the school's node's
/// position and the frame's time step, which every fish of a pass reads alike. Each sum starts from zero
/// and adds in the order a rule's own loop over the neighbours would, so a rule gives the same bits from the sums
/// as from the list.
/// </summary>
internal struct FlockSums
{
    public Vector3 AgentPosition;
    public Vector3 AgentForward;
    /// <summary>The world position of the school's node.</summary>
    public Vector3 SchoolPosition;
    public float DeltaTime;
    public int Count;
    public Vector3 PositionSum;
    public Vector3 ForwardSum;
    /// <summary>Neighbours strictly inside the avoidance radius (the agent itself among them) and their offsets from the agent.</summary>
    public int AvoidCount;
    public Vector3 AvoidSum;

    public FlockSums(Vector3 agentPosition, Vector3 agentForward, Vector3 schoolPosition, float deltaTime)
    {
        AgentPosition = agentPosition;
        AgentForward = agentForward;
        SchoolPosition = schoolPosition;
        DeltaTime = deltaTime;
    }

    /// <summary>Adds one neighbour at <paramref name="position"/> heading along <paramref name="forward"/>.</summary>
    public void Add(Vector3 position, Vector3 forward, float squareAvoidanceRadius)
    {
        Count++;
        PositionSum += position;
        ForwardSum += forward;
        if (Vector3.DistanceSquared(position, AgentPosition) < squareAvoidanceRadius)
        {
            // the agent itself adds nothing but still counts
            AvoidSum += AgentPosition - position;
            AvoidCount++;
        }
    }

    /// <summary>The sums of a list of neighbour nodes, read through the scene graph.</summary>
    public static FlockSums Of(FishView agent, List<Transform> context, RunnerView flock)
    {
        var agentNode = agent.Transform;
        var sums = new FlockSums(agentNode.Position, agentNode.Forward, flock.Transform.Position, Time.DeltaTime);
        float limit = flock.SquareAvoidanceRadius;
        for (int i = 0; i < context.Count; i++)
        {
            var q = context[i];
            sums.Add(q.Position, q.Forward, limit);
        }
        return sums;
    }
}
