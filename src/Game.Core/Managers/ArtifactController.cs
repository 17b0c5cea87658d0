using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// The one service through which screens and runs read and change the player's artifacts: ownership and grades,
/// the lobby's equip slots, the effects artifacts bring to a run, the "new" badges, and the upgrade through the
/// game server. It keeps nothing itself: the account record holds ownership and the equip list, the artifact
/// tables the effects, the content unlocks the slots and the per-account preferences the badges. Not kept across
/// scene loads; every scene gets a fresh, equally empty instance.
/// </summary>
public sealed class ArtifactController : SingletonComponent<ArtifactController>
{
    /// <summary>The most artifact slots a run can have: 3 base slots and the 3 unlockable ones.</summary>
    public const int MaxSlotCount = 6;

    public const string keyNewPrefix = "NewContent.Artifact.";

    /// <summary>The scene that logs in again after a failed upgrade.</summary>
    public const string TitleScene = "A_Loading";

    private const int EquipSlotCount = 3;

    /// <summary>The logged-in account's record, or null.</summary>
    public User? User => AccountManager.CurrentUser?.Data;

    /// <summary>The artifact tables when they already exist; never creates them.</summary>
    public ArtifactDataManager? DataManager => ArtifactDataManager.PickInstance;

    public ArtifactData? GetUserArtifact(int id) => User?.Artifacts.GetValueOrDefault(id);

    /// <summary>The owned grade; 0 when the artifact is not owned.</summary>
    public int GetUserArtifactGrade(int id) => GetUserArtifact(id)?.Grade ?? 0;

    /// <summary>Every owned artifact with its entry, in the account's order.</summary>
    public IEnumerable<(int Id, ArtifactData Data)> GetUserArtifacts()
    {
        User? user = User;
        if (user is null)
            yield break;
        foreach (KeyValuePair<int, ArtifactData> entry in user.Artifacts)
            yield return (entry.Key, entry.Value);
    }

    public IEnumerable<int> GetUserArtifactKeys() => User?.Artifacts.Keys ?? (IEnumerable<int>)Array.Empty<int>();

    /// <summary>The account's live equip list, in slot order; it reaches the server with the next stage entry.</summary>
    public IEnumerable<int> GetEquippedArtifacts() => User?.EquipArtifacts ?? (IEnumerable<int>)Array.Empty<int>();

    /// <summary>
    /// The unlocked lobby equip slots, 0 to 3: "Unlock.ARTIFACT_SLOT.1" to ".3" that are not locked (a slot
    /// without an unlock row is open). A run opens 3 more slots than this.
    /// </summary>
    public int SlotCount()
    {
        int count = 0;
        for (int slot = 1; slot <= EquipSlotCount; slot++)
        {
            if (!ContentUnlockManager.Instance.IsLocked(ContentUnlocks.AsKeyArtifactSlot(slot)))
                count++;
        }
        return count;
    }

    /// <summary>Whether at least one lobby equip slot is unlocked.</summary>
    public bool HasSlot()
    {
        for (int slot = 1; slot <= EquipSlotCount; slot++)
        {
            if (!ContentUnlockManager.Instance.IsLocked(ContentUnlocks.AsKeyArtifactSlot(slot)))
                return true;
        }
        return false;
    }

    /// <summary>Whether the equip list holds fewer artifacts than there are unlocked slots.</summary>
    public bool HasEmptySlot() => User is { } user && user.EquipArtifacts.Count < SlotCount();

    /// <summary>
    /// Puts the artifact in the next free slot; nothing when every unlocked slot is taken. Ownership and repeats
    /// are the lobby page's to check.
    /// </summary>
    public void EquipArtifact(int artifactId)
    {
        if (HasEmptySlot())
            User!.EquipArtifacts.Add(artifactId);
    }

    /// <summary>Takes the first occurrence of the artifact out of the equip list, keeping the others' order.</summary>
    public void UnequipArtifact(int artifactId) => User?.EquipArtifacts.Remove(artifactId);

