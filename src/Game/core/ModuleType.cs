namespace Game.Quorin;

/// <summary>The game modules that open by level or progress.</summary>
public enum ModuleType
{
    Talent = 0,
    CommentGuide = 1,
    BattleTeamDeath = 2,
    BattlePass = 3,
    BattlePassQuests = 4,
}
