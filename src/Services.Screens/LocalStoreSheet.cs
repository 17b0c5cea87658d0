using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Services.Store;
using static Ondravel.Engine.UI.WidgetBuilder;

namespace Ondravel.Services.Screens;

/// <summary>
/// The local store's purchase sheet: a panel rising from the bottom over every screen, as a phone's payment sheet
/// does, with the store's name and its "Sandbox" mark, the product's title and price, and four buttons: Buy, Pay
/// later, Fail and Cancel. Nothing behind it can be pressed while it is up, and the back key cancels it, as a
/// phone's back key cancels its payment sheet.
/// </summary>
internal sealed class LocalStoreSheet : Component, IServiceScreen, IBackKeyTarget
{
    /// <summary>Above the game's overlay and its popups, as the store's own screen is.</summary>
    public const int SortOrder = 5000;

    private const float SheetHeight = 560f;

    private static readonly Color s_backdrop = new(0f, 0f, 0f, 0.55f);
    private static readonly Color s_sheetColor = Color.FromBytes(246, 246, 250);
    private static readonly Color s_ink = Color.FromBytes(28, 28, 36);
    private static readonly Color s_muted = Color.FromBytes(110, 110, 124);
    private static readonly Color s_buyColor = Color.FromBytes(28, 110, 230);
    private static readonly Color s_quietButton = Color.FromBytes(226, 226, 234);
    private static readonly Color s_sandboxColor = Color.FromBytes(232, 140, 24);

    private LocalStore? _store;

    public static LocalStoreSheet Open(LocalStore store, StoreProduct product, LocalStoreItem? item)
    {
        Canvas canvas = Canvas.Create("LocalStoreSheet", SortOrder);
        SceneManager.KeepAcrossLoads(canvas.Entity);
        LocalStoreSheet sheet = canvas.Entity.AddComponent<LocalStoreSheet>();
        sheet._store = store;
        sheet.Build(canvas.RectTransform, item?.Title ?? product.Id, product.Metadata.LocalizedPriceString, product.Id);
        return sheet;
    }

    public bool OnBackKey()
    {
        _store?.Choose(LocalStoreChoice.Cancel);
        return true;
    }

    public void Close()
    {
        _store = null;
        if (!Entity.IsDestroyed)
            Entity.Destroy();
    }

    private void Build(RectTransform root, string title, string price, string storeId)
    {
        // The backdrop takes every press, so the game behind waits for the sheet.
        Area(root.CreateChild("Backdrop", stretch: true), s_backdrop, null, raycast: true);

        // The sheet reaches below the screen's edge, so only its upper corners show rounded.
        RectTransform sheet = Pinned(root, "Sheet", new Vector2(0.5f, 0f), new Vector2(0f, -30f), new Vector2(UIScreen.ReferenceWidth, SheetHeight + 30f));
        Area(sheet, s_sheetColor, UISprite.RoundedRectangle(32), raycast: false);

        Area(Pinned(sheet, "Grip", new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(80f, 8f)), s_quietButton, UISprite.RoundedRectangle(4), raycast: false);

        Label store = Text(Pinned(sheet, "Store", new Vector2(0f, 1f), new Vector2(36f, -40f), new Vector2(400f, 44f)), 30f, TextAnchor.MiddleLeft, s_ink);
        store.Text = "Local Store";
        RectTransform badge = Pinned(sheet, "Sandbox", new Vector2(1f, 1f), new Vector2(-36f, -42f), new Vector2(170f, 44f));
        Area(badge, s_sandboxColor, UISprite.RoundedRectangle(12), raycast: false);
        Label badgeText = Text(badge.CreateChild("Label", stretch: true), 26f, TextAnchor.MiddleCenter, Color.White);
        badgeText.Text = "Sandbox";

        Area(Pinned(sheet, "Rule", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(UIScreen.ReferenceWidth - 72f, 2f)), s_quietButton, null, raycast: true);

        Label name = Text(Pinned(sheet, "Title", new Vector2(0f, 1f), new Vector2(36f, -120f), new Vector2(460f, 90f)), 34f, TextAnchor.MiddleLeft, s_ink);
        name.Text = title;
        name.WordWrap = true;
        Label cost = Text(Pinned(sheet, "Price", new Vector2(1f, 1f), new Vector2(-36f, -120f), new Vector2(180f, 90f)), 40f, TextAnchor.MiddleRight, s_ink);
        cost.Text = price.Length > 0 ? price : "---";
        Label id = Text(Pinned(sheet, "StoreId", new Vector2(0f, 1f), new Vector2(36f, -212f), new Vector2(UIScreen.ReferenceWidth - 72f, 36f)), 20f, TextAnchor.MiddleLeft, s_muted);
        id.Text = storeId;
        Label note = Text(Pinned(sheet, "Note", new Vector2(0f, 1f), new Vector2(36f, -250f), new Vector2(UIScreen.ReferenceWidth - 72f, 36f)), 22f, TextAnchor.MiddleLeft, s_muted);
        note.Text = "Test purchase: no money is taken.";

        Button(sheet, "Buy", new Vector2(0f, -300f), new Vector2(UIScreen.ReferenceWidth - 72f, 88f), s_buyColor, Color.White, LocalStoreChoice.Buy);
        float third = (UIScreen.ReferenceWidth - 72f - 32f) / 3f;
        float left = -(third + 16f);
        Button(sheet, "Pay later", new Vector2(left, -408f), new Vector2(third, 76f), s_quietButton, s_ink, LocalStoreChoice.PayLater);
        Button(sheet, "Fail", new Vector2(0f, -408f), new Vector2(third, 76f), s_quietButton, s_ink, LocalStoreChoice.Fail);
        Button(sheet, "Cancel", new Vector2(-left, -408f), new Vector2(third, 76f), s_quietButton, s_ink, LocalStoreChoice.Cancel);
    }

    private void Button(RectTransform parent, string text, Vector2 offset, Vector2 size, Color back, Color ink, LocalStoreChoice choice)
    {
        RectTransform rect = Pinned(parent, text, new Vector2(0.5f, 1f), offset, size);
        rect.Pivot = new Vector2(0.5f, 1f);
        Image image = Area(rect, back, UISprite.RoundedRectangle(18), raycast: true);
        Button button = rect.Entity.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => _store?.Choose(choice));
        Label label = Text(rect.CreateChild("Label", stretch: true), 32f, TextAnchor.MiddleCenter, ink);
        label.Text = text;
    }
}
