/*
 * Follows bursts of currency icons from the spawn event to the UpdateCurrency event that ends
 * them, and also covers particle scaling, trail clearing and effects tied to a point. Flight sets
 * up the audio controller, the EasyDiamondMove that answers the spawn event, and a listener that
 * records each update with its time. Request raises the spawn event; the tests then run frames and
 * compare icons, updates and sounds. Bursts keep to unscaled time, so a paused game does not hold
 * them up.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game;
using Tests.Support;
using Xunit;
using AudioApi = Engine.Audio.Audio;

namespace Tests.Sound;

[Collection("Engine")]
public sealed class CurrencyFlightTests
{
    sealed class Flight : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly EasyDiamondMove Move;
        public readonly List<(CurrencyType Type, double At)> Updates = [];
        readonly Action<CurrencyType> onUpdate;

        /// <summary>
        /// Without an icon DiamondPrefab stays unset, for the case of a burst that has nothing to
        /// show.
        /// </summary>
        public Flight(bool withIcon = true)
        {
            UserData.EnableVoice = true;
            new SceneObject("AudioController").AddComponent<AudioController>();
            Move = new SceneObject("Canvas").AddComponent<EasyDiamondMove>();
            if (withIcon)
            {
                var icon = new SceneObject("Icon");
                icon.AddComponent<DiamondSpawner>();
                icon.SetActive(false);
                Move.DiamondPrefab = icon;
            }
            // Stamped with unscaled time, since the scaled clock stands still while a test holds
            // GameTime.Scale at 0.
            onUpdate = type => Updates.Add((type, GameTime.UnscaledSinceStart));
            GameEventManager.AddEventListener(GameEvents.UpdateCurrency, onUpdate);
            Host.RunFrames(1);
        }

        /// <summary>
        /// Counts the icons below the canvas object. The template is a root object of its own and
        /// is not among them.
        /// </summary>
        public int Icons => Move.Object.GetComponentsInChildren<DiamondSpawner>().Length;

        public void Dispose()
        {
            GameEventManager.RemoveEventListener(GameEvents.UpdateCurrency, onUpdate);
            // The time scale is static, so a pause set by a test would otherwise carry over into
            // the next one.
            GameTime.Scale = 1f;
            Host.Dispose();
        }
    }

    static void Request(CurrencyType type, int count, Vector3 from) =>
        EventDispatcher.TriggerEvent(Texts.EventSpawnUICoins, new EasyDiamondParameter(from, new Vector3(900, 1800, 0), type, count, false));

    [Fact]
    public void OverlappingBurstsWhileThePauseHoldsTheGameEachEndWithTheirOwnEventAndCoinSound()
    {
        using var f = new Flight();
        var coin = AudioClips.Load(Texts.SoundPathCoin)!;
        GameTime.Scale = 0f;
        double start = GameTime.UnscaledSinceStart;
        Request(CurrencyType.Coin, 3, new Vector3(100, 100, 0));
        // The first burst needs about 1.06 s, so at 0.3 s it is still in flight when the second
        // begins.
        f.Host.RunSeconds(0.3);
        Request(CurrencyType.Diamond, 2, new Vector3(500, 700, 0));
        f.Host.RunSeconds(0.05);
        // After 0.05 s the second burst has sent both its icons, 0.02 s apart, and none of the
        // first three has landed: 3 + 2 = 5.
        Assert.Equal(5, f.Icons);
        Assert.All(f.Move.Object.GetComponentsInChildren<DiamondSpawner>(), s => Assert.True(s.flyTime >= 0.6f));

        // Every coin sound is a "SoundClip" of the audio controller: count the ones that come and go.
        var sounds = new Dictionary<SceneObject, AudioClip?>();
        var controller = AudioController.Instance!;
        // The clip objects disappear again, so they are looked for in every one of the 120 frames,
        // about two seconds. Using the object as key counts a sound once however many frames it
        // lives.
        for (int i = 0; i < 120; i++)
        {
            f.Host.RunFrames(1);
            foreach (var child in controller.Transform.Children) if (child.Object.Name == "SoundClip") sounds.TryAdd(child.Object, child.Object.GetComponent<AudioSource>()?.Clip);
        }
        Assert.Equal([CurrencyType.Coin, CurrencyType.Diamond], f.Updates.Select(u => u.Type));
        // Three icons 0.02 s apart, then the landing second; the second burst is its own, 0.3 s later.
        Assert.InRange(f.Updates[0].At - start, 1.05, 1.12);
        // Two icons at 0.02 s plus the landing second make 1.04 s from the second request; the
        // rest of the range allows for whole frames.
        Assert.InRange(f.Updates[1].At - start - 0.3, 1.03, 1.1);
        // One sound per burst, not one for each of the five icons.
        Assert.Equal(2, sounds.Count);
        Assert.All(sounds.Values, clip => Assert.Same(coin, clip));
        Assert.Equal(0, f.Icons);
    }

    [Fact]
    public void IconsLeaveOneEveryFiftiethOfASecondAndABurstWithoutIconsStillEnds()
    {
        using (var f = new Flight())
        {
            Request(CurrencyType.Energy, 3, Vector3.Zero);
            // No frame has run yet: the first icon leaves within the event call itself. The third
            // follows by 0.04 s, well inside the next 0.1 s.
            Assert.Equal(1, f.Icons);
            f.Host.RunSeconds(0.1);
            Assert.Equal(3, f.Icons);
            Assert.Empty(f.Updates);
        }
        using (var f = new Flight(withIcon: false))
        {
            // Even with nothing to fly, four icons' worth of time, 4 × 0.02 + 1 = 1.08 s, is over
            // by 1.2 s and the update must have come. The missing template is logged once, not
            // once per icon.
            Request(CurrencyType.Coin, 4, Vector3.Zero);
            f.Host.RunSeconds(1.2);
            Assert.Equal([CurrencyType.Coin], f.Updates.Select(u => u.Type));
            Assert.Single(f.Host.LogSink.Entries, e => e.Message.Contains("has no icon template", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ACountOfZeroBecomesEightToElevenIcons()
    {
        using var t = new TestHost();
        // The count is drawn at random when 0 is passed; 200 draws make it practically certain
        // that each of the four values turns up.
        var counts = Enumerable.Range(0, 200).Select(_ => new EasyDiamondParameter(Vector3.Zero, Vector3.One, CurrencyType.Coin, 0, false).Count).ToHashSet();
        Assert.Equal([8, 9, 10, 11], counts.Order());
        Assert.Equal(3, new EasyDiamondParameter(Vector3.Zero, Vector3.One, CurrencyType.Diamond, 3, true).Count);
    }

    [Fact]
    public void ARewardShownWithItsFlightSendsTheIconsToItsCounter()
    {
        using var f = new Flight();
        GameDataManager.InitLanguages();
        GameDataManager.LoadStaticDatas();
        UserPrefsX.Load(null);
        var menu = new SceneObject("GameMenu").AddComponent<GameMenu>();
        menu.ImgDiamond = new SceneObject("ImgDiamond");
        menu.ImgDiamond.Transform.Position = new Vector3(640, 1850, 0);
        EasyDiamondParameter? seen = null;
        Action<EasyDiamondParameter> look = p => seen = p;
        // A second listener on the spawn event catches the parameter while EasyDiamondMove still
        // receives it and launches the icons.
        EventDispatcher.AddEventListener(Texts.EventSpawnUICoins, look);
        Game.Quorin.GameHelper.DoSendReward(new RewardInfo { Type = RewardType.Diamond, Count = 5 }, "test", new Vector3(300, 900, 0), true);
        EventDispatcher.RemoveEventListener(Texts.EventSpawnUICoins, look);
        Assert.NotNull(seen);
        Assert.Equal(new Vector3(300, 900, 0), seen!.SpawnPosition);
        Assert.Equal(new Vector3(640, 1850, 0), seen.TargetPosition);
        Assert.Equal(CurrencyType.Diamond, seen.Type);
        // The first icon leaves at once and the others follow over later frames, so the number
        // seen here lies between one and the largest random count, 11.
        Assert.InRange(f.Icons, 1, 11);
    }

    [Theory]
    [InlineData(900, 1950, (9f / 19.5f) / (1080f / 1920f))]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1536, 2048, 1f)]
    public void ScreenParticlesShrinkOnlyOnAWindowNarrowerThanTheDesign(float width, float height, float factor)
    {
        using var t = new TestHost();
        var screen = new SceneObject("Reward");
        var glow = new SceneObject("Glow", screen.Transform);
        glow.AddComponent<ParticleSystem>();
        glow.Transform.LocalScale = new Vector3(2, 2, 2);
        var sparks = new SceneObject("Sparks", screen.Transform);
        sparks.AddComponent<ParticleSystem>();
        sparks.SetActive(false);
        var scale = screen.AddComponent<UIParticleScale>();
        // The inactive system has to be found as well, or it would appear unscaled once it is
        // switched on.
        Assert.Equal(2, scale.scaleDatas.Count);
        // The factor is the window's aspect over the design's, capped at 1: 900 by 1950 gives
        // 0.4615 / 0.5625 ≈ 0.82. It multiplies each object's own scale, so 2 becomes about 1.64.
        scale.Apply(width, height);
        Assert.Equal(2 * factor, glow.Transform.LocalScale.X, 4);
        Assert.Equal(factor, sparks.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void TrailsClearWhenSwitchedAndOnlyOnLongJumpsWhenAsked()
    {
        using var t = new TestHost();
        var arrow = new SceneObject("Arrow");
        var trail = arrow.AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.01f;
        var clear = arrow.AddComponent<ClearTrailRenderOnDisable>();
        Assert.Single(clear.trailRenderers);
        // Steps of 0.5 exceed the vertex distance of 0.01, so the trail gains points as the arrow
        // moves.
        for (int i = 1; i <= 5; i++) { arrow.Transform.Position = new Vector3(i * 0.5f, 0, 0); t.RunFrames(1); }
        Assert.True(trail.PointCount > 2);

        // With no distance set, a jump leaves the trail as it is.
        arrow.Transform.Position = new Vector3(100, 0, 0);
        t.RunFrames(1);
        Assert.True(trail.PointCount > 2);

        // With a limit of 10, steps of 0.5 must keep the trail, while the jump from 102.5 to -100
        // must clear it. One point may remain, as the trail can start afresh at the new place.
        clear.ClearOverDistance = 10;
        for (int i = 1; i <= 5; i++) { arrow.Transform.Position = new Vector3(100 + i * 0.5f, 0, 0); t.RunFrames(1); }
        int before = trail.PointCount;
        Assert.True(before > 2);
        arrow.Transform.Position = new Vector3(-100, 0, 0);
        t.RunFrames(1);
        Assert.True(trail.PointCount <= 1);

        // The trail is built up again first, so that a count of 0 right after SetActive, with no
        // frame between, can only come from the switching off.
        for (int i = 1; i <= 5; i++) { arrow.Transform.Position = new Vector3(-100 + i * 0.5f, 0, 0); t.RunFrames(1); }
        arrow.SetActive(false);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void AnEffectKeepsToItsEffectPointUntilThePointGoes()
    {
        using var t = new TestHost();
        var hand = new SceneObject("ef_01");
        hand.Transform.Position = new Vector3(1, 2, 3);
        var fx = new SceneObject("Sparkle").AddComponent<EffectHandler>();
        fx.Init(hand.Transform);
        // Init places the effect at once; later moves of the point are followed when a frame runs.
        Assert.Equal(new Vector3(1, 2, 3), fx.Transform.Position);
        hand.Transform.Position = new Vector3(4, 5, 6);
        t.RunFrames(1);
        Assert.Equal(new Vector3(4, 5, 6), fx.Transform.Position);
        // Losing the point must neither destroy the effect nor move it: it stays at the last
        // position it followed.
        SceneObject.DestroyImmediate(hand);
        t.RunFrames(1);
        Assert.False(fx.Object.IsDestroyed);
        Assert.Equal(new Vector3(4, 5, 6), fx.Transform.Position);
    }
}
