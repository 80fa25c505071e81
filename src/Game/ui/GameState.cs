namespace Game;

/// <summary>The menu's state, the battle's outer state (there is no 4).</summary>
public enum GameState
{
    Init = 0,
    Ready = 1,
    Playing = 2,
    LevelUp = 3,
    Lost = 5,
}
