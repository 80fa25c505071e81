using Engine.Animation;
using Engine.Scene;
using Engine.Timing;
using Tests.Support;
using Xunit;

namespace Tests.Animation;

[Collection("Engine")]
public class AnimatorTests
{
    // Idle holds still; Draw loops 1 s, drawing the bow (the "Bow" child's x from 0 to 1); Hit plays once.
    static AnimatorController Archery()
    {
        var draw = new AnimationClip("Draw", 1f, loop: true).Track("Bow", ClipProperty.PositionX, AnimationCurve.Linear(0, 0, 1, 1));
        var hit = new AnimationClip("Hit", 0.5f).Track("Bow", ClipProperty.PositionY, AnimationCurve.Linear(0, 0, 0.5f, 2));
        return new AnimatorController()
            .Parameter("Attack", AnimatorParameterType.Bool)
            .Parameter("Hurt", AnimatorParameterType.Trigger)
            .Parameter("Speed", AnimatorParameterType.Float)
            .State("Idle", null)
            .State("Draw", draw)
            .State("Hit", hit)
            .State("Run", null)
            .Transition("Idle", "Draw", null, new AnimatorCondition("Attack", AnimatorConditionMode.If))
            // The bow is lowered only at the end of a draw, never mid-pull.
            .Transition("Draw", "Idle", 1f, new AnimatorCondition("Attack", AnimatorConditionMode.IfNot))
            .Transition("Idle", "Run", null, new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 0.5f))
            .Transition("Hit", "Idle", 1f)
            .AnyStateTransition("Hit", new AnimatorCondition("Hurt", AnimatorConditionMode.If));
    }

    static (SceneObject Bow, Animator Animator) Archer()
    {
        var root = new SceneObject("Archer");
        var bow = new SceneObject("Bow", root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Archery();
        return (bow, animator);
    }

    public enum Poke { None, Attack, AttackThenStop, Hurt, HurtWhileDrawing, Fast, Slow }

    // A transition fires in the frame after what it waits for, and the new state starts there: the
    // times below are a frame (1/60 s) short of the seconds run.
    [Theory]
    // What the game sets → the state after the given seconds, and the state's normalised time then.
    [InlineData(Poke.None, 1.0, "Idle", 0f)]
    [InlineData(Poke.Attack, 0.25, "Draw", 0.233f)]
    [InlineData(Poke.Attack, 2.5, "Draw", 2.483f)]            // a loop keeps counting its turns
    [InlineData(Poke.AttackThenStop, 0.5, "Draw", 0.733f)]    // cleared mid-pull: the draw ends first
    [InlineData(Poke.AttackThenStop, 0.9, "Idle", 0f)]
    [InlineData(Poke.Hurt, 0.25, "Hit", 0.467f)]
    [InlineData(Poke.Hurt, 0.6, "Idle", 0f)]                  // the trigger was spent: no second hit
    [InlineData(Poke.HurtWhileDrawing, 0.1, "Hit", 0.167f)]   // from any state
    [InlineData(Poke.Fast, 0.1, "Run", 0f)]
    [InlineData(Poke.Slow, 0.1, "Idle", 0f)]
    public void ParametersMoveTheMachineAlongItsTransitions(Poke poke, double seconds, string state, float normalized)
    {
        using var t = new TestHost();
        var (_, animator) = Archer();
        t.RunFrames(1);
        switch (poke)
        {
            case Poke.Attack: animator.SetBool("Attack", true); break;
            case Poke.AttackThenStop:
                animator.SetBool("Attack", true);
                t.RunSeconds(0.25);
                animator.SetBool("Attack", false);
                break;
            case Poke.Hurt: animator.SetTrigger("Hurt"); break;
            case Poke.HurtWhileDrawing:
                animator.SetBool("Attack", true);
                t.RunSeconds(0.5);
                animator.SetTrigger("Hurt");
                break;
            case Poke.Fast: animator.SetFloat("Speed", 1f); break;
            case Poke.Slow: animator.SetFloat("Speed", 0.2f); break;
        }
        t.RunSeconds(seconds);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName(state), $"in {info.Name}");
        Assert.InRange(info.NormalizedTime, normalized - 0.02f, normalized + 0.02f);
        Assert.False(animator.GetBool("Hurt"));
    }

    [Fact]
    public void TheStatesClipPosesTheTreeOnScaledOrRealTime()
    {
        using var t = new TestHost();
        var (bow, animator) = Archer();
        animator.SetBool("Attack", true);
        t.RunFrames(1);
        t.RunSeconds(0.4);
        Assert.Equal(0.4f, bow.Transform.LocalPosition.X, 1);

        // Paused, the scaled machine stands still; on real time it draws on through the pause.
        GameTime.Scale = 0;
        t.RunSeconds(0.3);
        Assert.Equal(0.4f, bow.Transform.LocalPosition.X, 1);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        t.RunSeconds(0.3);
        Assert.Equal(0.7f, bow.Transform.LocalPosition.X, 1);
        // Past its end the looping clip starts its pull again.
        t.RunSeconds(0.5);
        Assert.Equal(0.2f, bow.Transform.LocalPosition.X, 1);

        Assert.True(animator.Play("Hit", 0.5f));
        Assert.Equal(1f, bow.Transform.LocalPosition.Y, 2);
        Assert.False(animator.Play("Dance"));
        Assert.Contains(t.LogSink.Entries, e => e.Message.Contains("no state 'Dance'", StringComparison.Ordinal));
    }

    [Fact]
    public void ACopyStartsFromTheDefaultStateWithItsOwnParameters()
    {
        using var t = new TestHost();
        var (_, animator) = Archer();
        animator.SetBool("Attack", true);
        t.RunSeconds(0.5);
        var copy = animator.Object.Clone().GetComponent<Animator>()!;
        Assert.Same(animator.Controller, copy.Controller);
        Assert.True(copy.GetCurrentStateInfo().IsName("Idle"));
        Assert.False(copy.GetBool("Attack"));
        t.RunSeconds(0.5);
        Assert.True(copy.GetCurrentStateInfo().IsName("Idle"));
        Assert.True(animator.GetCurrentStateInfo().IsName("Draw"));
        // An unknown parameter is told once and changes nothing.
        copy.SetBool("Atack", true);
        copy.SetBool("Atack", true);
        Assert.Single(t.LogSink.Entries, e => e.Message.Contains("'Atack'", StringComparison.Ordinal));
    }
}
