namespace Game.Quorin;

/// <summary>
/// One rewarded-advert request: what the asking screen wants done, and how far its video has got.
/// The marks are read and set on the main thread, except <see cref="RewardReported"/>, which the
/// network's thread sets when the reward report is handed over.
/// </summary>
internal sealed class RewardVideoRequest(Action<AdPlacementInfo?> reward, Action? end, Action<AdErrorInfo?>? fail, string tag, int mapId)
{
    public readonly Action<AdPlacementInfo?> Reward = reward;
    public readonly Action? End = end;
    public readonly Action<AdErrorInfo?>? Fail = fail;
    public readonly string Tag = tag ?? "";
    public readonly int MapId = mapId;
    public string strLevel = "";
    public string strMapId = "";

    /// <summary>The reward was handed to the main thread (it may not have run yet).</summary>
    public volatile bool RewardReported;

    /// <summary>The reward callback ran.</summary>
    public bool RewardPaid;

    /// <summary>The video closed: the game runs again and the end callback ran.</summary>
    public bool Closed;

    /// <summary>Nothing of this request is left to do.</summary>
    public bool Finished;
}
