/*
 * Pins down that Loader.GetBaseStat picks the first row by position, even when a later row has the
 * key "BaseStat", and that it throws when there is no row.
 */
using GameData;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.GameData.Tests.Tables;

[Collection(GameDataStatics.Name)]
public sealed class BaseStatTests
{
    [Fact]
    public void FirstRowIsTheBaseStatWhateverItsKey()
    {
        using var folders = new DataFolders();
        folders.WriteShipped("UnitStatAlly_BaseStat", TableFileBuilder.Table(folders.Key,
            new UnitStatAlly { Key = "zzz", Attack = 50 }, new UnitStatAlly { Key = "BaseStat", Attack = 70 }));

        Assert.Equal(50, Loader.GetBaseStat().Attack);
    }

    [Fact]
    public void TableWithoutRowsGivesNoBaseStat()
    {
        using var folders = new DataFolders();
        // No records are passed, so this is a well-formed file with a record count of 0.
        folders.WriteShipped("UnitStatAlly_BaseStat", TableFileBuilder.Table(folders.Key));

        Assert.ThrowsAny<Exception>(() => Loader.GetBaseStat());
    }
}
