using Velmor.Boot;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.Tests.Backend;
using Velmor.Tests.Data;
using Velmor.Tests.Boot;

namespace Velmor.Tests.Data.Balance;

/// <summary>The catalogue assembled by the real start against the local server, and a new game's initial city.</summary>
public sealed class CatalogueStartTests : OnlineGameTests
{
    [Fact]
    public void TheStartAssemblesTheSampleCatalogueAndANewGameGetsTheInitialCity()
    {
        // The game data as a finished download leaves them on the device, built from the sample data.
        var served = Path.Combine(Application.PersistentDataPath, "served-build");
        var built = Velmor.ContentTool.ContentBuilder.Build(DataFixture.ContentFolder, served, DataFixture.Salt, [new Velmor.ContentTool.GameDataFilesStep()]);
        Assert.True(built.Succeeded, string.Join("\n", built.Errors));
        var dataFolder = Path.Combine(Application.PersistentDataPath, "JSON");
        foreach (var name in built.ServedFiles)
        {
            var target = Path.Combine(dataFolder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(served, name), target, true);
        }

        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);

        Assert.True(BalanceManager.Initialized);
        var catalogue = BalanceManager.Instance!.Data!;
        Assert.Null(BalanceManager.Instance.DialogsCache);
        Assert.Equal([1, 2, 3, 4], catalogue.Zones.Select(z => z.ID));
        Assert.NotNull(catalogue.GetMissionData(1));
        Assert.NotEmpty(catalogue.GenericMissions);

        var save = Velmor.Data.Profile.Instance!.Data;
        Assert.Equal(1, save.Stats.PlayerLevel);
        Assert.NotEmpty(save.City.GridElementStates);
        Assert.NotEmpty(save.City.RoadElementStates);
        Assert.Contains(save.UnlockedCharacters, c => c.Id == 6001);
        Assert.Equal(500, save.Wallet.Currencies.Find(c => c.Type == Velmor.Economy.CurrencyType.Soft)?.Amount);
        Assert.Contains(save.StartedMissions, m => m.ID == 1);
        Assert.Equal(catalogue.Match3MaxLives, save.LivesData.CurrentLives);
    }
}
