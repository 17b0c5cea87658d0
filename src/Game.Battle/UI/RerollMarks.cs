using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Battle.UI;

/// <summary>
/// The small marks of the in-run pages' price buttons: the coin and ticket pictures, the ad-free mark, and the video
/// mark drawn as a play sign on a dark screen. Each fills the rectangle it is given.
/// </summary>
public static class RerollMarks
{
    public const string UiFolder = "SpriteData/Sprite_UI/";

    public static void Coin(RectTransform rect) => Picture(rect, "ui_icon_coin");

    public static void Ticket(RectTransform rect) => Picture(rect, "ui_icon_reroll_ticket");

    public static void AdFree(RectTransform rect) => Picture(rect, "ui_icon_ad_free");

    public static void Video(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UILook.Area(rect, Color.FromBytes(30, 30, 40), roundedCorners: true, raycast: false);
        Label play = UILook.Text(UILook.Fill(rect, "Play"), rect.Size.Y * 0.6f, TextAnchor.MiddleCenter, Color.White);
        play.Text = "▶";
    }

    private static void Picture(RectTransform rect, string name)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Image image = UILook.Area(rect, Color.White, raycast: false);
        image.Sprite = GameSprite.Load(UiFolder + name);
        image.PreserveAspect = true;
    }
}
