using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Managers.Upgradable;

/// <summary>A cell of the lobby's upgrade lists: what it shows of one upgradable item.</summary>
public interface IUpgradableUiItem
{
    int Id { get; }

    int Grade { get; }

    int MaxGrade { get; }

    /// <summary>Experience gained within the current grade, for the cell's bar.</summary>
    int Exp { get; }

    /// <summary>Experience the current grade spans; the bar shows <see cref="Exp"/> / <see cref="MaxExp"/>.</summary>
    int MaxExp { get; }

    /// <summary>The cell's picture; none when its path names no sprite.</summary>
    UISprite? GetThumbnail();

    /// <summary>What the cell's information button does.</summary>
    void ShowDescriptionPopup();

    string Name { get; }
}
