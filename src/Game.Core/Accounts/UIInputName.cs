using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Core.Accounts;

/// <summary>
/// Asks a new player for a nickname and registers it with the game server ("setNickname"): the overlay's text input
/// (15 characters at most), a yes/no confirmation, then the call. The first-time flow repeats until the server
/// accepts a name, so the cut-scene that starts it goes on only with one. Every rule beyond "not empty, 15 at most"
/// is the server's; a refusal shows its message.
/// </summary>
public static class UIInputName
{
    public const int MaxLength = 15;

    private static bool s_isEnteredName;
    private static string? s_enteredName;
    private static bool s_isServerValid;
    private static bool s_isServerResponsed;
    private static bool s_isCancelled;

    static UIInputName() => EngineState.Resetting += Reset;

    /// <summary>The first nickname: attempts until one is accepted.</summary>
    public static IEnumerator FirstTime()
    {
        s_isServerValid = false;
        while (!s_isServerValid)
        {
            s_isServerResponsed = false;
            yield return Process(true);
            while (!s_isServerResponsed)
                yield return null;
        }
    }

    /// <summary>One attempt: ask, confirm, send. Outside the first time the player may cancel it.</summary>
    public static IEnumerator Process(bool isFirstTime)
    {
        s_enteredName = null;
        s_isCancelled = false;
        while (string.IsNullOrEmpty(s_enteredName))
        {
            s_isEnteredName = false;
            StaticCanvas.Instance.ShowTextInputPopup(MaxLength,
                TextTranslation.TryTranslation(isFirstTime ? "${popup.enter.name.firstTime}" : "${popup.change.name}"),
                OnEnterName, null, isFirstTime ? null : Cancel);
            while (!s_isEnteredName)
            {
                if (s_isCancelled)
                {
                    s_isServerResponsed = true;
                    yield break;
                }
                yield return null;
            }
        }

        GameData.User? user = AccountManager.CurrentUser?.Data;
        var request = new SetNicknameRequest { Uid = user?.Uid ?? "", Uxt = user?.Uxt ?? 0, Nickname = s_enteredName };
        yield return Server.Call<SetNicknameResponse>(request, OnComplete, OnFailed, false);
    }

    /// <summary>The text input's confirm action: asks whether the name is the one meant.</summary>
    public static void OnEnterName(string name)
    {
        StaticCanvas.Instance.ShowTwoButtonPopup(TextTranslation.TryTranslation("${popup.enter.name.confirm}", name),
            () =>
            {
                s_enteredName = name;
                s_isEnteredName = true;
            },
            () => s_isEnteredName = true);
    }

    private static void Cancel() => s_isCancelled = true;

    private static void OnComplete(SetNicknameResponse response)
    {
        s_isServerValid = response.Success;
        if (response.Success)
        {
            s_isServerResponsed = true;
            return;
        }
        StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}") + "\n" + response.Message,
            onConfirm: Answered);
    }

    private static void OnFailed(List<FunctionsException> errors)
    {
        foreach (FunctionsException error in errors)
            Log.Warning("setNickname failed: " + error);
        StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}"), onConfirm: Answered);
    }

    private static void Answered() => s_isServerResponsed = true;

    private static void Reset()
    {
        s_isEnteredName = false;
        s_enteredName = null;
        s_isServerValid = false;
        s_isServerResponsed = false;
        s_isCancelled = false;
    }
}
