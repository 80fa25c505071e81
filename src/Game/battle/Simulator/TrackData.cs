using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Simulator;

/// <summary>One animated track: its rollers, the one spinning wheel body it takes its speed from, and its belt.</summary>
public class BaseTrackData
{
    /// <summary>Rollers whose models spin with the track.</summary>
    public UpperWheelData[] upperWheelDataArray = [];

    /// <summary>The wheel body whose spin sets the track's speed.</summary>
    public Rigidbody? suspendedWheel;

    /// <summary>The belt's renderer, or none.</summary>
    public MeshRenderer? trackMeshRenderer;

    /// <summary>Where the belt's "_MainTex" and "_BumpMap" texture offsets have scrolled to, each in [0, 1).</summary>
    public Vector2 TextureOffset { get; internal set; }
}

/// <summary>The left animated track.</summary>
public class LeftTrackData : BaseTrackData;

/// <summary>The right animated track.</summary>
public class RightTrackData : BaseTrackData;
