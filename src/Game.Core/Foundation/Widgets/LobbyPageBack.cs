using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>
/// The way back out of every lobby page and popup. A page gets a close control in its top-right corner and takes the
/// back key while it is open; a popup takes the back key with its own close call. The newest open page or popup takes
/// the key first, so the hub's quit question comes only from the bare lobby.
/// </summary>
public static class LobbyPageBack
{
    public static readonly Vector2 ButtonSize = new(72f, 64f);
    public const float Margin = 8f;

    /// <summary>The width a page's header leaves free at its right edge for the close control.</summary>
    public const float HeaderRoom = 88f;

    public const string ButtonName = "ButtonBack";

    /// <summary>The page's close control (drawn over the page, so it is added after the page is built) and its back key.</summary>
    public static Button AddToPage(Entity page, Action close)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(close);
        CloseOnBack(page, close);
        RectTransform rect = RectTransform.Of(page).CreateChild(ButtonName);
        rect.SetPlacement(Vector2.One, Vector2.One, Vector2.One, new Vector2(-Margin, -Margin), ButtonSize);
        Button button = UILook.Button(rect, UILook.DeclineColor, out Label label);
        label.Text = "X";
        button.OnClick.AddListener(close);
        return button;
    }

    /// <summary>The back key runs <paramref name="close"/> while <paramref name="popup"/> is shown.</summary>
    public static void CloseOnBack(Entity popup, Action close)
    {
        ArgumentNullException.ThrowIfNull(popup);
        ArgumentNullException.ThrowIfNull(close);
        popup.AddComponent<BackButton>().OnClick.AddListener(close);
    }
}
