using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>A crate that has just burst: a debris piece of loose boards that spins away and is gone, with a puff of splinters on each board.</summary>
public static class DebrisTemplate
{
    /// <summary>The splinter puff every board sprouts (a template: it stays switched off, the pool copies it).</summary>
    public static SceneObject Splash(Color color)
    {
        var o = new SceneObject("Debris Splash");
        o.SetActive(false);
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.5f;
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 10));
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(1f, 3f);
        p.StartSize = 0.06f;
        p.StartColor = color;
        p.GravityScale = 1f;
        p.Space = ParticleSpace.World;
        p.Shape = ParticleShape.Sphere;
        return o;
    }

    public static Game.Ragdoll.Ragdoll Build(Vector3 at, Vector3 spin, SceneObject? splash, Color color, float life = 3f)
    {
        var o = new SceneObject("Debris");
        o.SetActive(false);
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        for (int i = 0; i < 4; i++)
        {
            var board = new SceneObject($"Board {i + 1}", o.Transform);
            board.Transform.LocalPosition = new Vector3((i % 2 - 0.5f) * 0.4f, (i / 2) * 0.25f, 0);
            board.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.4f);
            var size = new Vector3(0.45f, 0.06f, 0.3f);
            board.AddComponent<BoxCollider>().Size = size;
            var r = board.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Box;
            r.Size = size;
            r.Color = color;
        }
        var piece = o.AddComponent<Game.Ragdoll.Ragdoll>();
        piece.Force = spin;
        piece.SplashEffect = splash;
        piece.life = life;
        o.SetActive(true);
        return piece;
    }
}
