using Ondravel.Engine;

/// <summary>
/// The lobby's panel switcher: one panel per bottom button. Pressing the button of the open panel closes it;
/// pressing another switches to that one, so at most one panel is ever open.
/// </summary>
public sealed class UIMainLobbyBottomButtons : Component
{
    /// <summary>One panel per bottom button, in button order; an entry may be empty.</summary>
    public Entity?[] Panels { get; set; } = [];

    protected override void Start() => CloseAll();

    public void CloseAll()
    {
        foreach (Entity? panel in Panels)
        {
            if (panel.IsAlive())
                panel.SetActive(false);
        }
    }

    /// <summary>The index of the first open panel, or -1.</summary>
    public int GetOpenedPanelIndex()
    {
        for (int i = 0; i < Panels.Length; i++)
        {
            if (Panels[i] is { } panel && panel.IsAlive() && panel.ActiveSelf)
                return i;
        }
        return -1;
    }

    public void OpenOrTogglePanel(int index)
    {
        int opened = GetOpenedPanelIndex();
        CloseAll();
        if (index != opened && index >= 0 && index < Panels.Length && Panels[index] is { } panel && panel.IsAlive())
            panel.SetActive(true);
    }
}
