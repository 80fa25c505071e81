using System.Numerics;
using Engine.Logging;
using Engine.Navigation;

namespace Game.RTS.Movement;

/// <summary>
/// Moves a unit with the navigation agent on its object: the agent walks the unit's node along a
/// path prepared over the walking surface, without steering around other agents.
/// </summary>
public sealed class NavMeshAgentController : IMovementController
{
    readonly NavAgent? navAgent;
    readonly NavPath navPath = new();
    Vector3 prepared;
    bool hasPrepared;

    /// <summary>Takes (or adds) the unit's agent and sets its speeds (metres per second, per second squared) and stopping distance (metres).</summary>
    public NavMeshAgentController(Actor unit, float speed, float acceleration, float angularSpeed, float stoppingDistance)
    {
        navAgent = unit.agent ?? unit.GetComponent<NavAgent>();
        if (navAgent == null)
        {
            Log.Warning("NavMeshAgentController", $"{unit.Name} has no navigation agent; it cannot be moved by one");
            return;
        }
        unit.agent = navAgent;
        navAgent.Enabled = true;
        navAgent.Avoidance = false;
        navAgent.UpdatePosition = true;
        navAgent.Speed = speed;
        navAgent.Acceleration = acceleration;
        AngularSpeed = angularSpeed;
        navAgent.StoppingDistance = stoppingDistance;
    }

    /// <summary>Turning speed, degrees per second; the engine's agent turns at once, so it is only kept.</summary>
    public float AngularSpeed { get; set; }

    public bool IsActive
    {
        get => navAgent != null && !navAgent.IsStopped;
        set { if (navAgent != null) navAgent.IsStopped = !value; }
    }

    /// <summary>The walking surface has no areas: every unit may use all of it.</summary>
    public int AreaMask => -1;

    public float Radius => navAgent?.Radius ?? 0f;

    public float Speed
    {
        get => navAgent?.Speed ?? 0f;
        set { if (navAgent != null) navAgent.Speed = value; }
    }

    public Vector3 FinalTarget => navAgent?.Destination ?? Vector3.Zero;

    public Vector3 NextPathTarget => navAgent?.SteeringTarget ?? Vector3.Zero;

    public bool Prepare(Vector3 destination)
    {
        hasPrepared = false;
        if (navAgent == null || (navAgent.Surface ?? NavMesh.Current) is not { } mesh) return false;
        var status = mesh.FindPath(navAgent.Transform.Position, destination, navPath);
        prepared = destination;
        hasPrepared = status != NavPathStatus.Failed;
        return status == NavPathStatus.Complete;
    }

    public void Start()
    {
        if (navAgent == null || !hasPrepared) return;
        navAgent.SetDestination(prepared);
        navAgent.IsStopped = false;
    }
}
