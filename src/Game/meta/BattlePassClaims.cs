using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Game.Quorin;

namespace Game;

/// <summary>
/// What the battle pass pays out, booked the way every reward is: each claim books its rewards and
/// its claimed marks in one write of the profile, so that a kill during it leaves either the old
/// profile or the new one. The lists returned are copies, safe to keep in a gift bag while the pass
/// refills its own list.
/// </summary>
public static class BattlePassClaims
{
    const string Source = "BattlePassClaims";

    // The one-time rewards of a grade bought, waiting for the pass screen to show them with its claim.
    static readonly List<RewardInfo> untakenGradeRewards = [];

    static BattlePassClaims() => EngineHost.ShuttingDown += untakenGradeRewards.Clear;

    static BattlePassManager Pass => BattlePassManager.Instance;

    static int LevelCount => GameDataManager.NewbieBattlePassInfos?.Count ?? 0;

    /// <summary>The unclaimed rewards of one reached level over the owned grades, booked with the level marked claimed; empty when there is nothing.</summary>
    public static List<RewardInfo> ClaimLevel(int levelIndex)
    {
        var pass = Pass;
        // Only a reached level can be claimed: a row or preview of a level ahead offers nothing.
        if (levelIndex < 0 || levelIndex >= Math.Min(pass.NewbieBattlePassLevel, LevelCount)) return [];
        var rewards = pass.NewbieGetRewardByLevel(levelIndex).ToList();
        if (rewards.Count == 0) return rewards;
        using (UserData.HoldSaves())
        {
            pass.SetNewbieBattlePassGotReward(levelIndex);
            pass.NewbieDoReward(rewards);
            UserData.SaveUserData(false);
        }
        Log.Info(Source, $"level {levelIndex + 1} claimed: {rewards.Count} rewards");
        return rewards;
    }

    /// <summary>
    /// Every unclaimed reward of the reached levels, booked with those levels marked claimed; empty when
    /// there is nothing. Only the levels the rewards were gathered from are marked: a level reached by
    /// pass exp or levels inside the claim stays to be claimed, rather than marked and never paid.
    /// </summary>
    public static List<RewardInfo> ClaimAll()
    {
        var pass = Pass;
        int reached = Math.Min(pass.NewbieBattlePassLevel, LevelCount);
        var rewards = pass.NewbieGetAllReward().ToList();
        if (rewards.Count == 0) return rewards;
        using (UserData.HoldSaves())
        {
            for (int i = 0; i < reached; i++) pass.SetNewbieBattlePassGotReward(i);
            pass.NewbieDoReward(rewards);
            UserData.SaveUserData(false);
        }
        Log.Info(Source, $"levels 1 to {reached} claimed: {rewards.Count} rewards");
        return rewards;
    }

    /// <summary>
    /// Pays the one-time rewards of <paramref name="grade"/> the first time the grade is owned: pass
    /// levels at once, the others as pass rewards, kept to be shown. The grade is marked paid in the
    /// same write, so a replayed or restored purchase pays nothing again.
    /// </summary>
    public static void PayGradeRewards(int grade)
    {
        var pass = Pass;
        if (grade <= 0 || pass.NewbieBattlePassOnetimeRewardedGrades.Contains(grade)) return;
        var table = GameDataManager.NewbieBattlePassOnetimeRewards;
        var shown = new List<RewardInfo>();
        using (UserData.HoldSaves())
        {
            pass.NewbieBattlePassOnetimeRewardedGrades.Add(grade);
            if (table != null && grade < table.Count && table[grade] is { } rewards)
            {
                foreach (var r in rewards)
                {
                    if (r == null) continue;
                    if (r.Type == RewardType.BattlePassLevel) GameHelper.DoSendReward(r, "进阶战令", Vector3.Zero, false);
                    else shown.Add(r);
                }
                pass.NewbieDoReward(shown);
            }
            UserData.SaveUserData(false);
        }
        untakenGradeRewards.AddRange(shown);
        Log.Info(Source, $"grade {grade}: its one-time rewards paid");
    }

    /// <summary>The one-time grade rewards paid and not yet shown; taking them leaves none to show.</summary>
    public static List<RewardInfo> TakeGradeRewards()
    {
        var taken = untakenGradeRewards.ToList();
        untakenGradeRewards.Clear();
        return taken;
    }

    /// <summary>Shows on the reward screen the one-time grade rewards no pass screen took (the purchase came while none was listening).</summary>
    public static void ShowUntakenGradeRewards()
    {
        var rewards = TakeGradeRewards();
        if (rewards.Count > 0) ShopRewards.Show(GiftBag(rewards), null);
    }

    /// <summary>A gift bag of the rewards, for the reward screen.</summary>
    public static RewardInfo GiftBag(List<RewardInfo> rewards) => new() { Type = RewardType.GiftBag, Count = 1, GiftBagRewards = rewards };
}
