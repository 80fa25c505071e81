/*
 * Prints how a soldier, and a soldier on a mount, move over time, for reading in the test output.
 * Nothing is asserted, so these probes fail only when something throws. Each builds its figures on
 * a ground, lets simulated time pass in half-second steps and writes one line per step, first at
 * rest and then walking.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game;
using Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Tests.Ragdoll;

[Collection("Engine")]
public sealed class SoldierBehaviourTests(ITestOutputHelper output)
{
    /// <summary>
    /// OnAlived follows the build here, so callers get a soldier that is already active.
    /// </summary>
    static SoldierTemplate.Soldier Spawn(Vector3 at, SoldierSize size = SoldierSize.Normal)
    {
        var s = SoldierTemplate.Build(at, Quaternion.Identity, size);
        s.Handler.OnAlived();
        return s;
    }

    [Fact]
    public void Probe()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var s = Spawn(Vector3.Zero);
        for (int i = 0; i < 10; i++)
        {
            host.RunSeconds(0.5);
            output.WriteLine($"t={i * 0.5 + 0.5:F1} head={s.HeadBody.Position} state={s.Anim.bodyState} grounded={s.Anim.grounded} WF={s.Anim.WalkF} WB={s.Anim.WalkB}");
        }
        // After five seconds of standing, the forward order is left on for ten seconds of walking.
        s.Handler.Speed = 3.2f;
        s.Handler.KeepForward = true;
        for (int i = 0; i < 20; i++)
        {
            host.RunSeconds(0.5);
            output.WriteLine($"walk t={i * 0.5 + 0.5:F1} head={s.HeadBody.Position} root={s.Anim.root!.Position} state={s.Anim.bodyState} R={s.Anim.StepR} L={s.Anim.StepL}");
        }
    }
}

[Collection("Engine")]
public sealed class MountProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var host = new TestHost();
        SoldierTemplate.Ground(200);
        var m = MountTemplate.Build(Vector3.Zero, Quaternion.Identity);
        var r = SoldierTemplate.Build(new Vector3(0, 0, 0), Quaternion.Identity);
        r.Handler.OnAlived();
        host.RunFrames(2);
        MountTemplate.Seat(m, r);
        for (int i = 0; i < 6; i++)
        {
            host.RunSeconds(0.5);
            output.WriteLine($"t={i * 0.5 + 0.5:F1} body={m.Bodies[1].Position} head={m.Bodies[2].Position} grounded={m.Anim.grounded} tilted={m.Anim.IsTilted} riderHead={r.HeadBody.Position}");
        }
        // The order goes to the rider's handler, while the lines printed show how the mount's body
        // moves.
        r.Handler.KeepForward = true;
        for (int i = 0; i < 12; i++)
        {
            host.RunSeconds(0.5);
            // The turn comes after the seventh step, at 3.5 seconds, so that line is printed
            // before any time has passed with the turn.
            if (i == 6) r.Handler.StartTurn(new Vector3(1, 0, 1));
            output.WriteLine($"walk t={i * 0.5 + 0.5:F1} body={m.Bodies[1].Position} fwd={m.Anim.forward!.Forward} grounded={m.Anim.grounded} left={m.Anim.isLeftLeg} riderHead={r.HeadBody.Position}");
        }
    }
}
