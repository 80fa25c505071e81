/*
 * Plays the stick-figure scene through scripted key presses and measures what the figure does.
 * Each test opens a Stage, which builds the scene and lets the figure settle, then feeds key
 * scripts and runs the host while reading the hips, the head and the movement component. The scene
 * is laid out along X, with D towards positive and A towards negative. Closing the Stage also
 * checks that no error was logged, so every test ends with that check.
 */
using System.Numerics;
using Engine.Logging;
using Game;
using Tests.Support;
using Xunit;

namespace Tests.Ragdoll;

/// <summary>The stick-figure scene driven by key scripts, headless.</summary>
[Collection("Engine")]
public sealed class StickFigureTests
{
    /// <summary>
    /// Owns the host and the figure for one test. The host is created by the field initializer, so
    /// it already exists when the constructor body builds the scene.
    /// </summary>
    sealed class Stage : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly StickFigure.Built Figure;

        public Stage()
        {
            // The same run every time, whatever the machine's threads do.
            Engine.Physics.Physics.Deterministic = true;
            Figure = StickFigureDemo.Build();
            // Settle on its feet.
            Host.RunSeconds(1);
        }

        public float X => Figure.Hips.Position.X;
        public float HeadHeight => Figure.Head.Position.Y;
        /// <summary>
        /// Measured against the hips and not the ground, so it also holds in mid-air; how tall the
        /// figure stands is checked through HeadHeight.
        /// </summary>
        public bool Upright => Figure.Head.Position.Y > Figure.Hips.Position.Y + 0.4f;

        public void Keys(string script) => KeyScriptKit.Keys(script);

        public bool RunUntil(Func<bool> done, double seconds, Action? each = null) => KeyScriptKit.RunUntil(Host, done, seconds, each);

        public void Dispose()
        {
            Assert.Equal(0, Host.LogSink.Count(LogLevel.Error));
            Host.Dispose();
        }
    }

    [Fact]
    public void ItStandsThenRunsFiveMetresRightAndBackOnItsFeet()
    {
        using var s = new Stage();
        Assert.True(s.Upright && s.HeadHeight > 1.55f, $"stands with its head at {s.HeadHeight}");
        float lowest = float.MaxValue;
        s.Keys("keydown D");
        // The condition also serves as a probe: it notes the lowest head height each time it is
        // evaluated. The value carries on through the run back, so the later check covers both
        // directions.
        Assert.True(s.RunUntil(() => { lowest = MathF.Min(lowest, s.HeadHeight); return s.X >= 5; }, 8), $"ran right only to x = {s.X}");
        Assert.Equal(C_Movement.Face.right, s.Figure.Movement.m_face);
        s.Keys("keyup D\nkeydown A");
        Assert.True(s.RunUntil(() => { lowest = MathF.Min(lowest, s.HeadHeight); return s.X <= 0; }, 10), $"ran back only to x = {s.X}");
        Assert.Equal(C_Movement.Face.left, s.Figure.Movement.m_face);
        Assert.True(lowest > 1.1f, $"ran bent down to a head height of {lowest}");
        // It turned round to run back: the hips face left.
        Assert.True(s.Figure.Hips.Transform.Forward.X < -0.8f);
        s.Keys("keyup A");
        s.Host.RunSeconds(2);
        Assert.True(s.Upright && s.HeadHeight > 1.55f, $"stands again with its head at {s.HeadHeight}");
        Assert.InRange(MathF.Abs(s.Figure.Hips.Position.Z), 0f, 0.5f);
    }

    [Fact]
    public void ItJumpsOnlyFromTheGroundAndNotTooSoonAndLandsUpright()
    {
        using var s = new Stage();
        float standing = s.Figure.Hips.Position.Y, highest = standing;
        s.Keys("press W");
        // The condition never becomes true, so the full quarter second runs while the highest
        // point is recorded.
        s.RunUntil(() => { highest = MathF.Max(highest, s.Figure.Hips.Position.Y); return false; }, 0.25);
        Assert.True(highest > standing + 0.25f, $"the hips rose only from {standing} to {highest}");
        // Too soon after the jump, the next one is refused; later, in the air, it is taken but does not lift.
        Assert.False(s.Figure.Movement.Jump());
        s.Host.RunSeconds(0.1);
        Assert.False(s.Figure.Detect.IsBodyGround());
        Assert.True(s.Figure.Movement.Jump());
        // The timer starts again from near zero on a real jump. Here Jump returned true in the
        // air, yet the timer still stands at or past the waiting time, so it was not restarted.
        Assert.True(s.Figure.Movement.m_jumptimer >= s.Figure.Movement.m_jumptime, "a jump in the air does not count as one");
        s.Host.RunSeconds(2.5);
        Assert.True(s.Figure.Detect.IsBodyGround());
        Assert.True(s.Upright && s.HeadHeight > 1.5f, $"landed with its head at {s.HeadHeight}");
        Assert.Equal(0f, s.Figure.Standing.m_gravityFactor);
    }

    [Fact]
    public void HoldingSCrouchesItAndLettingGoStandsItUp()
    {
        using var s = new Stage();
        float standing = s.HeadHeight, lowest = standing;
        s.Keys("hold S 1.5");
        s.RunUntil(() => { lowest = MathF.Min(lowest, s.HeadHeight); return false; }, 1.5);
        Assert.True(lowest < standing - 0.3f, $"the head sank only from {standing} to {lowest}");
        // Crouching on the spot must not carry the figure along.
        Assert.InRange(s.X, -0.3f, 0.3f);
        s.Host.RunSeconds(2);
        Assert.True(s.Upright && s.HeadHeight > standing - 0.1f, $"stood up again only to {s.HeadHeight}");
    }

    [Fact]
    public void AJumpKeyTappedInAFrameWithoutAPhysicsStepStillJumps()
    {
        using var s = new Stage();
        // The key goes down and up again before any physics step runs, so the press has to be
        // remembered until the next step. A small jump timer then shows that the jump was made.
        KeyScriptKit.TapBetweenPhysicsSteps(s.Host, "W");
        Assert.True(s.Figure.Movement.m_jumptimer < 0.1f, "the tap was seen at the next step");
    }

    /// <summary>
    /// The way and facing columns are signs along X: +1 for right, -1 for left. The last column
    /// says whether the head must be lowered, and null leaves it unchecked, as in the row that
    /// jumps while running.
    /// </summary>
    [Theory]
    [InlineData("keydown D", 1, 1, false)]
    [InlineData("keydown A", -1, -1, false)]
    // D is tested before A among the single keys, while the facing turns to A.
    [InlineData("keydown A\nkeydown D", 1, -1, false)]
    [InlineData("keydown A\nkeydown S", -1, -1, true)]
    [InlineData("keydown D\nkeydown S", 1, 1, true)]
    [InlineData("keydown D\npress W", 1, 1, null)]
    public void KeysAndTheirCombinationsMoveItTheirWay(string keys, int way, int facing, bool? crouched)
    {
        using var s = new Stage();
        float x = s.X, head = s.HeadHeight;
        s.Keys(keys);
        s.Host.RunSeconds(1.2);
        // Multiplying by the sign lets one limit serve both directions: going from 0 to -0.6 with
        // way -1 gives 0.6, which passes.
        Assert.True((s.X - x) * way > 0.5f, $"moved from {x} to {s.X}");
        // Reads the direction the balance aims for, which may differ from the way the figure
        // moves, as when A and D are held together.
        Assert.True(s.Figure.Balance.mTarget!.Forward.X * facing > 0.99f);
        if (crouched is bool c) Assert.Equal(c, s.HeadHeight < head - 0.25f);
    }
}
