using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Book;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Battle.UI.Book;

/// <summary>
/// Builds a run page's two book lists: the abilities learned in the run with their levels and effects, and the
/// artifacts in the run's slots, each a pooled list refilled whenever the page opens.
/// </summary>
public static class RunBookLists
{
    public const float ItemHeight = 112f;

    public static (UIBookPanel Abilities, UIBookPanel Artifacts) Build(RectTransform panel, C_Battle_Manager manager, float top, float abilitiesHeight,
        float artifactsHeight, float width)
    {
        UIBookPanel abilities = List(panel, "CurrentAbilities", top, abilitiesHeight, width, entity =>
        {
            UIPPageCurrentAbilityProvider provider = entity.AddComponent<UIPPageCurrentAbilityProvider>();
            provider.BattleManager = manager;
            return provider;
        });
        UIBookPanel artifacts = List(panel, "CurrentArtifacts", top + abilitiesHeight + 12f, artifactsHeight, width, entity =>
        {
            UIPPageCurrentArtifactProvider provider = entity.AddComponent<UIPPageCurrentArtifactProvider>();
            provider.PageMissionCleared = manager.GameOverPanel;
            return provider;
        });
        return (abilities, artifacts);
    }

    private static UIBookPanel List(RectTransform panel, string name, float top, float height, float width, Func<Entity, UIBookItemSourceProvider> provider)
    {
        RectTransform area = LobbyLook.TopLeft(panel, name, (RectTransform.Of(panel.Entity).SizeDelta.X - width) / 2f, top, new Vector2(width, height));
        UILook.Area(area, UILook.FieldColor.WithAlpha(0.6f), roundedCorners: true, raycast: false);
        var size = new Vector2(width - 24f, ItemHeight);
        RectTransform content = LobbyScrollList.Build(area, "List", 8f, size, columns: 1, spacing: 8f);
        RectTransform.Of(content.ParentRect!.Entity).Stretch(12f, 8f, 12f, 8f);
        area.Entity.SetActive(false);
        UIBookPanel book = area.Entity.AddComponent<UIBookPanel>();
        // A run without artifacts (or abilities) shows no empty panel on the pause and results pages.
        book.HideWhenEmpty = true;
        book.ItemSourceProvider = provider(area.Entity);
        book.MakeItem = parent => UIBookItemTemplate.Build(parent, size, 24f, 19f);
        book.ItemPrototype = book.MakeItem(content);
        book.PoolPrototype();
        area.Entity.SetActive(true);
        return book;
    }
}
