using Engine.Scene;

namespace Game;

/// <summary>Sits on a tank and finds the track simulator that drives it, so the tank's weapons and sounds can reach it.</summary>
public class TankController : Behaviour
{
    /// <summary>The tank's own track simulator, or none when the tank was built without one.</summary>
    public TrackSimulator? m_TrackSimulator;

    protected override void OnCreated() => m_TrackSimulator = GetComponent<TrackSimulator>();
}
