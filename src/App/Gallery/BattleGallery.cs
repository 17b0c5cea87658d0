/*
 * Builds one canvas of gallery pages from four battle asset lists, once Open has registered Build
 * as a scene and loaded it. Build sorts entries onto pages by key prefix and by the data they
 * hold, labels them through Number or Words, and hands them to the grid that Page returns. Page
 * also records each page and title in the pager, in creation order. The bars come last, because
 * the top one numbers the titles and needs their final count. A list that is null leaves out the
 * sections built from it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.Art;

namespace Ondravel.App.Gallery;

/// <summary>
/// The battle gallery ("--scene battle-gallery"): every enemy kind, shot, blast, hazard, zone, satellite, shield,
/// pickup and land type of the art lists, side by side and labelled, at the size a run draws them, animated by their
/// own controllers or frames, on pages that turn by themselves or by key (<see cref="BattleGalleryPager"/>). Blasts,
/// zones and satellites carry a ring where their hit area ends. Everything shown comes from the lists, so a kind the
/// generator adds appears here without a change.
/// </summary>
public static class BattleGallery
{
    public const string SceneName = "BattleGallery";

    /// <summary>
    /// Handed to each page's grid; larger than the 64-high title strip made in Bar, so the two must
    /// be changed together.
    /// </summary>
    private const float Top = 80f;

    private static readonly Color s_background = Color.FromBytes(20, 18, 26);
    private static readonly Color s_titleText = Color.FromBytes(245, 240, 230);
    private static readonly Color s_hintText = Color.FromBytes(200, 194, 214);
    private static readonly Color s_strip = new(0.04f, 0.03f, 0.06f, 0.88f);

    public static void Open()
    {
        SceneManager.Register(SceneName, Build);
        SceneManager.Load(SceneName);
    }

    public static void Build(Scene scene)
    {
        BattleAssetList? enemies = BattleAssetLists.Load(BattleAssetLists.Enemies);
        BattleAssetList? magic = BattleAssetLists.Load(BattleAssetLists.Magic);
        BattleAssetList? field = BattleAssetLists.Load(BattleAssetLists.Field);
        BattleAssetList? pickups = BattleAssetLists.Load(BattleAssetLists.Pickups);

        Canvas canvas = Canvas.Create("Battle gallery");
        RectTransform root = canvas.RectTransform;
        root.Entity.AddComponent<Image>().Color = s_background;
        var pager = root.Entity.AddComponent<BattleGalleryPager>();
        // The run's first land lies under the pages of creatures and magic, as in a run.
        BattleAssetEntry? firstLand = field?.WithPrefix("Land").FirstOrDefault();

        if (enemies is not null || pickups is not null)
        {
            BattleGalleryGrid page = Page(root, pager, "Enemies and pickups", firstLand);
            if (enemies is not null)
            {
                page.Heading("Enemy kinds: walking, then a death (1 to 4)");
                // An entry with death pictures counts as a creature. The hazards page takes the
                // entries with none, so between them the two filters place each enemy entry
                // exactly once.
                page.Cells(enemies.Entries.Where(static e => e.Paths("deaths").Count > 0)
                    .Select(static e => new BattleGalleryItem(e, Number(e.Key) + " " + e.Look, CyclesDeaths: true)).ToList(), 4, 140f);
            }
            if (pickups is not null)
            {
                page.Heading("Pickups, their appear and use sparkles");
                // Removes the "Item_" part before splitting, so the label holds only the pickup's
                // own words.
                page.Cells(pickups.Entries.Select(static e => new BattleGalleryItem(e, Words(e.Key.Replace("Item_", "", StringComparison.Ordinal)))).ToList(), 5, 110f);
            }
        }

        if (magic is not null)
        {
            BattleGalleryGrid shots = Page(root, pager, "Shots (flying right)", firstLand);
            shots.Heading("Ally shots by kind");
            // IsShot keeps hit and smoke entries out, as they have their own section below. The
            // label uses the entry's name and falls back to its key when it has none.
            shots.Cells(magic.Entries.Where(static e => IsShot(e.Key))
                .Select(static e => new BattleGalleryItem(e, Number(e.Key) + " " + Words(e.Name ?? e.Key))).ToList(), 3, 112f);
            shots.Heading("Hit sparks, smoke and spirits");
            shots.Cells(Keyed(magic, "BulletHit", "BulletSmoke", "Spirit"), 4, 100f);

            // Three to a row, so the longer names fit; the page title stands for the heading.
            BattleGalleryGrid blasts = Page(root, pager, "Blasts (ring: struck area)", firstLand);
            blasts.Cells(magic.WithPrefix("Blast").Select(static e => new BattleGalleryItem(e, Number(e.Key) + " " + Words(e.Name ?? e.Key))).ToList(),
                3, 190f);
        }

        if (enemies is not null || magic is not null)
        {
            BattleGalleryGrid hazards = Page(root, pager, "Hazards (ring: struck area)", firstLand);
            if (enemies is not null)
            {
                hazards.Heading("The void and the void zone");
                // The opposite of the creature filter on the first page: a new enemy entry without
                // death pictures lands here, under the void heading.
                hazards.Cells(enemies.Entries.Where(static e => e.Paths("deaths").Count == 0)
                    .Select(static e => new BattleGalleryItem(e, Number(e.Key) + " " + e.Look)).ToList(), 2, 274f);
            }
            if (magic is not null)
            {
                hazards.Heading("Enemy blasts");
                hazards.Cells(magic.WithPrefix("Explosion").Select(static e => new BattleGalleryItem(e, "Blast " + Number(e.Key))).ToList(), 3, 227f);
            }
        }

        if (magic is not null)
        {
            BattleGalleryGrid zones = Page(root, pager, "Zones (ring: struck area)", firstLand);
            zones.Heading("Zones, the frost area, the meteor's fall");
            // A zone is recognised by its data, not its key: it needs both a collider radius and a
            // first picture from the Sprite_Zone folder. A missing picture makes the comparison
            // null == true, which is false, so that entry is left out.
            List<BattleGalleryItem> zoneItems = magic.Entries
                .Where(static e => e.ColliderRadius is not null && e.FirstPicture?.Contains("/Sprite_Zone/", StringComparison.Ordinal) == true)
                .Select(static e => new BattleGalleryItem(e, Words(e.Key))).ToList();
            // Added by hand, since it is found by key and not by the zone filter; the "Fx" section
            // on the next page skips this key in return.
            if (magic.Find("FxMeteor") is { } meteor)
                zoneItems.Add(new BattleGalleryItem(meteor, "Meteor fall"));
            zones.Cells(zoneItems, 3, 250f);

            BattleGalleryGrid orbit = Page(root, pager, "Satellites, shields and strikes", firstLand);
            orbit.Heading("Satellites (ring: struck area)");
            orbit.Cells(Keyed(magic, "Satellite"), 4, 140f);
            orbit.Heading("Shield by charges");
            orbit.Cells(magic.WithPrefix("Shield").Select(static e => new BattleGalleryItem(e, Number(e.Key))).ToList(), 6, 155f);
            orbit.Heading("Strike and field effects");
            // The slice drops the two letters of "Fx" before the label is split into words; the
            // prefix test guarantees they are there.
            orbit.Cells(magic.Entries.Where(static e => e.Key.StartsWith("Fx", StringComparison.Ordinal) && e.Key != "FxMeteor")
                .Select(static e => new BattleGalleryItem(e, Words(e.Key[2..]))).ToList(), 4, 170f);
        }

        if (field is not null)
        {
            foreach (BattleAssetEntry land in field.WithPrefix("Land"))
                LandPage(root, pager, land);
            WeatherPage(root, pager, field, magic);
        }

        // Must follow the last Page call: a page added later would have no number, and the totals
        // already written would be too low.
        Bar(root, pager, top: true);
        Bar(root, pager, top: false);
    }

    private static void LandPage(RectTransform root, BattleGalleryPager pager, BattleAssetEntry land)
    {
        // The heading below spells this scale out as text, so change both together.
        const float Thumbnail = 0.42f;
        IReadOnlyList<string> pieces = land.Paths("pieces");
        // On the plain background, so each piece's edges show.
        BattleGalleryGrid page = Page(root, pager, "Land " + Number(land.Key), null);
        page.Heading("Ground and " + pieces.Count.ToString(CultureInfo.InvariantCulture) + " pieces, at 0.42 of run size");
        var items = new List<BattleGalleryItem>();
        // FramesInstead gives the picture to show, so one land entry can serve as the source of
        // many cells: its ground, then one per piece.
        if (land.Text("ground") is { } ground)
            items.Add(new BattleGalleryItem(land, "Ground", Thumbnail) { FramesInstead = [ground] });
        for (int i = 0; i < pieces.Count; i++)
            items.Add(new BattleGalleryItem(land, "Piece " + (i + 1).ToString(CultureInfo.InvariantCulture), Thumbnail) { FramesInstead = [pieces[i]] });
        page.Cells(items, 3, 270f);
    }

    /// <summary>
    /// Works without the magic list, which only supplies the rage overlay. Keys that are not found
    /// are skipped, so the page shows whatever the field list holds.
    /// </summary>
    private static void WeatherPage(RectTransform root, BattleGalleryPager pager, BattleAssetList field, BattleAssetList? magic)
    {
        // Also written out in the heading below.
        const float Overlay = 0.3f;
        BattleGalleryGrid page = Page(root, pager, "Weather and screen overlays", field.WithPrefix("Land").FirstOrDefault());
        page.Heading("Rain, lightning; screen-wide overlays at 0.3 size");
        var items = new List<BattleGalleryItem>();
        foreach ((string key, string label) in (ReadOnlySpan<(string, string)>)[("RainA", "Rain A"), ("RainB", "Rain B"), ("Lightning", "Lightning")])
        {
            if (field.Find(key) is { } entry)
                items.Add(new BattleGalleryItem(entry, label));
        }
        if (field.Find("Armageddon") is { } armageddon)
        {
            // One entry gives two cells: the screen-wide overlay, shrunk and started by its
            // "Start" trigger, and the hit, shown from its own frames at the scale stored with the
            // entry.
            items.Add(new BattleGalleryItem(armageddon, "Armageddon", Overlay) { Trigger = "Start" });
            items.Add(new BattleGalleryItem(armageddon, "Armageddon hit")
            {
                FramesInstead = armageddon.Paths("hit"),
                ScaleInstead = armageddon.Number("hitScale"),
            });
        }
        if (magic?.Find("LunaRage") is { } rage)
            items.Add(new BattleGalleryItem(rage, "Rage overlay", Overlay));
        page.Cells(items, 3, 460f);
    }

    /// <summary>
    /// Makes a page that fills the canvas, with a land's ground under it when one is given, and
    /// returns the grid to fill. A null land, or one without a ground picture, leaves the plain
    /// background; a land without a scale is drawn at 1.
    /// </summary>
    private static BattleGalleryGrid Page(RectTransform root, BattleGalleryPager pager, string title, BattleAssetEntry? land)
    {
        RectTransform page = root.CreateChild(title, stretch: true);
        if (land?.Text("ground") is { } ground)
            BattleGalleryGrid.Ground(page, ground, land.Scale ?? 1f);
        // Pages and Titles are parallel lists: index i in both means the same page, so always add
        // to them together.
        pager.Pages.Add(page.Entity);
        pager.Titles.Add(title);
        return new BattleGalleryGrid(page, Top);
    }

    /// <summary>The title strip at the top (its text set by the pager) or the hint strip at the bottom.</summary>
    private static void Bar(RectTransform root, BattleGalleryPager pager, bool top)
    {
        RectTransform strip = root.CreateChild(top ? "Title" : "Hint");
        float height = top ? 64f : 48f;
        // The same y, 1 for the top strip and 0 for the bottom one, is used throughout, which ties
        // each strip to its own screen edge, while x runs from 0 to 1 across the full width.
        strip.SetPlacement(new Vector2(0f, top ? 1f : 0f), new Vector2(1f, top ? 1f : 0f), new Vector2(0.5f, top ? 1f : 0f), Vector2.Zero,
            new Vector2(0f, height));
        Image plate = strip.Entity.AddComponent<Image>();
        plate.Color = s_strip;
        // Neither the strip nor its text takes pointer hits, so they do not catch the taps that
        // turn pages.
        plate.RaycastTarget = false;
        RectTransform textRect = strip.CreateChild("Text", stretch: true);
        textRect.Stretch(BattleGalleryGrid.Margin, 0f, BattleGalleryGrid.Margin, 0f);
        var label = textRect.Entity.AddComponent<Label>();
        label.WordWrap = false;
        label.RaycastTarget = false;
        label.Alignment = TextAnchor.MiddleLeft;
        if (top)
        {
            label.FontSize = 32f;
            label.Bold = true;
            label.Color = s_titleText;
            // Rewrites the titles in place, so it may run only once, or the numbers would pile up.
            // With 9 pages the third becomes "3/9  Blasts (ring: struck area)".
            for (int i = 0; i < pager.Titles.Count; i++)
                pager.Titles[i] = (i + 1).ToString(CultureInfo.InvariantCulture) + "/" + pager.Titles.Count.ToString(CultureInfo.InvariantCulture)
                    + "  " + pager.Titles[i];
            pager.Heading = label;
        }
        else
        {
            label.FontSize = 24f;
            label.Color = s_hintText;
            // Fixed text, not read from the pager: a change to its keys or its timing has to be
            // repeated here.
            label.Text = "Next: \u2192, Enter or tap    Back: \u2190    Turns every 6 s";
        }
    }

    /// <summary>
    /// "BulletHit" and "BulletSmoke" share the "Bullet" prefix and so must be ruled out by name:
    /// "Bullet3" passes, "BulletHit3" does not.
    /// </summary>
    private static bool IsShot(string key) =>
        key.StartsWith("Bullet", StringComparison.Ordinal) && !key.StartsWith("BulletHit", StringComparison.Ordinal)
        && !key.StartsWith("BulletSmoke", StringComparison.Ordinal);

    /// <summary>
    /// Groups the cells by prefix in the order given, not in the list's order. Prefixes should not
    /// overlap, or an entry matching two of them gets two cells.
    /// </summary>
    private static List<BattleGalleryItem> Keyed(BattleAssetList list, params string[] prefixes)
    {
        var items = new List<BattleGalleryItem>();
        foreach (string prefix in prefixes)
        {
            foreach (BattleAssetEntry entry in list.WithPrefix(prefix))
                items.Add(new BattleGalleryItem(entry, Words(entry.Key)));
        }
        return items;
    }

    /// <summary>The digits in a key ("Enemy11" gives "11").</summary>
    private static string Number(string key) => new(key.Where(char.IsAsciiDigit).ToArray());

    /// <summary>
    /// A name as words: "MagicMissile" and "MAGIC_MISSILE" give "Magic missile", "Satellite3" gives "Satellite 3";
    /// a repeated word and a closing "explosion" are dropped ("TORNADO_TORNADO" gives "Tornado").
    /// </summary>
    private static string Words(string name)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        // Ends the word being collected and stores it in lower case. It does nothing when no
        // letters are waiting, so leading or doubled separators add no empty words.
        void Flush()
        {
            if (word.Length == 0)
                return;
            string w = word.ToString().ToLowerInvariant();
            // Looks only at the word just before, so repeats further apart stay: "FIRE_ICE_FIRE"
            // gives "Fire ice fire".
            if (words.Count == 0 || words[^1] != w)
                words.Add(w);
            word.Clear();
        }
        bool upperName = name.All(static c => !char.IsLower(c));
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c is '_' or ' ')
            {
                Flush();
                continue;
            }
            // A word starts where digits and non-digits meet, or where a capital follows something
            // that is not one. In "MagicMissile" the second M follows "c" and splits; in
            // "Satellite3" the 3 splits. Capitals in a row stay together. The i > 0 test protects
            // the look back at name[i - 1].
            bool startsWord = i > 0 && (char.IsAsciiDigit(c) != char.IsAsciiDigit(name[i - 1])
                || (!upperName && char.IsUpper(c) && !char.IsUpper(name[i - 1])));
            if (startsWord)
                Flush();
            word.Append(c);
        }
        // The last word has no separator after it, so it is stored here.
        Flush();
        // The count test keeps a name that is only "EXPLOSION" from losing its one word.
        if (words.Count > 1 && words[^1] == "explosion")
            words.RemoveAt(words.Count - 1);
        string text = string.Join(' ', words);
        // A name that is empty or only separators yields no words; it is returned as it came,
        // which also keeps text[0] from failing.
        return text.Length == 0 ? name : char.ToUpperInvariant(text[0]) + text[1..];
    }
}
