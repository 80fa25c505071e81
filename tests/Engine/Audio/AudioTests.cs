/*
 * Drives the audio layer through a headless host: clip lookup, WAV parsing, play limits, distance
 * gain, panning and streamed music. The host opens SilentAudioBackend, so nothing is heard and the
 * assertions read handles, play counts, positions and heard volumes instead. Most tests start a
 * sound, run frames or seconds of virtual time, then ask what is still playing. The device,
 * effects switch, time scale and data root are shared by the process, so the class joins the
 * "Engine" collection, whose tests xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Logging;
using Engine.Scene;
using Engine.Timing;
using Tests.Support;
using Xunit;
using AudioApi = Engine.Audio.Audio;

namespace Tests.Audio;

[Collection("Engine")]
public class AudioTests
{
    [Fact]
    public void EveryCallIsSafeWithoutADeviceAndAHeadlessHostNeverOpensOne()
    {
        // Before any host: nothing is open, nothing throws, nothing plays for ever.
        var coin = AudioClips.Load("Audio/coin");
        Assert.NotNull(coin);
        // No host exists yet, so nothing is asserted about this handle; the calls below only have
        // to return, even when handed NaN and infinity.
        var h = AudioApi.Play(coin);
        AudioApi.Set(h, float.NaN, float.PositiveInfinity);
        AudioApi.SetPaused(h, true);
        AudioApi.Stop(h);
        // The cast picks the AudioClip overload: Play also takes a path string, so a bare null
        // would be ambiguous.
        Assert.True(AudioApi.Play((AudioClip?)null).IsNone);
        using (var music = MusicStream.Load("Audio/MunesceneBGM"))
        {
            music!.Volume = float.NaN;
            music.Play();
            music.Pause();
            music.Resume();
        }

        using (var t = new TestHost())
        {
            Assert.IsType<SilentAudioBackend>(AudioDevice.Backend);
            Assert.False(AudioDevice.Audible);
            var obj = new SceneObject("Speaker");
            var src = obj.AddComponent<AudioSource>();
            src.Play(); // no clip: nothing
            src.Clip = coin;
            src.Spatial = true;
            src.Play();
            src.PlayOneShot(AudioClips.Load("Audio/win"));
            src.PlayOneShot(null);
            Assert.True(src.IsPlayingAnything);
            // Destroying the object must end its sounds. Two frames last about 0.033 s, less than
            // the 0.05 s minimum another test sets for the coin clip, so the clip cannot simply
            // have run out before the count is read.
            SceneObject.Destroy(obj);
            t.RunFrames(2);
            Assert.Equal(0, AudioApi.PlayingCount);
            // A NaN position has to survive both the call and the frame that follows, which
            // updates the playing sound.
            AudioApi.PlayAt(coin, new Vector3(float.NaN, 0, 0));
            t.RunFrames(1);
        }
        // After the host: still safe.
        AudioApi.Play("Audio/coin");
        // The host is disposed by now, so this checks that both calls still return after the
        // device has been closed.
        AudioApi.StopAll();
    }

    [Theory]
    [InlineData("Audio/coin", true)]
    [InlineData("Audio/coin.wav", true)]
    [InlineData("Audio/Battle/Hit_Flesh_01.wav", true)]
    [InlineData("Audio/Battle/Hit_Flesh_01", true)]
    [InlineData("Audio/not_a_clip", false)]
    [InlineData("../Audio/coin", false)]
    public void ClipsResolveWithOrWithoutTheirExtension(string path, bool found)
    {
        using var t = new TestHost();
        var clip = AudioClips.Load(path);
        Assert.Equal(found, clip != null);
        if (clip != null)
        {
            // The same instance must come back for the other spelling, so a clip asked for with
            // and without its extension is loaded once and shared.
            Assert.Same(clip, AudioClips.Load(AudioClips.Normalise(path) + ".wav"));
            Assert.InRange(clip.Length, 0.05f, 10f);
        }
        else Assert.Null(AudioClips.Load(path)); // asked again: still nothing, and no second line
        // TrimStart drops leading dots and slashes, so "../Audio/coin" is searched for as
        // "Audio/coin". At most one line may name the path: a miss that logs nothing passes, while
        // one logged again by the second Load fails.
        Assert.True(t.LogSink.Entries.Count(e => e.Message.Contains(AudioClips.Normalise(path).TrimStart('.', '/'), StringComparison.Ordinal)) <= 1);
    }

    /// <summary>
    /// Builds a WAV in memory from a 12-byte RIFF header, a 24-byte format chunk and a data chunk
    /// of zero bytes. With the defaults that is 12 + 24 + 8 + 400 = 444 bytes, holding 200 mono
    /// samples. A declaredData of zero or more is written as the data chunk's size in place of the
    /// true one, and dataFirst swaps the two chunks.
    /// </summary>
    static byte[] Wav(int channels = 1, int rate = 22050, int bits = 16, int format = 1, int dataBytes = 400, bool dataFirst = false, int declaredData = -1)
    {
        var fmt = new List<byte>();
        fmt.AddRange("fmt "u8.ToArray()); fmt.AddRange(BitConverter.GetBytes(16));
        fmt.AddRange(BitConverter.GetBytes((short)format)); fmt.AddRange(BitConverter.GetBytes((short)channels));
        // The second number is bytes per second: 22050 · 1 · 16 / 8 = 44100 for the defaults. The
        // block size on the next line is 1 · 16 / 8 = 2.
        fmt.AddRange(BitConverter.GetBytes(rate)); fmt.AddRange(BitConverter.GetBytes(rate * channels * bits / 8));
        fmt.AddRange(BitConverter.GetBytes((short)(channels * bits / 8))); fmt.AddRange(BitConverter.GetBytes((short)bits));
        var data = new List<byte>();
        data.AddRange("data"u8.ToArray()); data.AddRange(BitConverter.GetBytes(declaredData < 0 ? dataBytes : declaredData));
        data.AddRange(new byte[dataBytes]);
        var body = dataFirst ? data.Concat(fmt) : fmt.Concat(data);
        var all = new List<byte>();
        // The RIFF size counts "WAVE" and the chunks but not its own 8-byte header, so 436 for the
        // default 444-byte file. It comes from the bytes really present, so a false declaredData
        // leaves it correct and only the data chunk is wrong.
        all.AddRange("RIFF"u8.ToArray()); all.AddRange(BitConverter.GetBytes(4 + body.Count())); all.AddRange("WAVE"u8.ToArray());
        all.AddRange(body);
        return [.. all];
    }

    /// <summary>
    /// Each row pairs a fragment the error message must contain with a file broken in that one way.
    /// The 24-bit row uses 402 bytes, which is 134 whole 3-byte samples, so only the depth is at
    /// fault; 401 bytes end halfway through a 16-bit sample.
    /// </summary>
    public static TheoryData<string, byte[]> BadWavs => new()
    {
        { "not a RIFF WAVE", "hello world, not a wave"u8.ToArray() },
        { "runs past the end", Wav(declaredData: 100000) },
        { "before the format", Wav(dataFirst: true) },
        { "not PCM", Wav(format: 2) },
        { "channels", Wav(channels: 6) },
        { "24-bit", Wav(bits: 24, dataBytes: 402) },
        { "inside a sample", Wav(dataBytes: 401) },
        { "no samples", Wav(dataBytes: 0) },
        { "sample rate", Wav(rate: 100) },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void BadWavFilesAreRefusedWithTheReason(string reason, byte[] file)
    {
        var ex = Assert.Throws<InvalidDataException>(() => WavData.Parse(file));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void ADamagedClipIsLoggedAndLeftAsItIs()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Audio"));
        File.WriteAllText(folder.File("dataroot.json"), "{}");
        var bad = Wav(declaredData: 99999);
        File.WriteAllBytes(folder.File("Audio/broken.wav"), bad);
        // The data root is global, so it is saved here and put back in the finally block. The host
        // is declared inside the try and is therefore disposed before the root changes back; the
        // temporary folder is deleted after both.
        var root = global::Engine.Resources.DataRoot.Path;
        global::Engine.Resources.DataRoot.Set(folder.Path);
        try
        {
            using var t = new TestHost();
            Assert.Null(AudioClips.Load("Audio/broken"));
            Assert.Null(MusicStream.Load("Audio/broken"));
            Assert.True(t.LogSink.Contains(LogLevel.Error, "the clip 'Audio/broken' cannot be played: the 'data' chunk runs past the end"));
            // Loading must leave the damaged file byte for byte as it was, with no repair or
            // rewrite.
            Assert.Equal(bad, File.ReadAllBytes(folder.File("Audio/broken.wav")));
        }
        finally { global::Engine.Resources.DataRoot.Set(root); }
    }

    [Fact]
    public void OneClipPlaysAtMostTwentyTimesAtOnceAndCopiesEndOnRealTime()
    {
        using var t = new TestHost();
        var tap = AudioClips.Load("Audio/UI_Button_Tap")!;
        // ToList makes the 25 plays happen once, here. Left lazy, the query would start new sounds
        // each time an assertion went through it. Twenty handles are real and the other five are
        // None.
        var handles = Enumerable.Range(0, 25).Select(_ => AudioApi.Play(tap)).ToList();
        Assert.Equal(20, handles.Count(h => !h.IsNone));
        Assert.Equal(20, AudioApi.PlayingCountOf(tap));
        Assert.False(AudioApi.Play(AudioClips.Load("Audio/coin")).IsNone); // other clips are not held back

        // A paused game (time scale 0) does not cut or hold interface sounds.
        GameTime.Scale = 0;
        // The extra 0.02 s is just over one 1/60 s frame, so the end of the clip falls inside the
        // run. Scale stays 0 to the end of the test, so the pitch and loop checks below also run
        // with game time stopped.
        t.RunSeconds(tap.Length + 0.02);
        Assert.Equal(0, AudioApi.PlayingCountOf(tap));
        Assert.All(handles, h => Assert.False(AudioApi.IsPlaying(h)));
        // With the earlier copies ended, their places are free and the clip can be played again.
        Assert.False(AudioApi.Play(tap).IsNone);

        // Twice the pitch plays twice as fast; a loop goes on until stopped.
        var win = AudioClips.Load("Audio/win")!;
        var fast = AudioApi.Play(win, pitch: 2f);
        var loop = AudioApi.Play(win, loop: true);
        // At pitch 2 the clip is over after half its length; 0.05 s adds three frames of margin.
        t.RunSeconds(win.Length / 2 + 0.05);
        Assert.False(AudioApi.IsPlaying(fast));
        t.RunSeconds(win.Length);
        // The loop has now run for one and a half lengths, so it must have passed its end and
        // started over.
        Assert.True(AudioApi.IsPlaying(loop));
        AudioApi.Stop(loop);
        Assert.False(AudioApi.IsPlaying(loop));
    }

    /// <summary>
    /// Gain is 1 up to minDistance and minDistance / distance beyond it: 10 / 20 = 0.5 and 10 / 40
    /// = 0.25. Distance stops counting at maxDistance, so 1000 gives 10 / 500 = 0.02.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(20f, 0.5f)]
    [InlineData(40f, 0.25f)]
    [InlineData(1000f, 0.02f)]
    public void PositionedSoundsFadeWithDistanceFromTheListener(float distance, float gain)
    {
        using var t = new TestHost();
        var ears = new SceneObject("Camera").AddComponent<AudioListener>();
        // The listener stands away from the origin, so a gain measured from the origin instead of
        // from the listener would fail.
        ears.Transform.Position = new Vector3(3, 0, 3);
        var coin = AudioClips.Load("Audio/coin");
        var h = AudioApi.PlayAt(coin, new Vector3(3, 0, 3 + distance), volume: 0.8f, minDistance: 10f, maxDistance: 500f);
        Assert.Equal(0.8f * gain, AudioApi.HeardVolume(h), 4);
    }

    [Fact]
    public void ASpatialSourceFollowsItsObjectAndIsHeardFromItsSide()
    {
        using var t = new TestHost();
        var ears = new SceneObject("Camera").AddComponent<AudioListener>();
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing -Z: +X is on its left
        // Pan runs from -1 at the left to 1 at the right. The same point swaps sides when the
        // listener turns half way round.
        Assert.True(Attenuation.Pan(new Vector3(5, 0, 0), Vector3.Zero, ears.Transform.Rotation) < -0.99f);
        Assert.True(Attenuation.Pan(new Vector3(5, 0, 0), Vector3.Zero, Quaternion.Identity) > 0.99f);

        var drum = new SceneObject("Drum").AddComponent<AudioSource>();
        drum.Clip = AudioClips.Load("Audio/BattleBGM_1");
        drum.Spatial = true;
        drum.MinDistance = 2;
        drum.Transform.Position = new Vector3(0, 0, 4);
        drum.Play();
        t.RunFrames(1);
        Assert.True(drum.IsPlaying);
        // The drum is moved and turned down while it plays, and the next frame must pick up both.
        // At distance 8 with MinDistance 2 the gain is 2 / 8 = 0.25, times volume 0.5 gives 0.125.
        drum.Transform.Position = new Vector3(0, 0, 8);
        drum.Volume = 0.5f;
        t.RunFrames(1);
        Assert.Equal(0.5f * 0.25f, drum.HeardVolume, 4);
        // No frame is run in between: deactivating the object has to stop its sound at once.
        drum.Object.SetActive(false);
        Assert.False(drum.IsPlaying);
    }

    [Fact]
    public void MusicLoopsPausesReplaysAndIsNotHeldByTheEffectsSwitch()
    {
        using var t = new TestHost();
        var music = MusicStream.Load("Audio/BattleBGM_2")!;
        Assert.InRange(music.Length, 7f, 8f);
        music.Play(loop: true);
        AudioApi.EffectsPaused = true;
        var tap = AudioApi.Play(AudioClips.Load("Audio/UI_Button_Tap"));
        // One second more than the clip's length takes the loop past its end, so the position
        // reads about 1 s and not length + 1. The tap has been held all this time by
        // EffectsPaused, which music ignores.
        t.RunSeconds(music.Length + 1);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Position, 0.9f, 1.1f);
        Assert.True(AudioApi.IsPlaying(tap)); // held, not ended
        AudioApi.EffectsPaused = false;
        t.RunSeconds(0.2);
        Assert.False(AudioApi.IsPlaying(tap));

        music.Pause();
        float at = music.Position;
        t.RunSeconds(2);
        Assert.Equal(at, music.Position);
        music.Resume();
        music.Replay();
        // Replay must rewind immediately, before another frame runs.
        Assert.Equal(0f, music.Position);
        // Playing again with loop off must replace the earlier looping state, or the music would
        // still be playing after its length has passed.
        music.Play(loop: false);
        t.RunSeconds(music.Length + 0.1);
        Assert.False(music.IsPlaying);
        music.Dispose();
    }

    [Fact]
    public void EveryAudioPathNamedInTheCodeResolves()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Game.sln"))) root = root.Parent;
        Assert.NotNull(root);
        // Only whole quoted literals match. A path built by interpolation, such as "Audio/{name}",
        // has a brace outside the allowed set and is not checked.
        var pattern = new System.Text.RegularExpressions.Regex("\"(Audio/[A-Za-z0-9_/.\\-]+)\"");
        var named = new SortedSet<string>(StringComparer.Ordinal);
        // The tests folder is left out, since names made up here, such as "Audio/not_a_clip",
        // would be reported as missing.
        foreach (var folder in new[] { "src", "data", "tools" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root!.FullName, folder), "*.*", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                if (!file.EndsWith(".cs", StringComparison.Ordinal) && !file.EndsWith(".json", StringComparison.Ordinal)) continue;
                foreach (System.Text.RegularExpressions.Match m in pattern.Matches(File.ReadAllText(file))) named.Add(m.Groups[1].Value);
            }
        // Two names known to be in use guard against a scan that finds nothing and so passes with
        // an empty list.
        Assert.Contains("Audio/UI_Button_Tap", named);
        Assert.Contains("Audio/BattleBGM_3", named);
        var missing = named.Where(p => !AudioClips.Exists(p)).ToList();
        Assert.True(missing.Count == 0, "no clip for: " + string.Join(", ", missing));
    }
}
