/*
 * Keeps saved games as files on the local disk behind a sign-in that is itself only a small
 * remembered record. The constructor restores the last sign-in, and opening, reading or writing a
 * slot is refused while nobody is signed in. A caller opens a name to get a slot description, then
 * passes that slot to the read or write call. File work happens inside the call itself; only the
 * answer is posted to the next frame, so a callback never runs before the call that asked for it
 * returns.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Platform;

/// <summary>
/// Saved games kept in the data folder's <c>cloud/</c> folder: <c>NAME.bin</c> holds the bytes and
/// <c>NAME.meta.json</c> the played time and description; <c>account.json</c> remembers the sign-in.
/// Slot names are plain names (letters, digits, '_', '-', '.'), so that no name can leave the folder.
/// </summary>
public sealed class LocalCloudSave : ICloudSave
{
    /// <summary>The folder inside the data folder.</summary>
    public const string FolderName = "cloud";

    readonly string folder;
    readonly string accountPath;

    public LocalCloudSave(string dataFolder)
    {
        folder = Path.Combine(dataFolder, FolderName);
        accountPath = Path.Combine(folder, "account.json");
        var account = StandInFile.Load(accountPath, "CloudSave", static o => StandInShape.Fields(o, "", ("signedIn", FieldKind.Flag), ("playerId", FieldKind.Text), ("playerName", FieldKind.Text)));
        if (account != null && StandInFile.Bool(account["signedIn"]))
        {
            PlayerId = StandInFile.Str(account["playerId"]);
            PlayerName = StandInFile.Str(account["playerName"]);
            // The stored flag alone is not enough: with an empty player id the player counts as
            // signed out.
            IsSignedIn = PlayerId.Length > 0;
        }
    }

    /// <summary>The status the next sign-in answers (0 succeeds); tests set a failure here.</summary>
    public int SignInStatus { get; set; }

    public bool IsSignedIn { get; private set; }

    public string PlayerName { get; private set; } = "";

    public string PlayerId { get; private set; } = "";

    public void SignIn(Action<int> done)
    {
        // Copied now, so changing the property before the callback runs does not alter this
        // answer.
        int status = SignInStatus;
        // A repeated sign-in keeps the existing id and name, and a failing status leaves the
        // current sign-in as it was.
        if (status == 0 && !IsSignedIn)
        {
            IsSignedIn = true;
            PlayerId = "local-" + Guid.NewGuid().ToString("N")[..12];
            PlayerName = "Player";
            StandInFile.Save(accountPath, new JsonObject { ["signedIn"] = true, ["playerId"] = PlayerId, ["playerName"] = PlayerName }, "CloudSave");
        }
        Log.Info("CloudSave", status == 0 ? "signed in" : $"sign-in failed with status {status}");
        MainThreadQueue.PostNextFrame(() => done(status));
    }

    /// <summary>
    /// The saved record drops the id, so the next successful sign-in makes a new one. Slot files
    /// stay on disk and are not tied to an id.
    /// </summary>
    public void SignOut()
    {
        IsSignedIn = false;
        PlayerId = PlayerName = "";
        StandInFile.Save(accountPath, new JsonObject { ["signedIn"] = false }, "CloudSave");
    }

    /// <summary>True for a slot name that stays a plain file name inside the folder.</summary>
    public static bool IsValidName(string? name)
    {
        // Refusing a leading dot rules out "." and ".."; a separator fails the character test
        // below, so "a/b" is refused while "save_1.v2" passes.
        if (string.IsNullOrEmpty(name) || name.Length > 64 || name[0] == '.') return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>
    /// Answers null when refused. A valid name with no file yet still yields a slot, with length 0.
    /// </summary>
    public void Open(string name, Action<CloudSaveSlot?> done)
    {
        CloudSaveSlot? slot = null;
        if (!IsSignedIn) Log.Warning("CloudSave", $"cannot open '{name}': not signed in");
        else if (!IsValidName(name)) Log.Error("CloudSave", $"refused the saved-game name '{name}'");
        else slot = Describe(name);
        MainThreadQueue.PostNextFrame(() => done(slot));
    }

    CloudSaveSlot Describe(string name)
    {
        var data = DataPath(name);
        long length = File.Exists(data) ? new FileInfo(data).Length : 0;
        var meta = StandInFile.Load(MetaPath(name), "CloudSave", static o => StandInShape.Fields(o, "", ("playedMilliseconds", FieldKind.Integer), ("description", FieldKind.Text), ("modified", FieldKind.Text)));
        // Negative times become zero, and dividing by 1000.0 keeps the fraction: 90500 gives 90.5
        // seconds.
        var played = TimeSpan.FromSeconds(Math.Max(0, (double)StandInFile.Long(meta?["playedMilliseconds"]) / 1000.0));
        return new CloudSaveSlot(name, true, played, StandInFile.Str(meta?["description"]), StandInFile.Date(meta?["modified"]), length);
    }

    /// <summary>
    /// Null means refused or unreadable; an empty array means that nothing has been written under
    /// this name yet.
    /// </summary>
    public void Read(CloudSaveSlot slot, Action<byte[]?> done)
    {
        byte[]? bytes = null;
        if (Check(slot, "read"))
        {
            var data = DataPath(slot.Name);
            try { bytes = File.Exists(data) ? File.ReadAllBytes(data) : []; }
            catch (IOException ex) { Log.Error("CloudSave", $"could not read '{slot.Name}': {ex.Message}", ex); }
        }
        MainThreadQueue.PostNextFrame(() => done(bytes));
    }

    public void Write(CloudSaveSlot slot, byte[] data, TimeSpan totalTimePlayed, string description, Action<bool> done)
    {
        bool ok = false;
        if (Check(slot, "write"))
        {
            try
            {
                // The bytes go first: if this throws, the old metadata stays and the answer is
                // false. True needs the metadata save to succeed too.
                AtomicFile.WriteAllBytes(DataPath(slot.Name), data ?? []);
                ok = StandInFile.Save(MetaPath(slot.Name), new JsonObject
                {
                    ["playedMilliseconds"] = (long)Math.Max(0, totalTimePlayed.TotalMilliseconds),
                    ["description"] = description ?? "",
                    ["modified"] = StandInFile.DateText(WallClock.UtcNow),
                }, "CloudSave");
                Log.Info("CloudSave", $"wrote '{slot.Name}' ({(data ?? []).Length} bytes)");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("CloudSave", $"could not write '{slot.Name}': {ex.Message}", ex);
            }
        }
        MainThreadQueue.PostNextFrame(() => done(ok));
    }

    /// <summary>
    /// Repeats the tests of opening, because a slot can be held past a sign-out and its name
    /// becomes part of a path.
    /// </summary>
    bool Check(CloudSaveSlot slot, string what)
    {
        if (!IsSignedIn) { Log.Warning("CloudSave", $"cannot {what} '{slot.Name}': not signed in"); return false; }
        if (!IsValidName(slot.Name)) { Log.Error("CloudSave", $"refused the saved-game name '{slot.Name}'"); return false; }
        return true;
    }

    /// <summary>
    /// Expects a checked name. The suffixes keep slots apart from the sign-in record: "account"
    /// becomes account.bin and account.meta.json, never account.json.
    /// </summary>
    string DataPath(string name) => Path.Combine(folder, name + ".bin");

    string MetaPath(string name) => Path.Combine(folder, name + ".meta.json");
}
