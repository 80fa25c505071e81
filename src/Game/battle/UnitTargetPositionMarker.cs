using System.Numerics;

namespace Game.RTS;

/// <summary>
/// A unit's reservation of the point it is heading for, registered in the search cell that holds
/// the point so that other units pick other destinations.
/// </summary>
public sealed class UnitTargetPositionMarker
{
    SearchCell? searchCell;
    Vector3 position;
    readonly float radius;
    bool enabled;
    readonly int layer = -1;
    readonly GridSearchManager gridSearchHandler;

    /// <summary>A disabled marker of a radius (metres) and a reservation layer (0 ground, 1 air) in a grid.</summary>
    public UnitTargetPositionMarker(float radius, int layer, GridSearchManager grid)
    {
        this.radius = radius;
        this.layer = layer;
        gridSearchHandler = grid;
    }

    /// <summary>The reserved point (world space).</summary>
    public Vector3 Position => position;

    /// <summary>The marker's radius in metres; the reservation test uses the asker's radius instead.</summary>
    public float Radius => radius;

    /// <summary>Whether the reservation counts.</summary>
    public bool Enabled => enabled;

    /// <summary>Only reservations of the same layer conflict.</summary>
    public int Layer => layer;

    /// <summary>The grid the marker registers in.</summary>
    public GridSearchManager Grid => gridSearchHandler;

    /// <summary>The cell the marker is listed in, or null.</summary>
    public SearchCell? SearchCell => searchCell;

    /// <summary>
    /// Turns the reservation on at a point or off. Off leaves the marker listed where it was; on
    /// moves it to the cell holding the point (it stays put when no cell holds it).
    /// </summary>
    public void Toggle(bool enable, Vector3 position)
    {
        enabled = enable;
        if (!enable) return;
        this.position = position;
        if (gridSearchHandler.TryGetSearchCell(position, out var cell) != RTSErrorMsg.none || cell == null) return;
        if (cell == searchCell) return;
        searchCell?.Remove(this);
        searchCell = cell;
        cell.Add(this);
    }
}
