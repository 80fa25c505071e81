namespace Engine.Input;

/// <summary>Where input comes from: the window, a script of events, or nothing (headless).</summary>
public interface IInputSource
{
    /// <summary>Called once per frame at the start of the input phase; reports what happened since the last call.</summary>
    void Poll(InputFeed feed);
}
