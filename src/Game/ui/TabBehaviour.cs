using Engine.Scene;

namespace Game;

/// <summary>
/// A strip of tabs: per tab a button drawn as selected, one drawn as not selected, and a page. The
/// HUD's placement tabs, the shop and the battle pass share it; they may override how a tab changes.
/// </summary>
public class TabBehaviour : Behaviour
{
    /// <summary>Per tab, the button drawn as selected.</summary>
    public SceneObject?[] tabButtons = [];

    /// <summary>Per tab, the button drawn as not selected.</summary>
    public SceneObject?[] tabUnselectedButtons = [];

    /// <summary>Per tab, its page.</summary>
    public SceneObject?[] tabContents = [];

    /// <summary>Per tab, a focus index kept for the screens; the strip does not read it.</summary>
    public int[] tabFocusIndexs { get; set; } = [];

    int tab;

    /// <summary>Index of the selected tab (0 at construction).</summary>
    public int currentTab => tab;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < tabContents.Length; i++)
        {
            if (tabContents[i] is { } c && c.ActiveSelf) { tab = i; return; }
        }
    }

    /// <summary>Selects a tab: its page and selected button show, every other tab is drawn as not selected.</summary>
    public void TabChanged(int index)
    {
        tab = index;
        // Every tab that has any part is visited, so that a strip with more pages than buttons never leaves two pages showing.
        int count = Math.Max(tabButtons.Length, Math.Max(tabUnselectedButtons.Length, tabContents.Length));
        for (int i = 0; i < count; i++)
        {
            OnTabChanging(i);
            if (i == index) ShowTab(i);
            else HideTab(i);
        }
    }

    /// <summary>The same as <see cref="TabChanged"/>.</summary>
    public void SetCurrentTab(int index) => TabChanged(index);

    /// <summary>Index of the selected tab.</summary>
    public int GetCurrentTabIndex() => tab;

    /// <summary>Called for every tab before it is shown or hidden.</summary>
    protected virtual void OnTabChanging(int index) { }

    /// <summary>Shows the tab's page and selected button and hides its unselected button.</summary>
    protected virtual void ShowTab(int index)
    {
        Set(tabContents, index, true);
        Set(tabButtons, index, true);
        Set(tabUnselectedButtons, index, false);
    }

    /// <summary>Hides the tab's page and selected button and shows its unselected button.</summary>
    protected virtual void HideTab(int index)
    {
        Set(tabContents, index, false);
        Set(tabButtons, index, false);
        Set(tabUnselectedButtons, index, true);
    }

    static void Set(SceneObject?[] objects, int index, bool active)
    {
        if (index >= 0 && index < objects.Length) objects[index]?.SetActive(active);
    }
}
