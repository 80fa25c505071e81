using Engine.Rendering;

namespace Game;

/// <summary>
/// The level editor's authored settings: the armies to edit and the editor's colours, timings and grid.
/// Kept as data only; the game itself reads none of it.
/// </summary>
public sealed class LevelData
{
    public List<EnemyArmyLevel> levels = [];
    public int armyToEdit;
    /// <summary>Sprite paths of the editor's own enemy pictures.</summary>
    public List<string> customEnemyImages = [];
    public bool customImages;
    public float spawnDelay;
    public bool grid;
    public Color buttonHighlight, tileColor, invalidPosition, removeColor, eraseButtonColor, selectedPanelColor, borderColor;
    public float demoCharacterAlpha, buttonEffectTime, checkRange;
    public int rotationStep, placeRange, gridSize, snappingKey;
    public bool spreadUnits;
}
