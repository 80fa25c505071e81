using Engine.Hosting;
using Engine.Scene;

namespace Game.Sound;

/// <summary>The battle's sound-effects manager. Its channels come with the sound work.</summary>
public class SoundFxManager : Behaviour
{
    public static SoundFxManager? instance;

    static SoundFxManager() => EngineHost.ShuttingDown += ResetStatics;

    protected override void OnCreated() => instance ??= this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
