namespace Game;

/// <summary>The pool of positioned sound sources. The pool comes with the sound work.</summary>
public static class AudioManager
{
    /// <summary>Stops the pool and destroys its idle sources (when the battle is left).</summary>
    public static void CleanupAudioSources() => NotBuilt.Once("AudioManager.CleanupAudioSources (positioned sounds)");
}
