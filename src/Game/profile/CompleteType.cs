/*
 * Keys that tell BattlePassQuestsManager.Check which kind of action to count.
 */
namespace Game;

/// <summary>What a battle-pass quest counts.</summary>
public enum CompleteType
{
    LoginDays = 0,
    SeeRewardVideo = 1,
    PassLevelTimes = 2,
    UseSkillTimes = 3,
    /// <summary>
    /// Reported by EarningHandler when a non-empty pile below MultiplyThreshold is paid directly.
    /// </summary>
    GetEarningsNormal = 4,
    GetEarningsVideo = 5,
    PassSandboxTimes = 6,
    PayDiamond = 7,
    UnlockTroop = 8,
    GetWinRewardVideo = 9,
    CoinSpinWheelVideo = 10,
}
