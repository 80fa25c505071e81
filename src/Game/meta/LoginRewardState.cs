namespace Game;

/// <summary>Where one day of the login rewards stands.</summary>
public enum LoginCardState
{
    /// <summary>Taken on an earlier day.</summary>
    Claimed,
    /// <summary>Today's, not yet taken.</summary>
    Claimable,
    /// <summary>A later day's.</summary>
    Waiting,
}

/// <summary>One card of the login screen: the table index it shows and how.</summary>
/// <param name="Index">Index into the login reward table.</param>
/// <param name="State">Taken, today's or waiting.</param>
/// <param name="IsTomorrow">The large card previewing the reward after today's.</param>
/// <param name="IsLarge">Drawn as the large card.</param>
/// <param name="DayText">The label the caller chose (tomorrow's), or none for the day's own name.</param>
/// <param name="Shown">False for a card past the end of a short table.</param>
public readonly record struct LoginCard(int Index, LoginCardState State, bool IsTomorrow, bool IsLarge, string? DayText, bool Shown);

/// <summary>
/// What the seven-day login screen shows, worked out from the profile's two numbers, today's date and
/// the table's length: the seven cards (six small ones in table order and the large one), and whether
/// today's reward can be taken. One reward per calendar day, taken in table order, none missed.
/// </summary>
/// <param name="Times">Rewards taken so far.</param>
/// <param name="CanClaimToday">Today's reward can be taken now.</param>
/// <param name="Next">The table index the large card previews (past the table: the cards show the days in order).</param>
/// <param name="Cards">The cards in layout order; the last is the large card.</param>
public sealed record LoginRewardState(int Times, bool CanClaimToday, int Next, IReadOnlyList<LoginCard> Cards)
{
    /// <summary>The days of the screen: six small cards and the large one.</summary>
    public const int CardCount = 7;

    /// <summary>The claim button shows exactly when today's reward can be taken.</summary>
    public bool ShowGet => CanClaimToday;

    /// <summary>
    /// Today's reward can be taken when rewards are left in the table (at most seven) and today is later
    /// than the day of the last one taken. A clock set back to or before that day gives nothing until
    /// it passes that day again; a later day, however far, gives one reward.
    /// </summary>
    public static bool CanClaim(int times, DateTime lastClaimDay, DateTime today, int tableCount) =>
        times >= 0 && times < Math.Min(CardCount, tableCount) && today.Date > lastClaimDay.Date;

    /// <summary>The screen for the given profile values.</summary>
    public static LoginRewardState Of(int times, DateTime lastClaimDay, DateTime today, int tableCount)
    {
        bool claimable = CanClaim(times, lastClaimDay, today, tableCount);
        int next = claimable ? times + 1 : times;
        var cards = new LoginCard[CardCount];
        int small = 0;
        for (int c = 0; c < CardCount; c++)
        {
            if (c == next) cards[CardCount - 1] = Card(next, true, true, Texts.String_DayTomorrow);
            else
            {
                cards[small] = Card(c, false, small == CardCount - 1, null);
                small++;
            }
        }
        return new(times, claimable, next, cards);

        LoginCard Card(int index, bool tomorrow, bool large, string? dayText)
        {
            var state = index < times ? LoginCardState.Claimed : index == times && claimable ? LoginCardState.Claimable : LoginCardState.Waiting;
            return new(index, state, tomorrow, large, dayText, index < tableCount);
        }
    }

    /// <summary>The screen for the player's profile now.</summary>
    public static LoginRewardState Current() =>
        Of(UserData.LoginRewardTimes, UserData.LastLoginRewardData, Engine.Timing.WallClock.Now.Date, StaticDatas.LoginRewards.Count);
}
