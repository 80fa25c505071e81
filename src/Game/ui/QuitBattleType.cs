namespace Game;

/// <summary>How the player left a battle.</summary>
public enum QuitBattleType
{
    InitiativeQuit = 0,
    Succeed = 1,
    Fail = 2,
}
