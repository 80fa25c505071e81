namespace Game;

/// <summary>Starts the game's process again with the arguments it was started with.</summary>
public interface IProcessLauncher
{
    /// <summary>Starts the new process; the running one ends itself afterwards. A failure throws to the caller.</summary>
    void StartAgain();
}
