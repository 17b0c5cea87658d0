/*
 * Writes an artifact box's contents into labels that are already laid out, replacing the earlier
 * texts on each Refresh. The four rarity lines go through Line, which also hides a line with
 * nothing guaranteed. Labels and lines that are missing are skipped.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>What an artifact box holds: its gold range, how many artifacts, and the guaranteed count per rarity.</summary>
public sealed class UIPPopupAritfactBoxDetail : Component
{
    public Label? TextGold;
    public Label? TextTotalCount;
    public Label? TextMinCountGradeC;
    public Label? TextMinCountGradeB;
    public Label? TextMinCountGradeA;
    public Label? TextMinCountGradeS;
    public Entity? ObjMinCountGradeC;
    public Entity? ObjMinCountGradeB;
    public Entity? ObjMinCountGradeA;
    public Entity? ObjMinCountGradeS;

    public void Refresh(ArtifactBoxInfo boxInfo)
    {
        ArgumentNullException.ThrowIfNull(boxInfo);
        // Negative bounds count as 0. Equal bounds give one number, so 100 and 100 show "100",
        // while 100 and 250 show "100-250".
        int lo = Math.Max(boxInfo.GoldMin, 0);
        int hi = Math.Max(boxInfo.GoldMax, 0);
        if (TextGold.IsAlive())
            TextGold.Text = lo == hi ? Whole(lo) : Whole(lo) + "-" + Whole(hi);
        if (TextTotalCount.IsAlive())
            TextTotalCount.Text = "x" + Whole(boxInfo.TotalCount);
        Line(TextMinCountGradeC, ObjMinCountGradeC, boxInfo.MinCountGradeC);
        Line(TextMinCountGradeB, ObjMinCountGradeB, boxInfo.MinCountGradeB);
        Line(TextMinCountGradeA, ObjMinCountGradeA, boxInfo.MinCountGradeA);
        Line(TextMinCountGradeS, ObjMinCountGradeS, boxInfo.MinCountGradeS);
    }

    public void SetActive(bool value) => Entity.SetActive(value);

    /// <summary>
    /// A count of 0 still writes "x0", but the line is hidden; 2 shows "x2". Text and line are
    /// checked separately, so either may be absent.
    /// </summary>
    private static void Line(Label? text, Entity? line, int count)
    {
        if (text.IsAlive())
            text.Text = "x" + Whole(count);
        if (line.IsAlive())
            line.SetActive(count > 0);
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
