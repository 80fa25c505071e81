namespace Game;

/// <summary>A listener whose parameters do not match the others of its event.</summary>
public sealed class EventException(string message) : Exception(message);
