namespace Game.RTS;

/// <summary>The place where the errors of unit commands would be shown to the player; the battle shows none.</summary>
public static class ErrorMessageHandler
{
    /// <summary>An error of a unit command: what went wrong, for which unit, with which target. Nothing is shown.</summary>
    public static void OnErrorMessage(RTSErrorMsg message, Actor? source, object? target)
    {
    }
}
