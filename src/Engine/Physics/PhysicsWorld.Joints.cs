namespace Engine.Physics;

/// <summary>The world's joints: those waiting for their bodies, the connected ones and the breakable ones.</summary>
internal sealed partial class PhysicsWorld
{
    readonly List<Joint> pendingJoints = [];
    public readonly List<Joint> Joints = [];
    public readonly List<Joint> Breakable = [];

    public void BreakableChanged(Joint j)
    {
        bool want = j.Connected && j.IsBreakable;
        bool has = Breakable.Contains(j);
        if (want && !has) Breakable.Add(j);
        else if (!want && has) Breakable.Remove(j);
    }

    public void QueueJoint(Joint j)
    {
        if (j.Pending || j.Connected) return;
        j.Pending = true;
        pendingJoints.Add(j);
    }
}
