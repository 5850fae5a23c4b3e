using Velmor.Analytics;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.SDK;
using Velmor.Tests.Backend;

namespace Velmor.Tests.Boot;

/// <summary>
/// The loot boxes a player meets on the way up, with the served sample data: levelling up from 1 to 10 in the city
/// starts the free box at its level, and every box won on the way opens to rewards the catalogue can pay.
/// </summary>
public sealed class LootBoxRoadTests : OnlineGameTests
{
    [Fact]
    public void LevellingUpToTenStartsTheFreeBoxAndEveryBoxWonOpensWithoutAnError()
    {
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => ScenesController.GetCurrentScene() == ScenesController.CITY && InitSettings.Complete && LootBoxManager.Initialized, 40);
        if (ScenesController.IsIntroRunning)
        {
            IntroSceneController.Close();
        }

        var save = Profile.Instance!.Data!;
        var boxes = LootBoxManager.Instance!;
        var required = EconomyServices.Current.Options!.LootBoxLevelRequired;
        var definitions = boxes.Catalogue!.LootBoxDatas;
        Assert.NotEmpty(definitions);
        Assert.True(save.Stats.PlayerLevel < required, "a new player already has loot boxes");
        Assert.Null(save.LootBox.FreeBox);

        while (save.Stats.PlayerLevel < 10)
        {
            var level = save.Stats.PlayerLevel;
            save.Stats.AddExperience(EarnSource.QACheat, save.Stats.GetExperienceLevelCap() - save.Stats.Experience);
            sdk.Engine.RunFor(0.5);
            Assert.Equal(level + 1, save.Stats.PlayerLevel);
            if (save.Stats.PlayerLevel >= required)
            {
                Assert.True(save.LootBox.FreeBox is { LootItems.Count: > 0 }, $"no free box at level {save.Stats.PlayerLevel}");
            }

            // Boxes won in a level open (they are rolled when collected) into rewards the catalogue holds.
            foreach (var definition in definitions)
            {
                for (var i = 0; i < 30; i++)
                {
                    var won = new LootBox(definition.GetID(), BoxKind.Match3);
                    won.Collect();
                    Assert.InRange(won.LootItems.Count, 1, 3);
                    foreach (var reward in won.LootItems)
                    {
                        var known = reward switch
                        {
                            ItemRecord item => boxes.Catalogue.GetItemData(item.ID) is { } data && data.LevelRequired <= save.Stats.PlayerLevel,
                            CurrencyRecord currency => currency.Amount > 0,
                            _ => true,
                        };
                        Assert.True(known, $"box {definition.GetID()} gave {reward.GetType().Name} {reward.GetID()} at level {save.Stats.PlayerLevel}");
                    }
                }
            }
        }

        Assert.DoesNotContain(sdk.Engine.Log.Lines, l => l.Level >= LogLevel.Error && !FirstSessionRoadTests.KnownGap(l.Message));
    }
}
