using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>
/// The detail popup's view of what an artifact box holds: its picture and name, the coins it gives, how many
/// artifacts and how many of each rarity at least.
/// </summary>
public sealed class ShopArtifactBoxView : Component
{
    public Image? Icon { get; set; }

    public Label? BoxName { get; set; }

    public Label? Gold { get; set; }

    public Label? Count { get; set; }

    /// <summary>The guaranteed count per rarity, C, B, A and S.</summary>
    public Label?[] Guaranteed { get; set; } = [];

    public ArtifactBoxInfo? Box { get; private set; }

    public void Refresh(ArtifactBoxInfo? box)
    {
        Box = box;
        if (box is null)
            return;
        if (Icon is not null && int.TryParse(box.ResourcePath, NumberStyles.Integer, CultureInfo.InvariantCulture, out int picture))
            Icon.Sprite = UIResource.Instance.ArtifactBox.ElementAtOrDefault(picture - 1);
        if (BoxName is not null)
            BoxName.Text = TextTranslation.TryTranslation(box.Name);
        if (Gold is not null)
            Gold.Text = box.GoldMin.ToString("N0", CultureInfo.InvariantCulture) + " - " + box.GoldMax.ToString("N0", CultureInfo.InvariantCulture);
        if (Count is not null)
            Count.Text = "x " + box.TotalCount.ToString(CultureInfo.InvariantCulture);
        int[] least = [box.MinCountGradeC, box.MinCountGradeB, box.MinCountGradeA, box.MinCountGradeS];
        for (int i = 0; i < Guaranteed.Length && i < least.Length; i++)
        {
            if (Guaranteed[i] is { } label)
                label.Text = ArtifactUtil.GetRarityText(i + 1) + " " + least[i].ToString(CultureInfo.InvariantCulture) + "+";
        }
    }
}
