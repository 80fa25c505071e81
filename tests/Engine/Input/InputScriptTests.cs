/*
 * Parses input scripts written as plain lines or as JSON and plays them through a headless host,
 * with no real device involved. A system added to the FrameUpdate phase samples the input state
 * once per frame, and the assertions then look up single frames in that record. The remaining
 * tests cover a host without a script, the quit event and the errors for malformed scripts.
 */
using Engine.Hosting;
using Engine.Timing;
using In = Engine.Input.Input;
using System.Numerics;
using Engine.Input;
using Tests.Support;
using Xunit;

namespace Tests.Input;

[Collection("Engine")]
public class InputScriptTests
{
    const string Lines = """
        # a drag with the left button, then keys and the wheel
        10 move 100 200
        10 down left
        11 move 130 260
        12 up
        20 tap 50 60
        0.5s wheel -2
        40 key Space
        41 keydown A
        43 keyup A
        """;

    /// <summary>
    /// The same nine events as the line form, so one set of assertions serves both. The last key is
    /// written in lower case and must still release A.
    /// </summary>
    const string Json = """
        {"events":[
          {"frame":10,"type":"move","x":100,"y":200},
          {"frame":10,"type":"down","button":"left"},
          {"frame":11,"type":"move","x":130,"y":260},
          {"frame":12,"type":"up"},
          {"frame":20,"type":"tap","x":50,"y":60},
          {"time":0.5,"type":"wheel","amount":-2},
          {"frame":40,"type":"key","key":"Space"},
          {"frame":41,"type":"keydown","key":"A"},
          {"frame":43,"type":"keyup","key":"a"}
        ]}
        """;

    record Seen(long Frame, Vector2 Pos, Vector2 Delta, bool Down, bool Held, bool Up, float Wheel, bool SpaceDown, bool SpaceUp, bool A);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScriptPlaysAtItsFramesAndTimes(bool json)
    {
        var script = InputScript.Parse(json ? Json : Lines);
        Assert.Equal(9, script.Events.Count);
        using var t = new TestHost();
        // The script is installed after the host exists and before the first frame, so frame
        // numbers in it match GameTime.FrameCount.
        In.UseScript(script);
        var seen = new List<Seen>();
        t.Host.AddSystem(HostPhase.FrameUpdate, () => seen.Add(new Seen(GameTime.FrameCount,
            In.PointerPosition, In.PointerDelta,
            In.GetPointerDown(PointerButton.Left), In.GetPointer(PointerButton.Left), In.GetPointerUp(PointerButton.Left),
            In.Wheel, In.GetKeyDown(Key.Space), In.GetKeyUp(Key.Space), In.GetKey(Key.A))));
        t.RunFrames(50);

        // The first frame recorded is number 1, so frame 40 sits at index 39.
        Seen F(int frame) => seen[frame - 1];
        Assert.False(F(9).Held);
        Assert.Equal(Vector2.Zero, F(9).Pos);
        Assert.True(F(10) is { Down: true, Held: true, Up: false });
        Assert.Equal(new Vector2(100, 200), F(10).Pos);
        Assert.True(F(11) is { Down: false, Held: true });
        // The delta is the movement since the previous frame: (130, 260) − (100, 200) = (30, 60).
        Assert.Equal(new Vector2(30, 60), F(11).Delta);
        // The script's "up" names no button, which must release the left one.
        Assert.True(F(12) is { Held: false, Up: true });
        // A tap is a press on its own frame and a release on the next, at the same position.
        Assert.True(F(20) is { Down: true, Held: true });
        Assert.True(F(21) is { Held: false, Up: true });
        Assert.Equal(new Vector2(50, 60), F(21).Pos);
        // 0.5 s of 1/60 s frames is frame 30; the wheel counts for that frame only.
        Assert.Equal(-2f, F(30).Wheel);
        Assert.Equal(0f, F(31).Wheel);
        Assert.True(F(40).SpaceDown && !F(40).SpaceUp && F(41).SpaceUp);
        Assert.True(F(41).A && F(42).A && !F(43).A);
        // Down is true only on the frame of the press: the button is held over frames 10 and 11
        // but counts once.
        Assert.Equal(1, seen.Count(s => s.Down && s.Frame < 20));
    }

    [Fact]
    public void HeadlessWithoutAScriptNothingIsPressed()
    {
        using var t = new TestHost();
        int any = 0;
        t.Host.AddSystem(HostPhase.FrameUpdate, () =>
        {
            if (In.AnyDown || In.TouchCount != 0 || In.PointerDelta != Vector2.Zero) any++;
        });
        t.RunFrames(30);
        Assert.Equal(0, any);
        // Without a script the host must not fall back to some other input source.
        Assert.Null(In.Source);
    }

    [Fact]
    public void AQuitEventEndsTheRun()
    {
        using var t = new TestHost();
        In.UseScript(InputScript.Parse("5 quit"));
        // 100 frames are asked for, but the run stops at the frame carrying the quit event.
        t.RunFrames(100);
        Assert.Equal(5, GameTime.FrameCount);
    }

    [Theory]
    [InlineData("10 jump", "line 1")]
    [InlineData("# ok\nten move 1 2", "line 2")]
    [InlineData("10 move 1", "line 1")]
    [InlineData("10 key NoSuchKey", "line 1")]
    [InlineData("10 down thumb", "line 1")]
    [InlineData("-1s wheel 1", "line 1")]
    [InlineData("{\"events\":[{\"type\":\"move\"}]}", "event 0")]
    [InlineData("{\"events\":[{\"frame\":1,\"type\":\"key\"}]}", "event 0")]
    [InlineData("{\"events\": 3}", "events")]
    [InlineData("{ not json", "JSON")]
    public void ABadScriptIsRefusedNamingThePlace(string text, string where)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains(where, ex.Message);
    }
}
