/*
 * Init drives the whole animation: it chooses the sprite, rolls the random durations and offsets,
 * and queues the moves on one tween sequence whose last callback destroys the object. The hop
 * starts from the local position at the time of the call, so the object must be placed before Init
 * runs.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Engine.Ui;

namespace Game;

/// <summary>
/// A small currency icon of the menu's reward animations: it hops up to one side, drops, waits and
/// flies to its target (in real time, so a paused game still shows it), then goes away.
/// </summary>
public class DiamondSpawner : Behaviour
{
    public Image? ImgIcon;
    public Sprite? SpriteDiamond, SpriteCoin, SpriteEnergy;
    public float UpTimeMin = 0.2f, UpTimeMax = 0.3f;
    public float DownTimeMin = 0.2f, DownTimeMax = 0.3f;
    public float StayTimeMin = 0.2f, StayTimeMax = 0.3f;
    public float FlyTimeMin = 0.6f, FlyTimeMax = 0.8f;
    public float upTime, downTime, stayTime, flyTime;
    public Vector3 positionTemp1, positionTemp2;
    public bool isLevelFly;

    public void Init(Vector3 target, CurrencyType currency, bool levelFly)
    {
        isLevelFly = levelFly;
        if (ImgIcon != null)
        {
            // An unlisted currency or an unassigned sprite gives null, and the icon then keeps the
            // sprite it already has.
            var sprite = currency switch
            {
                CurrencyType.Coin => SpriteCoin,
                CurrencyType.Energy => SpriteEnergy,
                CurrencyType.Diamond => SpriteDiamond,
                _ => null,
            };
            if (sprite != null) ImgIcon.Sprite = sprite;
        }
        upTime = GameRandom.Range(UpTimeMin, UpTimeMax);
        downTime = GameRandom.Range(DownTimeMin, DownTimeMax);
        stayTime = GameRandom.Range(StayTimeMin, StayTimeMax);
        flyTime = GameRandom.Range(FlyTimeMin, FlyTimeMax);
        float side = GameRandom.Range(50f, 100f);
        if (!(GameRandom.Value > 0.5f)) side = -side;
        var p = Transform.LocalPosition;
        // The peak lies halfway to the landing point: with side = -80 the icon rises to x - 40,
        // then lands at x - 80 at its starting height.
        positionTemp1 = p + new Vector3(side / 2, GameRandom.Range(100f, 200f), 0);
        positionTemp2 = p + new Vector3(side, 0, 0);
        var seq = Tweens.Sequence();
        seq.Append(Transform.TweenLocalPosition(positionTemp1, upTime));
        seq.Append(Transform.TweenLocalPosition(positionTemp2, downTime));
        seq.AppendInterval(stayTime);
        // Unlike the two hops, which are local to the parent, target is a world position.
        seq.Append(Transform.TweenPosition(target, flyTime));
        seq.AppendCallback(OnFlyFinished);
        seq.SetUnscaled();
    }

    void OnFlyFinished()
    {
        // The object may already have been destroyed when the sequence ends.
        if (SceneObject.IsAlive(Object)) SceneObject.Destroy(Object);
    }
}
