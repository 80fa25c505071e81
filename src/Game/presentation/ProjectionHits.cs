namespace Game;

/// <summary>Which debug rays the battle camera draws, and in which frame.</summary>
public enum DebugProjection { DISABLE = 0, IDENTITY = 1, ROTATED = 2 }

/// <summary>Which pair of frustum edges a projection measures against.</summary>
public enum ProjectionEdgeHits { TOP_BOTTOM = 0, LEFT_RIGHT = 1 }

/// <summary>The span that framed points cover on the projection plane, in world units along one axis of the camera.</summary>
public readonly record struct ProjectionHits(float Max, float Min)
{
    /// <summary>The span widened by a margin above <see cref="Max"/> and one below <see cref="Min"/> (world units).</summary>
    public ProjectionHits AddPadding(float maxPadding, float minPadding) => new(Max + maxPadding, Min - minPadding);
}
