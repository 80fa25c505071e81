/*
 * Checks three small scene behaviours by running real frames: debris that bursts and vanishes, a
 * curve played as a local rotation, and a key press that cuts an intro clip short. Each test
 * builds its objects in code, advances the test host by frames or seconds and reads the state
 * back. The debris test also initialises the pool manager before it builds a piece, because it
 * counts the splashes through the pool's live count. PieceWithoutItsOwnBody supplies the variant
 * of that test in which only the child boards carry bodies.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game;
using Tests.Support;
using Xunit;
using Debris = Game.Ragdoll.Ragdoll;
using In = Engine.Input.Input;

namespace Tests.Ragdoll;

/// <summary>Debris pieces, the curve rotation and the skippable intro.</summary>
[Collection("Engine")]
public sealed class DebrisAndClipHelperTests
{
    /// <summary>
    /// The object stays inactive while it is put together, so by the time it is activated the
    /// splash, the lifetime and both boards are in place.
    /// </summary>
    static Debris PieceWithoutItsOwnBody(Vector3 at, SceneObject splash)
    {
        var o = new SceneObject("Loose Debris");
        o.SetActive(false);
        o.Transform.Position = at;
        for (int i = 0; i < 2; i++)
        {
            var board = new SceneObject($"Board {i + 1}", o.Transform);
            // Boards 0.4 wide set 0.5 apart leave a gap of 0.1, so the two colliders do not
            // overlap.
            board.Transform.LocalPosition = new Vector3(i * 0.5f, 0, 0);
            board.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.05f, 0.3f);
            // A board of its own stays frozen: only the piece's own body is let go.
            board.AddComponent<Rigidbody>();
        }
        var piece = o.AddComponent<Debris>();
        piece.SplashEffect = splash;
        piece.life = 1f;
        o.SetActive(true);
        return piece;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADebrisPieceStaysFrozenUntilItStartsThenSpinsAwaySplashesAndIsGoneOnTime(bool ownBody)
    {
        using var host = PhysicsTestKit.Host();
        PhysicsTestKit.Ground();
        GamePoolManager.Instance.Initial();
        var splash = DebrisTemplate.Splash(Color.White);
        var piece = ownBody
            ? DebrisTemplate.Build(new Vector3(0, 2, 0), new Vector3(0, 0, 3f), splash, Color.White, life: 1f)
            : PieceWithoutItsOwnBody(new Vector3(0, 2, 0), splash);
        var colliders = piece.Object.GetComponentsInChildren<Collider>();
        // No frame has run yet: the bodies are still kinematic and the colliders still solid. Two
        // frames later the same colliders must have become triggers.
        Assert.All(piece.Object.GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.IsKinematic));
        Assert.All(colliders, c => Assert.False(c.IsTrigger));

        // Taken before the first frame, so the later limits count from the build. With a life of 1
        // s the piece must still exist at 1.4 s and be gone by 1.6 s.
        double start = GameTime.SinceStart;
        host.RunFrames(2);
        Assert.All(colliders, c => Assert.True(c.IsTrigger));
        // One splash per collider, checked twice: by the pool's total and by each collider's own
        // children. The piece made of two boards must therefore have exactly two.
        Assert.Equal(colliders.Length, GamePoolManager.Instance.LiveCount);
        Assert.All(colliders, c => Assert.Single(c.Transform.Children, t => t.Name.StartsWith("Debris Splash", StringComparison.Ordinal)));
        if (ownBody)
        {
            var body = piece.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            // The spin is about the piece's own forward axis.
            var spin = body.AngularVelocity;
            // The absolute value accepts a spin either way round; 0.9 lets the axis stray about 26
            // degrees from forward.
            Assert.True(MathF.Abs(Vector3.Dot(MathX.SafeNormalize(spin), piece.Transform.Forward)) > 0.9f);
        }
        else Assert.All(piece.Object.GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.IsKinematic));

        while (GameTime.SinceStart - start < 1.4) host.RunFrames(1);
        Assert.True(SceneObject.IsAlive(piece.Object));
        // The splashes are back in the pool while the piece itself still exists, so none is lost
        // when its parent is destroyed.
        Assert.Equal(0, GamePoolManager.Instance.LiveCount);
        while (GameTime.SinceStart - start < 1.6) host.RunFrames(1);
        Assert.False(SceneObject.IsAlive(piece.Object));
        Assert.Equal(0, host.LogSink.Count(Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void ACurvePlaysAsARotationToItsLastKeyAndAPlayStopsTheOneBefore()
    {
        using var host = new TestHost();
        var o = new SceneObject("Flag");
        var turn = o.AddComponent<PlayCurveRotation>();
        turn.multiplier = 2f;
        // The angle is curve value times multiplier times the vector: the curve ends at 1, so 1 x
        // 2 x 45 gives 90 degrees about Y. The range checked at the halfway point is centred on
        // 45.
        turn.Play(AnimationCurve.Linear(0f, 0f, 0.5f, 1f), new Vector3(0f, 45f, 0f));
        host.RunFrames(15);
        float half = o.Transform.LocalEulerAngles.Y;
        Assert.InRange(half, 30f, 60f);
        host.RunSeconds(1);
        // The last value it reached stays: just short of the end, 90 degrees.
        Assert.InRange(o.Transform.LocalEulerAngles.Y, 85f, 90f);

        // Both curves last two seconds, so the first would still be writing when the angles are
        // read. It would give 1 x 2 x 10 = 20 about X; the second gives 0.5 x 2 x 20 = 20 about Z,
        // and X must be back at 0.
        turn.Play(AnimationCurve.Constant(0f, 2f, 1f), new Vector3(10f, 0f, 0f));
        host.RunFrames(2);
        turn.Play(AnimationCurve.Constant(0f, 2f, 0.5f), new Vector3(0f, 0f, 20f));
        host.RunFrames(30);
        var e = o.Transform.LocalEulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(20f, e.Z, 3);

        // A curve that ends where it starts plays nothing.
        var still = new SceneObject("Still");
        // A single key starts and ends at time 0. Its value of 1 would turn the object if it were
        // applied even once.
        still.AddComponent<PlayCurveRotation>().Play(new AnimationCurve(new Keyframe(0f, 1f)), new Vector3(0f, 90f, 0f));
        host.RunFrames(10);
        Assert.Equal(Quaternion.Identity, still.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnyKeySkipsTheIntroOnce(bool animatorOn)
    {
        using var host = new TestHost();
        var menu = new SceneObject("Menu");
        var player = menu.AddComponent<ClipPlayer>();
        // The intro lasts five seconds, far longer than the ten frames run here, so a change to
        // the stay clip can only come from the key.
        player.AddClip(new AnimationClip("MainMenuAnimIntro", 5f).Track("", ClipProperty.PositionX, AnimationCurve.Linear(0f, 0f, 5f, 10f)));
        player.AddClip(new AnimationClip(SkipAnimation.StayState, 1f).Track("", ClipProperty.PositionX, AnimationCurve.Constant(0f, 1f, 10f)));
        player.Play("MainMenuAnimIntro");
        player.Enabled = animatorOn;
        var skip = menu.AddComponent<SkipAnimation>();
        skip.anim = player;
        // Two presses: the second arrives after the first has already had its effect.
        In.UseScript(Engine.Input.InputScript.Parse("3 key Space\n6 key A"));
        host.RunFrames(10);
        // With the player disabled the keys must change nothing, and the skipper stays enabled to
        // wait; with it on, the skipper switches itself off after the skip.
        Assert.Equal(animatorOn, player.IsPlayingClip(SkipAnimation.StayState) || player.CurrentClip?.Name == SkipAnimation.StayState);
        Assert.Equal(!animatorOn, skip.Enabled);
    }
}
