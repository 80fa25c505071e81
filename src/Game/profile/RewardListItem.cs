using Engine.Scene;
using Engine.Ui;

namespace Game;

/// <summary>A reward row of the result and shop screens: its icon, a troop's portrait and its text; no behaviour of its own.</summary>
public class RewardListItem : Behaviour
{
    public Image? ImgIcon, ImgTroopIcon;
    public Text? TextName;
}
