namespace Game;

/// <summary>One map of the map table. For now only its id, which the level records are kept under; the rest comes with the map table.</summary>
public sealed class BigMapInfo
{
    public int Id { get; set; }
}
