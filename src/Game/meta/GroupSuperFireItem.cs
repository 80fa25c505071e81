using Engine.Scene;

namespace Game;

/// <summary>A special-strike item of the battle screen. The item comes with the shop work.</summary>
public class GroupSuperFireItem : Behaviour
{
}
