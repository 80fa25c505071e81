namespace Game;

/// <summary>
/// The wheel's decisions in one pure place: which table and advert an opener gets, which slot a
/// random value draws, how long a spin lasts and where it stops, and which slot sits under the pointer.
/// </summary>
public static class SpinWheelRules
{
    /// <summary>
    /// The prize table an opener spins, or none for an opener that has no wheel (a level's win bonus
    /// has no table, and an origin the game does not know gets none rather than the last one's).
    /// </summary>
    public static SpinWheelType? TypeOf(SpinOrigin origin) => origin switch
    {
        SpinOrigin.LevelWin => SpinWheelType.WinBonusSpinWheel,
        SpinOrigin.MainUI => SpinWheelType.RollBonus,
        SpinOrigin.SuperFire or SpinOrigin.EnergyAdd => SpinWheelType.EnergyBonus,
        SpinOrigin.PlaceTroop or SpinOrigin.CoinAdd or SpinOrigin.Formation => SpinWheelType.CoinBonus,
        _ => null,
    };

    /// <summary>The advert kind a spin of this opener asks for, or none when its spin button does nothing.</summary>
    public static VideoType? AdvertKind(SpinOrigin origin) => origin switch
    {
        SpinOrigin.MainUI or SpinOrigin.PlaceTroop or SpinOrigin.Formation or SpinOrigin.CoinAdd => VideoType.Normal,
        SpinOrigin.SuperFire or SpinOrigin.EnergyAdd => VideoType.Energy,
        _ => null,
    };

    /// <summary>The sum of the slots' weights.</summary>
    public static double TotalWeight(IReadOnlyList<RewardItem> slots)
    {
        double total = 0;
        for (int i = 0; i < slots.Count; i++) total += Math.Max(0, slots[i].Prob);
        return total;
    }

    /// <summary>
    /// The slot a random value <paramref name="r"/> in [0, total weight] draws: the first slot whose
    /// running sum of weights reaches r. A slot of weight 0 is never drawn, not even at r = 0 or on the
    /// boundary below it; a value past the sum (rounding) draws the last slot that has a weight.
    /// </summary>
    public static int Draw(IReadOnlyList<RewardItem> slots, double r)
    {
        double cumulative = 0;
        int lastWeighted = -1;
        for (int i = 0; i < slots.Count; i++)
        {
            float w = slots[i].Prob;
            if (!(w > 0)) continue;
            lastWeighted = i;
            cumulative += w;
            if (r <= cumulative) return i;
        }
        return Math.Max(0, lastWeighted);
    }

    /// <summary>Degrees each slot takes: 360 over the slot count in whole degrees (0 for none).</summary>
    public static float AnglePerItem(int slotCount) => slotCount <= 0 ? 0 : 360 / slotCount;

    /// <summary>
    /// The wheel's angle (degrees, counter-clockwise) at which slot <paramref name="selected"/> stops
    /// under the pointer after <paramref name="speed"/> whole turns per second for <paramref name="seconds"/>.
    /// </summary>
    public static float StopAngle(float anglePerItem, int selected, int speed, int seconds) =>
        anglePerItem * selected + speed * seconds * 360;

    /// <summary>The slot under the pointer (at the top) when the wheel stands at <paramref name="wheelAngle"/> degrees.</summary>
    public static int SliceUnderPointer(float wheelAngle, float anglePerItem, int slotCount)
    {
        if (slotCount <= 0 || anglePerItem <= 0) return 0;
        int i = (int)MathF.Round(wheelAngle / anglePerItem) % slotCount;
        return i < 0 ? i + slotCount : i;
    }

    /// <summary>Distance in degrees between two angles, 0 to 180.</summary>
    public static float AngleDistance(float a, float b)
    {
        float d = (a - b) % 360;
        if (d < 0) d += 360;
        return d > 180 ? 360 - d : d;
    }
}
