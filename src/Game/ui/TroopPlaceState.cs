namespace Game;

/// <summary>
/// What a troop button of the placement bar shows and does, worked out from the profile alone, so
/// that the button and its tests read one rule.
/// </summary>
/// <param name="Situation">The situation the troop is in.</param>
/// <param name="IsLocked">The player does not own the troop.</param>
/// <param name="IsTrial">A trial is offered or running for a troop the player is about to get anyway.</param>
/// <param name="IsCompletelyLocked">Locked with no trial: the bar never gives it the focus.</param>
/// <param name="RunningTrial">Usable through a running trial of the current mode.</param>
/// <param name="IsNoCoinBuy">Usable, normal mode, and the coins do not cover the price.</param>
/// <param name="IsShopBuy">Sold in the shop.</param>
/// <param name="IsNoDiamondUnlock">Unlockable for diamonds, and the diamonds are short.</param>
/// <param name="UnlockText">The locked line (out of reach), or empty.</param>
public readonly record struct TroopPlaceState(TroopPlaceSituation Situation, bool IsLocked, bool IsTrial, bool IsCompletelyLocked,
    bool RunningTrial, bool IsNoCoinBuy, bool IsShopBuy, bool IsNoDiamondUnlock, string UnlockText)
{
    public bool IsDiamondUnlock => Situation == TroopPlaceSituation.DiamondUnlock;
    public bool IsADUnlock => Situation == TroopPlaceSituation.AdvertUnlock;

    /// <summary>True when a trial of the troop runs in the given mode.</summary>
    public static bool IsTrialTroop(int id, bool sandbox) => sandbox ? UserData.IsSandBoxTroopTrail(id) : UserData.IsTroopTrail(id);

    /// <summary>Works the state of a troop out from the profile, in the given mode.</summary>
    public static TroopPlaceState Evaluate(TroopInfo troop, bool sandbox)
    {
        bool locked = !UserData.IsTroopUnlocked(troop.Id);
        bool levelMet = locked && UserData.IsTroopLevelUnlocked(troop.Id);
        bool trial = locked && !levelMet && (UserData.IsTroopNextLevelUnlock(troop.Id) || UserData.IsTroopTomorrowUnlock(troop.Id));
        bool completelyLocked = locked && !trial;
        if (!locked || IsTrialTroop(troop.Id, sandbox))
        {
            bool noCoin = !sandbox && UserData.Coin < troop.Price;
            return new(TroopPlaceSituation.Usable, locked, trial, completelyLocked, locked, noCoin, false, false, "");
        }
        if (trial) return new(TroopPlaceSituation.TrialOffer, locked, trial, completelyLocked, false, false, false, false, "");
        // A troop without an unlock rule of its own is never unlocked by adverts (nothing would count
        // them), so once its level is reached it still shows how it is obtained.
        if (!levelMet || troop.UnlockType is TroopUnlockType.ShopBuy or TroopUnlockType.None)
        {
            string text = troop.UnlockType switch
            {
                TroopUnlockType.LevelAndMoney or TroopUnlockType.LevelAndADTimes => Format(Texts.String_LevelUnlock, troop.UnlockLevel),
                TroopUnlockType.TotalADTimes => Format(Texts.String_TotalADTimesUnlock, UserData.GetTroopUnlockADTimes(troop.Id)),
                TroopUnlockType.BattlePass => Texts.String_BattlePassUnlockTips,
                TroopUnlockType.ShopBuy => Texts.String_ShopBuyTips,
                _ => GameDataManager.GetText(troop.UnlockDesc ?? ""),
            };
            return new(TroopPlaceSituation.OutOfReach, locked, trial, completelyLocked, false, false, troop.UnlockType == TroopUnlockType.ShopBuy, false, text);
        }
        if (troop.UnlockType == TroopUnlockType.LevelAndMoney)
            return new(TroopPlaceSituation.DiamondUnlock, locked, trial, completelyLocked, false, false, false, UserData.Diamond < troop.Diamond, "");
        return new(TroopPlaceSituation.AdvertUnlock, locked, trial, completelyLocked, false, false, false, false, "");
    }

    static string Format(string pattern, int value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, value);
}