    /// <summary>Unequips every artifact beyond the unlocked slot count, so slots that became locked lose theirs.</summary>
    public void ClampEquipSlot()
    {
        User? user = User;
        if (user is null)
            return;
        int slots = SlotCount();
        int[] equipped = user.EquipArtifacts.ToArray();
        for (int i = slots; i < equipped.Length; i++)
            UnequipArtifact(equipped[i]);
    }

    /// <summary>
    /// The equipped effects of the artifact at the player's grade, merged by key; an artifact not owned (or owned
    /// at grade 0) counts as grade 1, since a run may place an artifact it offered.
    /// </summary>
    public List<Reward> GetUserArtifactBenefits(int id)
    {
        int grade = Math.Max(GetUserArtifact(id)?.Grade ?? 1, 1);
        return ArtifactDataManager.Instance.GetArtifactBenefits(id, grade);
    }

    /// <summary>
    /// The possession effects of every artifact owned with copies and a grade, one after another and not merged:
    /// the run adds every entry.
    /// </summary>
    public List<Reward> GetPossesedArtifactBenefits()
    {
        var result = new List<Reward>();
        foreach ((int id, ArtifactData data) in GetUserArtifacts())
        {
            if (data.Grade <= 0 || data.Count <= 0)
                continue;
            foreach (ArtifactOwnBenefitsPerGrade row in ArtifactDataManager.Instance.GetOwnBenefits(id, data.Grade))
                result.AddRange(row.Benefits);
        }
        return result;
    }

    public bool IsNewArtifact(int id) => UserPrefs.HasKey(BadgeKey(id));

    public void SetNewArtifact(int id) => MarkNewArtifact(id);

    /// <summary>Lights an artifact's new badge without needing the service (the account marks artifacts it gains).</summary>
    internal static void MarkNewArtifact(int id) => UserPrefs.SetInt(BadgeKey(id), 1);

    public void ClearNewArtifact(int id) => UserPrefs.DeleteKey(BadgeKey(id));

    /// <summary>
    /// Asks the server to raise the artifact by one grade; run it as a task or a nested step of one. The call
    /// layer applies the reply's account changes first; on success the account's entry becomes the server's.
    /// A refusal or a lost connection shows the networking popup, whose confirmation returns to the title.
    /// </summary>
    public IEnumerator UpgradeArtifactAsync(int artifactId)
    {
        User? user = User;
        if (user is null)
        {
            Log.Warning("An artifact upgrade needs a logged-in account; artifact " + artifactId + " was not sent");
            yield break;
        }
        var request = new UpgradeArtifactRequest { Uid = user.Uid, Uxt = user.Uxt, ArtifactId = artifactId };
        yield return Server.Call<UpgradeArtifactResponse>(request,
            response => OnUpgradeAnswered(artifactId, response),
            static _ => ShowNetworkingError(TextTranslation.TryTranslation("${error.networking}")),
            offUiDim: false);
    }


    private void OnUpgradeAnswered(int artifactId, UpgradeArtifactResponse response)
    {
        if (!response.Success)
        {
            ShowNetworkingError(TextTranslation.TryTranslation("${error.networking}") + "\n" + response.Message);
            return;
        }
        // A success without the new entry says nothing about the artifact: keep what the account holds.
        if (response.NewArtifact is null)
        {
            Log.Warning("The upgrade of artifact " + artifactId + " succeeded without the new artifact; the entry is kept as it was");
            return;
        }
        User? user = User;
        if (user is not null)
            user.Artifacts[artifactId] = response.NewArtifact;
    }

    private static void ShowNetworkingError(string text) =>
        ClientOverlay.ShowOneButtonPopup(text, "", static () => SceneManager.LoadAsync(TitleScene), true);

    private static string BadgeKey(int id) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", keyNewPrefix, id);
}
