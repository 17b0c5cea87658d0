using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Lobby.Economy;

/// <summary>
/// How the economy pages answer a call that did not go through: a refusal shows the networking notice with the
/// server's message, a transport failure logs its errors and shows the notice alone; confirming either reloads the
/// title, which signs in again.
/// </summary>
public static class EconomyCallFailure
{
    public static void Refused(string message) =>
        StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}") + "\n" + message,
            onConfirm: static () => SceneManager.Load(Logo.TitleScene));

    public static void Failed(List<FunctionsException> errors)
    {
        foreach (FunctionsException error in errors)
            Log.Error(error.Message);
        StaticCanvas.Instance.ShowOneButtonPopup(TextTranslation.TryTranslation("${error.networking}"),
            onConfirm: static () => SceneManager.Load(Logo.TitleScene));
    }
}
