/*
 * Checks that the account used for page previews is in the state each page needs to show its
 * features, such as an artifact ready to upgrade or a locked slot. PreviewAccount.SignIn makes the
 * account current, after which the managers answer for it, so each test signs in first and then
 * asks them. The base class supplies the shipped tables and a data folder of its own.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Unlocks;

namespace Ondravel.App.Tests;

/// <summary>The previews' account, built from the shipped tables: it must own what makes each page state show.</summary>
public sealed class PreviewAccountTests : ShippedTablesTest
{
    [Fact]
    public void TheSignedInPreviewOwnsEveryCharacterAndMostArtifactsWithoutSlotsOrAdRemoval()
    {
        Account account = PreviewAccount.SignIn();
        User user = account.Data!;

        Assert.True(CharacterDataManager.Instance.GetInfo().All(c => account.GetCharacterData(c.CharacterId) is not null),
            "the preview account misses a character of the table");
        Assert.NotNull(account.GetCharacterData(PreviewAccount.CharacterId));
        int artifacts = ArtifactDataManager.Instance.GetArtifacts().Count;
        // One artifact is left out on purpose, so that the preview has both owned and missing
        // ones.
        Assert.True(user.Artifacts.Count == artifacts - 1, "the preview should own every artifact but the last, owns " + user.Artifacts.Count);
        // At least one artifact must be ready to upgrade. The upgrade table is looked up by rarity
        // and next grade: an artifact of grade 2 needs the ReqCount of the row for grade 3. One
        // without a next row does not match.
        Assert.Contains(user.Artifacts, a => ArtifactDataManager.Instance.GetArtifactUpgradeInfo(
            (ArtifactDataManager.Instance.GetArtifactGeneral(a.Key)!.Rarity, a.Value.Grade + 1)) is { } next && a.Value.Count >= next.ReqCount);
        Assert.True(ArtifactController.Instance.SlotCount() == 0, "a lobby artifact slot is unlocked, so a run shows fewer than three locked slots");
        Assert.False(ContentUnlockManager.Instance.HasAdFree(), "the preview has the ad removal, so no rewarded-video button shows");
        Assert.True(AbilityManager.Instance.GetSpecializationInfo(1, onlyUnlocked: true).Count >= 2,
            "the first magic offers fewer than two specialisations to the preview");
        Assert.True(ContentUnlockManager.Instance.GetPlayBonusCoinScale() > 1f, "no coin play bonus: the results page shows no bonus bubble");
        Assert.True(account.GetCurrency(Wallet.Types.CurrencyType.RerollTicket) > 0);
        Assert.True(StageManager.Instance.IsStageCleared("101"));
    }

    [Fact]
    public void APreviewChangesItsOwnCopyBeforeSigningIn()
    {
        // The callback edits the user before signing in, so the unlocks already include 901 when
        // the managers are asked; the test above shows the ad removal is off without it.
        Account account = PreviewAccount.SignIn(user => user.UnlockIds.Add(901));

        Assert.True(ContentUnlockManager.Instance.HasAdFree(), "the change made before signing in did not reach the unlocks");
        // A newly created account must lack 901; otherwise the change would have leaked into data
        // shared between previews.
        Assert.DoesNotContain(901, PreviewAccount.Create().UnlockIds);
        Assert.Equal(PreviewAccount.Uid, account.Data!.Uid);
    }
}
