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
        s.Handler.Speed = 3.2f;
        s.Handler.KeepForward = true;
        for (int i = 0; i < 20; i++)
        {
            host.RunSeconds(0.5);
            output.WriteLine($"walk t={i * 0.5 + 0.5:F1} head={s.HeadBody.Position} root={s.Anim.root!.Position} state={s.Anim.bodyState} R={s.Anim.StepR} L={s.Anim.StepL}");
        }
    }
}
