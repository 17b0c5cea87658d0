using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// The lobby's panel switcher: one panel per bottom button. Pressing the button of the open panel closes it;
/// pressing another switches to that one, so at most one panel is ever open. The button of the open panel is lit
/// (whoever opened or closed it), and the buttons' labels share one size, the size at which the longest fits.
/// </summary>
public sealed class UIMainLobbyBottomButtons : Component
{
    private int _lit = int.MinValue;
    private readonly LabelSizeGroup _labelSizes = new();

    /// <summary>One panel per bottom button, in button order; an entry may be empty.</summary>
    public Entity?[] Panels { get; set; } = [];

    /// <summary>The bottom buttons' backgrounds, in button order: the one of the open panel is lit.</summary>
    public Image?[] Backgrounds { get; set; } = [];

    public Color LitColor { get; set; } = UILook.ConfirmColor;

    public Color UnlitColor { get; set; } = UILook.DeclineColor;

    /// <summary>The buttons' labels, drawn at one size.</summary>
    public Label[] Labels
    {
        get => _labelSizes.Labels;
        set => _labelSizes.Labels = value;
    }

    /// <summary>The index of the lit button, or -1 when no bottom button's panel is open.</summary>
    public int LitIndex => _lit < 0 ? -1 : _lit;

    protected override void Start() => CloseAll();

    protected override void Update()
    {
        RefreshLit();
        _labelSizes.Update();
    }

    public void CloseAll()
    {
        foreach (Entity? panel in Panels)
        {
            if (panel.IsAlive())
                panel.SetActive(false);
        }
        RefreshLit();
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
        RefreshLit();
    }

    /// <summary>The first open panel, or none.</summary>
    public LobbyPanel? OpenedPanel => GetOpenedPanelIndex() is int open and >= 0 ? (LobbyPanel)open : null;

    /// <summary>Opens the panel, or closes it when it is the open one.</summary>
    public void OpenOrTogglePanel(LobbyPanel panel) => OpenOrTogglePanel((int)panel);

    /// <summary>Lights the button of the open panel; the side pages' panels have no button, so none is lit for them.</summary>
    private void RefreshLit()
    {
        int open = GetOpenedPanelIndex();
        int lit = open < Backgrounds.Length ? open : -1;
        if (lit == _lit)
            return;
        _lit = lit;
        for (int i = 0; i < Backgrounds.Length; i++)
        {
            if (Backgrounds[i] is { } background && background.IsAlive())
                background.Color = i == lit ? LitColor : UnlitColor;
        }
    }
}
