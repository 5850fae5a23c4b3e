/*
 * Runs the real flow host before and after the balance catalogue exists. The test first asks an
 * empty host, then loads the fixture's entity files, installs them as the SDK's entities,
 * registers a catalogue and builds it with SetData. After that the same host object must offer the
 * boosters, power-ups and unlocked grid elements, so it reads the catalogue when asked and not
 * when constructed.
 */
using Kestrava.Game.Common;
using Velmor.API;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.Tests.Data;

namespace Velmor.Tests.Match3;

/// <summary>The game's own level-flow host (not a test host) over the catalogue built from the sample game data.</summary>
public sealed class Match3FlowHostTests
{
    [Fact]
    public void TheGameOffersTheCataloguesBoostersPowerUpsAndTheCityElementsALevelUnlocks()
    {
        using var engine = TestEngine.Start();
        using var fixture = new DataFixture();
        // Fixes which element versions count as available, up to 1.0, so the expected ids do not
        // depend on the running app's version.
        using var services = GameServices.Swap(s => s with { InVersionRange = static v => v <= 1.0 });
        var host = new Match3FlowHost();

        // Before the catalogue is built there is nothing to offer, and asking is harmless.
        Assert.Empty(host.Boosters);
        Assert.Empty(host.PowerUps);
        Assert.Empty(host.GetGridElementsForMatch3Level(2));

        DataFixture.Run(fixture.Entities.LoadFromDisk());
        DataFixture.Run(fixture.Entities.LoadElementFile());
        DataFixture.Run(fixture.Entities.LoadInventoryLevels());
        // The entities are set through reflection on a static property. The earlier value is kept
        // and restored in the finally block, since other tests read the same property.
        var entities = typeof(VelmorSDK).GetProperty(nameof(VelmorSDK.Entities))!;
        var before = entities.GetValue(null);
        try
        {
            entities.SetValue(null, fixture.Entities);
            var save = new ProfileData();
            var catalogue = new BalanceData { SaveSource = () => save, EventActive = static _ => false };
            catalogue.SetCurrencyDefs([new CurrencyDef { CurrencyType = Velmor.Economy.CurrencyType.Soft, LocNameKey = "COINS" }]);
            // The catalogue must be registered under this name before SetData runs, because the
            // manager takes its data from there.
            Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
            BalanceManager.Instance!.SetData();

            var booster = Assert.Single(host.Boosters);
            Assert.Equal((8201, BoosterType.Bomb, 3), (booster.ID, booster.BoosterType, booster.Match3Level));
            var powerUp = Assert.Single(host.PowerUps);
            Assert.Equal((8101, PowerUpType.OneTile), (powerUp.ID, powerUp.PowerUpType));
            // Element 1003 belongs to level 2 alone: asking for level 1 gives an empty list, so
            // elements of other levels are not mixed in.
            Assert.Equal([1003], host.GetGridElementsForMatch3Level(2));
            Assert.Empty(host.GetGridElementsForMatch3Level(1));
        }
        finally
        {
            entities.SetValue(null, before);
        }
    }
}
