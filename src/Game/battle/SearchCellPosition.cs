namespace Game.RTS;

/// <summary>The key of a search cell: the world x and world z of its lower-left corner, in whole metres.</summary>
public readonly record struct SearchCellPosition(int x, int y);
