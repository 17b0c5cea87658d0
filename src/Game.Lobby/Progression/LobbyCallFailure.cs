using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// How the progression pages report a failed server call: the networking message, with the server's own when it
/// answered no; confirming goes back to the title unless the page only informs.
/// </summary>
public static class LobbyCallFailure
{
    /// <summary>The server answered no: its message under the networking text.</summary>
    public static void Refused(string? message, bool backToTitle = true) => Show("\n" + message, backToTitle);

    /// <summary>The call never got an answer: every error logged, then the networking text alone.</summary>
    public static void Failed(List<FunctionsException> errors)
    {
        foreach (FunctionsException error in errors)
            Log.Error(error.Message);
        Show("", backToTitle: true);
    }

    private static void Show(string suffix, bool backToTitle)
    {
        string text = TextTranslation.TryTranslation("${error.networking}") + suffix;
        StaticCanvas.Instance.ShowOneButtonPopup(text, onConfirm: backToTitle ? static () => SceneManager.Load(Logo.TitleScene) : null,
            setBackgroundButtonAsConfirm: true);
    }
}
