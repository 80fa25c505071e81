using Engine.Hosting;
using Engine.Platform;

namespace Game;

/// <summary>
/// The phone's haptic pulses: a request of a strength waits in <see cref="ShakeType"/> until the next
/// <see cref="DoShake"/>, which plays it when the player's vibration setting is on and consumes it either way.
/// </summary>
public static class ShakeManager
{
    /// <summary>The pulse waiting: 0 none, 1 light, 2 medium, 3 heavy.</summary>
    public static int ShakeType;

    static ShakeManager() => EngineHost.ShuttingDown += () => ShakeType = 0;

    static bool Enabled => GameMenu.Instance?.EnableShake ?? UserData.EnableShake;

    /// <summary>Asks for a light pulse (only while vibration is on).</summary>
    public static void LightShake() { if (Enabled) ShakeType = 1; }

    /// <summary>Asks for a medium pulse (only while vibration is on).</summary>
    public static void MediumShake() { if (Enabled) ShakeType = 2; }

    /// <summary>Asks for a heavy pulse (only while vibration is on).</summary>
    public static void HeavyShake() { if (Enabled) ShakeType = 3; }

    /// <summary>Plays the pulse waiting, if vibration is still on, and clears the request.</summary>
    public static void DoShake()
    {
        int type = ShakeType;
        ShakeType = 0;
        if (!Enabled || type <= 0 || !EngineHost.IsRunning) return;
        PlatformServices.Haptics.Play(type >= 3 ? HapticStrength.Heavy : type == 2 ? HapticStrength.Medium : HapticStrength.Light);
    }
}
