using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Services.RemoteConfig;

namespace Ondravel.Game.Lobby.Title;

// The remote notice: the minimum version and the maintenance gate, read from the remote configuration.
public sealed partial class LoginTitle
{
    public const string MinimumVersionKey = "minimumVersion";
    public const string MaintenanceMessageKey = "maintenanceMessage";
    public const string IsMaintenanceKey = "isMaintenance";
    public const string UpdateLinkKey = "updateLink";
    public const string MaintenanceWhitelistKey = "maintenanceWhitelist";
    public const string DefaultMaintenanceMessage = "${system.maintenance.message.default}";

    private static readonly KeyValuePair<string, string>[] s_remoteDefaults =
    [
        new(MinimumVersionKey, "{}"),
        new(MaintenanceMessageKey, "{}"),
        new(IsMaintenanceKey, "{}"),
        new(UpdateLinkKey, "{}"),
        new(MaintenanceWhitelistKey, "[]"),
    ];

    /// <summary>The page opened for an update when the configuration names none for this platform, or it cannot be opened.</summary>
    public static string FallbackUpdatePage { get; set; } = "https://ondravel.game/download";

    /// <summary>Installs the defaults, which let every device through; ends on the first frame after they are in place.</summary>
    public IEnumerator InitializeBackendRemoteConfig()
    {
        Task done = RemoteConfiguration.DefaultInstance.SetDefaultsAsync(s_remoteDefaults);
        while (!done.IsCompleted)
            yield return null;
        yield return null;
    }

    /// <summary>One fetch-and-activate; sets <see cref="isInitializedRemoteConfig"/> when it succeeded, else shows why and waits for retry.</summary>
    public IEnumerator FetchRemoteConfig()
    {
        Task<bool> fetch;
        try
        {
            fetch = RemoteConfiguration.DefaultInstance.FetchAndActivateAsync();
        }
        catch (Exception e)
        {
            fetch = Task.FromException<bool>(e);
        }
        while (!fetch.IsCompleted)
            yield return null;
        if (fetch.IsCanceled)
        {
            yield return ShowErrorMessageTask("Fetch canceled", "");
            yield break;
        }
        if (fetch.IsFaulted)
        {
            yield return ShowErrorMessageTask(TextTranslation.TryTranslation("${system.backend.remote.faulted}"), "");
            yield break;
        }
        isInitializedRemoteConfig = true;
    }

    /// <summary>
    /// Lets the start-up go on (<see cref="isConfirmedNotice"/>) unless the application is too old (the update popup,
    /// then the store page) or maintenance is declared for this platform and the device is not on the whitelist.
    /// The version comes first: a whitelisted device still needs a current version.
    /// </summary>
    public IEnumerator HandleNotice()
    {
        IReadOnlyDictionary<string, string> values = RemoteConfiguration.DefaultInstance.AllValues;
        string platform = DeviceInfo.PlatformName;
        string language = GameLanguageManager.CurrentLanguage.ToString();

        string minimum = RemoteNoticeValues.TextObject(values, MinimumVersionKey)?.GetValueOrDefault(platform) ?? AppInfo.Version;
        bool maintenance = RemoteNoticeValues.BoolObject(values, IsMaintenanceKey)?.GetValueOrDefault(platform) ?? false;

        if (!IsVersionSatisfied(minimum))
        {
            yield return ShowErrorMessageTask(TextTranslation.TryTranslation("${system.gameUpdateGuide}"),
                TextTranslation.TryTranslation("${system.common.button.confirm}"));
            OpenUpdatePage(RemoteNoticeValues.TextObject(values, UpdateLinkKey)?.GetValueOrDefault(platform));
            yield return new WaitForSeconds(2f);
            yield break;
        }

        if (maintenance)
        {
            List<string>? whitelist = RemoteNoticeValues.TextList(values, MaintenanceWhitelistKey);
            if (whitelist is null || !whitelist.Contains(DeviceInfo.UniqueIdentifier))
            {
                string message = RemoteNoticeValues.ObjectOfTextObjects(values, MaintenanceMessageKey)?
                    .GetValueOrDefault(platform)?.GetValueOrDefault(language) ?? DefaultMaintenanceMessage;
                yield return ShowErrorMessageTask(TextTranslation.TryTranslation(message), "");
                yield break;
            }
        }

        isConfirmedNotice = true;
    }

    private static void OpenUpdatePage(string? link)
    {
        if (link is not null)
        {
            if (WebOpener.TryValidate(link, out _, out string? reason))
            {
                if (WebOpener.Open(link))
                    return;
                Log.Warning("The update page could not be opened; the fallback page is opened instead.");
            }
            else
            {
                Log.Warning("The update link of this platform cannot be opened (" + reason + "); the fallback page is opened instead.");
            }
        }
        WebOpener.Open(FallbackUpdatePage);
    }
}
