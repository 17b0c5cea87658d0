/*
 * Checks that TextTranslation finds its rows through encoded table files in the data folders. Each
 * test writes files with the folders' key, clears the static translation state so that nothing
 * loaded earlier is reused, and then queries. That state is shared by the whole process, so the
 * cleanup sits in finally blocks and runs even when an assertion fails.
 */
using System.Globalization;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Testing.Fixtures;
using GameLanguage = Ondravel.Game.Core.Foundation.Text.GameLanguageManager.GameLanguage;

namespace Ondravel.Game.Core.Tests.Managers;

/// <summary>The translations read their table through the game-data loader when no test hands rows in.</summary>
[Collection(GameDataStatics.Name)]
public sealed class TranslationTableTests
{
    [Fact]
    public void TheEnglishTableIsReadThroughTheLoader()
    {
        using var folders = new DataFolders();
        folders.WriteShipped("Translation_Translation_ENGLISH", TableFileBuilder.Table(folders.Key,
            new Translation { Key = "${common.yes}", Text = "Yes" }));
        Preferences.Reset();
        // With the preferences cleared, the device culture is set to English to match the one
        // table written. It must be in place before the first lookup.
        DeviceInfo.SystemCulture = CultureInfo.GetCultureInfo("en-US");
        TextTranslation.Reset();
        GameLanguageManager.Reset();
        try
        {
            Assert.Equal("Yes", TextTranslation.TryTranslation("${common.yes}"));
            Assert.Empty(folders.Errors);
        }
        finally
        {
            TextTranslation.Reset();
            GameLanguageManager.Reset();
            Preferences.Reset();
            DeviceInfo.Reset();
        }
    }

    [Fact]
    public void ALanguageHasATableWhenEitherDataFolderHoldsItsFile()
    {
        using var folders = new DataFolders();
        folders.WriteShipped("Translation_Translation_ENGLISH", TableFileBuilder.Table(folders.Key, new Translation { Key = "${common.yes}", Text = "Yes" }));
        // Korean exists only as a patch and English only as shipped, so each folder is proven to
        // suffice alone. Languages with no file, and Undefined, give false.
        folders.WritePatch("Translation_Translation_KOREAN", TableFileBuilder.Table(folders.Key, new Translation { Key = "${common.yes}", Text = "예" }));
        TextTranslation.Reset();
        try
        {
            Assert.Equal([true, true, false, false, false],
                new[] { GameLanguage.En, GameLanguage.Ko, GameLanguage.ZhHans, GameLanguage.ZhHant, GameLanguage.Undefined }
                    .Select(TextTranslation.HasTable).ToArray());
        }
        finally
        {
            TextTranslation.Reset();
        }
    }
}
