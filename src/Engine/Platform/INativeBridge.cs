namespace Engine.Platform;

/// <summary>
/// The app's native part: named calls out, and JSON messages back to a named receiver of the game,
/// delivered on the main thread in the next frame.
/// </summary>
public interface INativeBridge
{
    /// <summary>Calls a native method by name; unknown names are logged and ignored.</summary>
    void Call(string method, params object?[] args);

    /// <summary>Lets the receiver of that name get the native part's messages (replacing an earlier one).</summary>
    void SetReceiver(string name, Action<string> onMessage);

    void RemoveReceiver(string name);
}
