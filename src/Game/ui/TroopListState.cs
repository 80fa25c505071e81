using System.Globalization;

namespace Game;

/// <summary>How a troop card of the collection shows its lock: owned, locked by level, or unlockable now.</summary>
public enum TroopListLock { Owned, Locked, Unlockable }

/// <summary>
/// What the troop collection shows for the chosen troop, worked out from the profile alone: the
/// diamond button and its price, the advert button and its count, or the line that says how the
/// troop is obtained. The screen and its tests read this one rule.
/// </summary>
/// <param name="Owned">The player owns the troop: nothing to unlock.</param>
/// <param name="DiamondButton">The troop can be bought for diamonds now.</param>
/// <param name="DiamondText">The diamond price on the button.</param>
/// <param name="VideoButton">The troop can be unlocked by watching adverts now.</param>
/// <param name="VideoText">The advert button's text: the adverts still needed, or "unlock now".</param>
/// <param name="UnlockLine">The line about how the troop is obtained shows.</param>
/// <param name="UnlockText">That line's text.</param>
public readonly record struct TroopListState(bool Owned, bool DiamondButton, string DiamondText, bool VideoButton, string VideoText, bool UnlockLine, string UnlockText)
{
    static readonly TroopListState Nothing = new(false, false, "", false, "", false, "");

    /// <summary>Works the unlock buttons and line of <paramref name="troop"/> out from the profile.</summary>
    public static TroopListState Evaluate(TroopInfo troop)
    {
        if (UserData.IsTroopUnlocked(troop.Id)) return Nothing with { Owned = true };
        // The collection names the level after the one that unlocks (the placement bar names that one itself).
        string levelLine = Format(Texts.String_UnlockLevel, troop.UnlockLevel + 1);
        switch (troop.UnlockType)
        {
            case TroopUnlockType.LevelAndMoney:
                return UserData.AdditionalLevel < troop.UnlockLevel
                    ? Nothing with { UnlockLine = true, UnlockText = levelLine }
                    : Nothing with { DiamondButton = true, DiamondText = troop.Diamond.ToString(CultureInfo.InvariantCulture) };
            case TroopUnlockType.LoginReward:
                return Nothing with { UnlockLine = true, UnlockText = GameDataManager.GetText(troop.UnlockDesc ?? "") };
            case TroopUnlockType.LevelAndADTimes:
                if (!UserData.IsTroopLevelUnlocked(troop.Id)) return Nothing with { UnlockLine = true, UnlockText = levelLine };
                int left = troop.UnlockADTimes - UserData.GetTroopVideoSeenCount(troop.Id);
                return Nothing with { VideoButton = true, VideoText = left > 1 ? Format(Texts.String_TotalADTimesUnlock, left) : Texts.String_UnlockNow };
            case TroopUnlockType.TotalADTimes:
                int remaining = UserData.GetTroopUnlockADTimes(troop.Id);
                return Nothing with { VideoButton = true, VideoText = remaining < 2 ? Texts.String_UnlockNow : Format(Texts.String_TotalADTimesUnlock, remaining) };
            case TroopUnlockType.ShopBuy:
                return Nothing with { UnlockLine = true, UnlockText = Texts.String_ShopBuyTips };
            case TroopUnlockType.BattlePass:
                return Nothing with { UnlockLine = true, UnlockText = Texts.String_BattlePassUnlockTips };
            default:
                return Nothing;
        }
    }

    /// <summary>The lock marks of a troop's card.</summary>
    public static TroopListLock LockOf(TroopInfo troop) =>
        UserData.IsTroopUnlocked(troop.Id) ? TroopListLock.Owned
        : UserData.IsTroopLevelUnlocked(troop.Id) ? TroopListLock.Unlockable
        : TroopListLock.Locked;

    static string Format(string pattern, int value) => string.Format(CultureInfo.InvariantCulture, pattern, value);
}
