using System.Numerics;
using Engine.Timing;
using Game;
using Tests.Support;
using Xunit;
using P = Engine.Physics.Physics;

namespace Tests.Ragdoll;

/// <summary>
/// A crowd's per-soldier work runs on the worker threads (records in and out, ground rays, the
/// up forces and damping); the crowd must move exactly as when every soldier is stepped in turn.
/// </summary>
[Collection("Engine")]
public sealed class CrowdStepTests
{
    /// <summary>A hash over every soldier's bodies' poses and its drive state after a walk with the pool used or not.</summary>
    static ulong Walk(bool pool)
    {
        using var host = new TestHost();
        // The deterministic solver gives the same bits on any thread count; the pool is then the only difference.
        P.Deterministic = true;
        P.MultiThreaded = pool;
        SoldierTemplate.Ground(200);
        var crowd = new List<SoldierTemplate.Soldier>();
        for (int n = 0; n < 72; n++)
        {
            var s = SoldierTemplate.Build(new Vector3(n % 9 * 2f, 0, n / 9 * 2f), Quaternion.Identity, SoldierSize.Normal, $"S{n}");
            s.Handler.OnAlived();
            crowd.Add(s);
        }
        host.RunSeconds(0.5);
        for (int n = 0; n < crowd.Count; n++)
        {
            var s = crowd[n];
            s.Handler.Speed = 3.2f;
            if (n % 3 == 0) s.Handler.StartTurn(new Vector3(1, 0, 1));
            if (n % 2 == 0) s.Handler.KeepForward = true;
            // Knocked off its feet for a moment, or dead: their drive states change mid-walk.
            if (n % 7 == 0) s.Anim.stunTime = 0.3f;
        }
        host.RunSeconds(0.5);
        crowd[5].Handler.OnDied();
        crowd[6].HeadBody.AddForce(new Vector3(0, 0, 400f), Engine.Physics.ForceMode.Impulse);
        host.RunSeconds(1.0);
        ulong h = 1469598103934665603UL;
        void Mix(float v) => h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        foreach (var s in crowd)
        {
            foreach (var b in s.Bodies)
            {
                var p = b.Position;
                var q = b.Rotation;
                Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            }
            Mix((float)s.Anim.bodyState);
            Mix(s.Anim.grounded ? 1f : 0f);
        }
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
        return h;
    }

    [Fact]
    public void ACrowdMovesAlikeOnThePoolAndSoldierBySoldier() => Assert.Equal(Walk(pool: false), Walk(pool: true));
}
