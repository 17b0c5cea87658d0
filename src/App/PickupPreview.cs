using System.Collections;
using System.Numerics;
using GameData;
using Ondravel.App.CommandLine;
using Ondravel.Engine;
using Ondravel.Game.Battle.Pickups;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Managers.Abilities;

namespace Ondravel.App;

/// <summary>
/// "--scene battle-pickups": a run of stage 101 with every pickup kind of the table laid in a ring around the
/// invincible character, the coin, gem and potion gain texts showing and the saving mark up, enemies closing in.
/// </summary>
public static class PickupPreview
{
    public const string SceneName = "battle-pickups";
    public const string PreviewStage = "101";

    public static AppScene Scene { get; } = new(SceneName,
        "every pickup kind around the character on stage 101, the gain texts showing and the saving mark up", Open, NeedsGameData: true);

    private static void Open(AppOptions options) => BattleSceneBoot.Open(PreviewStage, static () => Entity.Create<PickupRing>("PickupRing"));

    /// <summary>Once the run plays: the ring of pickups, the gains shown again and again, the saving mark kept up.</summary>
    private sealed class PickupRing : Component
    {
        private const float Radius = 2.3f;

        protected override void Start() => StartTask(Lay());

        private IEnumerator Lay()
        {
            C_Battle_Manager? manager = SceneManager.FindFirst<C_Battle_Manager>();
            while (manager is null || !manager.StartStopGame)
            {
                yield return null;
                manager ??= SceneManager.FindFirst<C_Battle_Manager>();
            }
            manager.IsInvincible = true;
            // The ring is all that is placed: the two routines would add pickups out of view.
            manager.StopTask("Create_Item");
            manager.StopTask("Create_ItemArtifact");
            List<ItemInGame> rows = AbilityManager.Instance.GetInGameItems();
            Vector3 centre = manager.Transform_UnitAlly?.Position ?? Vector3.Zero;
            for (int i = 0; i < rows.Count; i++)
            {
                float angle = MathF.PI * 2f * i / rows.Count + MathF.PI / 2f;
                float x = centre.X + MathF.Cos(angle) * Radius;
                float y = centre.Y + MathF.Sin(angle) * Radius;
                if (rows[i].Type == "A")
                    manager.Create_Item_Internal(x, y, rows[i].Id);
                else
                    manager.Create_ItemArtifact_Internal(x, y, rows[i].Id);
            }
            ItemInGame? coin = rows.Find(static r => C_Battle_Item.DecidingKind(r) == ItemRewardType.Enumeration.Coin);
            ItemInGame? gem = rows.Find(static r => C_Battle_Item.DecidingKind(r) == ItemRewardType.Enumeration.Cash);
            ItemInGame? potion = rows.Find(static r => C_Battle_Item.DecidingKind(r) == ItemRewardType.Enumeration.ExpPotion);
            // Again before a text starts to fade, so all three stay readable.
            var again = new WaitForRealSeconds(0.4f);
            while (true)
            {
                if (coin is not null)
                    manager.ItemCellObtain(coin);
                if (gem is not null)
                    manager.ItemGemObtain(gem);
                if (potion is not null)
                    manager.ItemExpPotionObtain(potion);
                manager.SaveManager?.SaveLoadingObj?.SetActive(true);
                yield return again;
            }
        }
    }
}
