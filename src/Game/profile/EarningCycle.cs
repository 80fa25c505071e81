namespace Game;

/// <summary>
/// Where the idle earnings stand at one moment: the coins waiting, the start of the running cycle and
/// what the two bars show. Worked out from the profile's two numbers and the clock alone, so that the
/// widget and its tests read one rule.
/// </summary>
/// <param name="GrandTotalEarning">Coins waiting to be collected, never above the cap.</param>
/// <param name="LastEarningCycleTime">Start of the running cycle, in <see cref="MathUtils.GetCurrentTimeSecond"/> seconds.</param>
/// <param name="CycleFill">How far the running cycle is, 0 to 1 (the small bar).</param>
/// <param name="PileFill">The coins waiting against the cap, 0 to 1 (the big bar).</param>
public readonly record struct EarningCycle(int GrandTotalEarning, double LastEarningCycleTime, float CycleFill, float PileFill)
{
    /// <summary>The most coins that can wait.</summary>
    public static int Cap => GameDataManager.GetEarningMaxCoin();

    /// <summary>The pile from which collecting opens the multiplied-earnings screen instead of paying at once.</summary>
    public static int MultiplyThreshold => StaticDatas.EarningCoinPerCycle * StaticDatas.ShowMultiplicityEarningMinCycle;

    /// <summary>
    /// The earnings at <paramref name="now"/>: the whole cycles run since the cycle start add their coins
    /// (at most <see cref="StaticDatas.EarningMaxCycle"/> cycles, never past the cap) and the part of a
    /// cycle already run carries over. A clock that reads earlier than the cycle start (set back by hand
    /// or by a time change) restarts the cycle from now: the waiting coins stay and none are added.
    /// </summary>
    public static EarningCycle Advance(double now, double lastEarningCycleTime, int grandTotalEarning)
    {
        int cap = Math.Max(0, Cap);
        // A stored pile out of range (a damaged save) is brought back inside it rather than multiplied or paid as it is.
        int total = Math.Clamp(grandTotalEarning, 0, cap);
        float duration = StaticDatas.EarningCycleDuration;
        if (!double.IsFinite(lastEarningCycleTime) || now < lastEarningCycleTime || !(duration > 0))
            return new(total, now, 0f, Fill(total, cap));

        float cycles = (float)Math.Min((now - lastEarningCycleTime) / duration, StaticDatas.EarningMaxCycle);
        int whole = (int)cycles;
        double start = lastEarningCycleTime;
        if (whole > 0)
        {
            total = (int)Math.Min(cap, total + (long)whole * StaticDatas.EarningCoinPerCycle);
            start = now - (cycles - whole) * duration;
        }
        return new(total, start, cycles - whole, Fill(total, cap));
    }

    static float Fill(int total, int cap) => cap > 0 ? Math.Clamp(total / (float)cap, 0f, 1f) : 0f;

    /// <summary>The pile times a factor, in 64 bits and held to the largest balance, so a large pile cannot wrap round to a negative sum.</summary>
    public static int Multiplied(int pile, int factor) => (int)Math.Clamp((long)pile * factor, 0, int.MaxValue);
}
