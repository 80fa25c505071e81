using Engine.Logging;
using Engine.Scene;

namespace Game;

/// <summary>
/// The frame of the discount offers: it shows a queue of offers one after another (each a
/// <see cref="DiscountPanel"/>, one per discount gift position) and runs a task once the last is closed.
/// It also carries, for one run of the queue, the player's choice on the offers' daily toggle.
/// </summary>
public class DiscountManagerPanel : Behaviour
{
    /// <summary>One offer panel per offer position.</summary>
    public DiscountPanel[] DiscountPanels = [];

    /// <summary>Offer positions still to show, in order.</summary>
    public readonly List<int> remainIndexs = [];

    Action? closeTask;

    /// <summary>Run once when the last offer closes; set after <see cref="Init"/>, which clears it.</summary>
    public Action? onCloseTask { get => closeTask; set => closeTask = value; }

    /// <summary>The player changed the daily toggle on one of the offers of this run.</summary>
    public bool UserChangedIsGiftPerDaily;

    /// <summary>The value the player chose; the later offers of the run take it over.</summary>
    public bool IsGiftPerDaily;

    /// <summary>Starts a run over the given offer positions, showing the first; positions without a panel are skipped.</summary>
    public void Init(List<int> indexs)
    {
        closeTask = null;
        UserChangedIsGiftPerDaily = false;
        remainIndexs.Clear();
        foreach (int i in indexs)
        {
            if (i >= 0 && i < DiscountPanels.Length && DiscountPanels[i] != null && !remainIndexs.Contains(i)) remainIndexs.Add(i);
            else if (!remainIndexs.Contains(i)) Log.Warning("DiscountManagerPanel", $"no discount offer at position {i}; skipped");
        }
        foreach (var p in DiscountPanels) p?.Object.SetActive(false);
        ShowFirst();
    }

    /// <summary>An offer was closed: the next one shows, or the frame closes and its task runs once.</summary>
    public void OnClose(int index)
    {
        remainIndexs.Remove(index);
        ShowFirst();
    }

    void ShowFirst()
    {
        if (remainIndexs.Count > 0)
        {
            Object.SetActive(true);
            var panel = DiscountPanels[remainIndexs[0]];
            panel.Object.SetActive(true);
            panel.Init(remainIndexs[0], this);
            return;
        }
        Object.SetActive(false);
        var task = closeTask;
        closeTask = null;
        task?.Invoke();
    }

    /// <summary>Hides the frame and its offers without running the close task (the menu leaves for a battle).</summary>
    public void Hide()
    {
        foreach (var p in DiscountPanels) p?.Release();
        remainIndexs.Clear();
        closeTask = null;
        Object.SetActive(false);
    }
}
