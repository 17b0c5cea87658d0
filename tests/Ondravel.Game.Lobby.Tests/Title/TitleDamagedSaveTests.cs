/*
 * Plants a run save with one damaged file, starts the title, signs in as a guest and agrees to
 * continue the run, then checks the scene, the flag, the log and the folders. The save folder, the
 * pointer naming it and the resume flag are all written before the title starts, so that it asks
 * about the run.
 */
using Ondravel.Engine.Device;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Title;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>
/// A run save damaged in any way is refused by the title's read as a torn one is: the reason logged with the file,
/// the resume flag cleared, the save kept aside for a report, and the player taken on to the lobby.
/// </summary>
public sealed class TitleDamagedSaveTests : TitleTest
{
    /// <summary>
    /// Has to equal the uid the guest sign-in yields, because it names the account folder and is
    /// part of the flag's key.
    /// </summary>
    private const string Uid = "guest-device-under-test";
    private const string Damaged = "/Array_Int_AutoSaveGame.json";

    /// <summary>
    /// Encrypted as a save is, so the damage lies in the text and not in the encryption.
    /// </summary>
    private static byte[] Scrambled(string text) => RunSaveFiles.Encrypt(text, [0x23, 0x01]);

    private static byte[] RandomEven()
    {
        var bytes = new byte[64];
        // The fixed seed repeats the same bytes, so a failure can be reproduced.
        new Random(45).NextBytes(bytes);
        return bytes;
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "odd length", [1, 2, 3] },
        { "even random bytes", RandomEven() },
        { "lone surrogates", Scrambled("[1, \uD800, \uDC00\uDC00]") },
        { "cut short", Scrambled("[1, 0, 0, 4") },
        { "valid JSON of another shape", Scrambled("{\"run\": [1, 2, 3]}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedSaveIsRefusedAndTheTitleGoesOnToTheLobby(string damage, byte[] content)
    {
        string account = Path.Combine(AppPaths.PersistentDataFolder, RunSaveFiles.FolderName, Uid);
        string save = Path.Combine(account, RunSaveFiles.SaveFolderPrefix + "damaged");
        Directory.CreateDirectory(save);
        File.WriteAllBytes(save + Damaged, content);
        // This file is well formed, which leaves the array file as the cause of the refusal.
        File.WriteAllBytes(save + "/List_KillCount_AutoSave.json", Scrambled("[11, 4]"));
        File.WriteAllText(Path.Combine(account, RunSaveFiles.PointerName), Path.GetFileName(save));
        Preferences.SetInt(Z_Database.keySavedGameFlag + ":" + Uid, 1);

        RunToButtons();
        Tap(Button("GuestButton"), "the guest button");
        RunUntil(() => PopupShows("Continue the saved run?"), "no question about the saved run");
        Tap(Popup.confirmButton, "yes");
        Host.Step();

        Assert.True(ScenesMovedTo.SequenceEqual([LoginTitle.LobbyScene]), "a save with " + damage + " did not lead to the lobby: " + string.Join(", ", ScenesMovedTo));
        Assert.False(Z_Database.HasSavedGame, "the flag of a save with " + damage + " stayed");
        Assert.Contains(Warnings, w => w.Contains(Damaged, StringComparison.Ordinal) && w.Contains("cannot be read", StringComparison.Ordinal));
        string kept = Path.Combine(account, RunSaveFiles.DamagedFolderPrefix + Path.GetFileName(save));
        // The bytes must be unchanged under the new folder name, or the report would lose its
        // evidence.
        Assert.Equal(content, File.ReadAllBytes(kept + Damaged));
        Assert.Null(RunSaveFiles.CurrentSaveFolder(account));
    }
}
