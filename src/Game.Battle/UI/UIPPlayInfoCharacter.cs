/*
 * Builds and fills a character block with a thumbnail, a level text and a display-only progress
 * bar. Create lays out the child rects once and stores the widgets on the new component; Set then
 * writes one character's data into them, and can be called again to refresh. SetDir is independent
 * of both and drives the preview animator. Each widget reference may be null, and its update is
 * then skipped.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Battle.UI;

/// <summary>The character block of the results and pause pages: thumbnail, level, and the mana toward the next level.</summary>
public sealed class UIPPlayInfoCharacter : Component
{
    public const string DirParameter = "dir";

    public Image? CharacterThumb { get; set; }
    public Label? CharacterLevelText { get; set; }
    public Slider? CharacterLevelSlider { get; set; }
    public ImageSpriteAnimator? CharacterPreview { get; set; }

    /// <summary>The direction last given to the preview.</summary>
    public int Dir { get; private set; }

    public void Set(int classId, int level, float manaStock, float manaCost)
    {
        // An unknown class id gives null here, which clears the thumbnail instead of leaving the
        // previous character's picture; level and bar are still written.
        CharacterGeneral? info = CharacterDataManager.Instance.GetInfo(classId);
        if (CharacterThumb is not null)
            CharacterThumb.Sprite = info is null ? null : GameSprite.Load(info.CharacterResourcePath);
        if (CharacterLevelText is not null)
            CharacterLevelText.Text = TextTranslation.TryTranslation("${character.level}", level.ToString(CultureInfo.InvariantCulture));
        // The bar takes a fraction, matching the 0 to 1 range set in Create: a stock of 30 against
        // a cost of 120 gives 0.25. A cost of zero or less shows an empty bar and avoids dividing
        // by zero.
        CharacterLevelSlider?.SetValueWithoutNotify(manaCost > 0f ? manaStock / manaCost : 0f);
    }

    public void SetDir(int dir)
    {
        // Dir is recorded even without a preview, so it can be set while the animator never
        // received it.
        Dir = dir;
        CharacterPreview?.SetInteger(DirParameter, dir);
    }

    /// <summary>Builds the block in <paramref name="rect"/>: the thumbnail on the left, the level and the bar beside it.</summary>
    public static UIPPlayInfoCharacter Create(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UIPPlayInfoCharacter block = rect.Entity.AddComponent<UIPPlayInfoCharacter>();
        var left = new System.Numerics.Vector2(0f, 0.5f);
        // The height sets the square thumbnail's side and, through it, the rest of the layout, so
        // the rect needs its final size before this call.
        float side = rect.Size.Y;
        RectTransform thumb = rect.CreateChild("CharacterThumb");
        thumb.SetPlacement(left, left, left, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(side, side));
        UILook.Area(thumb, UILook.FieldColor, roundedCorners: true, raycast: false);
        RectTransform picture = UILook.Fill(thumb, "Picture");
        picture.Stretch(6f, 6f, 6f, 6f);
        block.CharacterThumb = UILook.Area(picture, Color.White, raycast: false);
        block.CharacterThumb.PreserveAspect = true;
        // What remains beside the thumbnail after a gap of 16: a 400 by 100 rect leaves 400 - 100
        // - 16 = 284.
        float width = rect.Size.X - side - 16f;
        var topLeft = new System.Numerics.Vector2(0f, 1f);
        RectTransform levelText = rect.CreateChild("CharacterLevelText");
        levelText.SetPlacement(topLeft, topLeft, topLeft, new System.Numerics.Vector2(side + 16f, -4f), new System.Numerics.Vector2(width, side * 0.5f));
        block.CharacterLevelText = UILook.Text(levelText, UILook.BodySize, TextAnchor.MiddleLeft, UILook.TextColor);
        block.CharacterLevelText.Overflow = TextOverflow.Shrink;
        var bottomLeft = new System.Numerics.Vector2(0f, 0f);
        RectTransform bar = rect.CreateChild("CharacterLevelSlider");
        // With a side of 100 the bar spans 18 to 40 from the bottom and the text above it 46 to
        // 96. The bar's height is fixed while the text scales, so a much smaller side makes them
        // overlap.
        bar.SetPlacement(bottomLeft, bottomLeft, bottomLeft, new System.Numerics.Vector2(side + 16f, side * 0.18f), new System.Numerics.Vector2(width, 22f));
        UILook.Area(bar, new Color(1f, 1f, 1f, 0.16f), roundedCorners: true, raycast: false);
        RectTransform fill = UILook.Fill(bar, "Fill");
        UILook.Area(fill, Color.FromBytes(84, 160, 255), roundedCorners: true, raycast: false);
        block.CharacterLevelSlider = bar.Entity.AddComponent<Slider>();
        block.CharacterLevelSlider.Interactable = false;
        block.CharacterLevelSlider.FillRect = fill;
        block.CharacterLevelSlider.Configure(0f, 1f, 0f);
        return block;
    }
}
