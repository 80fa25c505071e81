namespace Engine.Platform;

/// <summary>What the games service says about one saved game.</summary>
public sealed record CloudSaveSlot(string Name, bool IsOpen, TimeSpan TotalTimePlayed, string Description, DateTime? ModifiedUtc, long Length);

/// <summary>
/// The games service's saved games: sign in, then open a named slot, read its bytes and write new
/// ones with the played time and a description. Every answer comes on the main thread, a frame later.
/// </summary>
public interface ICloudSave
{
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's name and id, or empty.</summary>
    string PlayerName { get; }

    string PlayerId { get; }

    /// <summary>Signs in; <paramref name="done"/> gets 0 on success, another status otherwise.</summary>
    void SignIn(Action<int> done);

    void SignOut();

    /// <summary>Opens (creating when missing) the slot of that name; null when not signed in or the name is refused.</summary>
    void Open(string name, Action<CloudSaveSlot?> done);

    /// <summary>Reads the bytes of an open slot (empty for a new one); null on failure.</summary>
    void Read(CloudSaveSlot slot, Action<byte[]?> done);

    /// <summary>Writes the bytes of an open slot with the played time and a description; false on failure.</summary>
    void Write(CloudSaveSlot slot, byte[] data, TimeSpan totalTimePlayed, string description, Action<bool> done);
}
