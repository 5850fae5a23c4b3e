/*
 * Exercises boosters from the saved choice to the piece on the board and the charge on the
 * player's stock. Each test loads a small board, supplies boosters through Preferences, Continue
 * or ApplyBoosters, and where some should fly runs the engine's clock past FLY_TIME, because
 * placing and charging happen on landing. The constructor puts a private Host with two bombs and
 * two fireworks into GameServices, and tests read what was paid from its Record. Dispose releases
 * the service scope before the board fixture.
 */
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.SDK;

namespace Velmor.Tests.Match3;

/// <summary>Boosters brought into a level: the stored choice, the targets, the flight, and who pays.</summary>
public sealed class BoosterTests : IDisposable
{
    // Green at (1, 0) and red at (1, 1) swapped make a row of three reds; nothing else makes a line.
    private static readonly string[] OneMove = ["R G R O", "Y R Y B", "O B O Y"];

    // Two rows of distinct colours: no swap makes a line.
    private static readonly string[] NoMove = ["R G B O Y", "G B O Y X"];

    private readonly BoardFixture fx = new();
    private readonly Host host = new();
    private readonly GameServices.Scope services;

    public BoosterTests()
    {
        host.Record.Match3Boosters.Add(new Match3Element { ElementType = nameof(BoosterType.Bomb), Amount = 2 });
        host.Record.Match3Boosters.Add(new Match3Element { ElementType = nameof(BoosterType.Firework), Amount = 2 });
        // The save hook does nothing, so a charge shows only in host.Record, which Owned reads.
        services = GameServices.Swap(s => s with { Match3Flow = host, Match3SaveProfile = static () => { } });
    }

    public void Dispose()
    {
        services.Dispose();
        fx.Dispose();
    }

    /// <summary>A catalogue of the three boosters (ids 11, 12, 13) and a progress record of its own.</summary>
    private sealed class Host : Match3FlowHost
    {
        public Match3Data Record { get; } = new();

        public override Match3Data? Progress => Record;

        public override IReadOnlyList<Match3BoosterElement> Boosters { get; } =
        [
            new Match3BoosterElement { ID = 11, BoosterType = BoosterType.Bomb },
            new Match3BoosterElement { ID = 12, BoosterType = BoosterType.Firework },
            new Match3BoosterElement { ID = 13, BoosterType = BoosterType.CrystalBall },
        ];
    }

    private int Owned(BoosterType type) => host.Record.GetElementAmount(type);

    private void Load(string[] rows) => fx.Load(rows, CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange, CandyColor.Yellow);

    /// <summary>
    /// Writes the choice in the layout ProcessBoosters reads: a count, and one enum number per slot
    /// under the key plus its index. Choose(Bomb, Firework) stores a count of 2 and fills slots 0
    /// and 1.
    /// </summary>
    private static void Choose(params BoosterType[] types)
    {
        Preferences.SetInt(InitBoostersHelper.SELECTED_BOOSTERS_COUNT_KEY, types.Length);
        for (var i = 0; i < types.Length; i++)
        {
            Preferences.SetInt(InitBoostersHelper.SELECTED_BOOSTER_KEY + i, (int)types[i]);
        }
    }

    private int Specials() => fx.Board.tiles.Count(GameBoard.IsTileHoldingASpecialCandy);

    [Fact]
    public void AChosenBombFliesOntoACandyThatCanMakeALineAndIsCharged()
    {
        Load(OneMove);
        Choose(BoosterType.Bomb);

        fx.Board.StartGame();
        Assert.False(Preferences.HasKey(InitBoostersHelper.SELECTED_BOOSTER_KEY + "0"));
        // Stops 0.1 short of the landing to show that the slot is already used up while neither
        // the candy nor the stock has changed; the next run ends 0.1 past it.
        fx.Engine.RunFor(InitBoostersHelper.FLY_TIME - 0.1);
        Assert.Equal(0, Specials());
        Assert.Equal(2, Owned(BoosterType.Bomb));

        fx.Engine.RunFor(0.2);
        Assert.IsType<WrappedCandy>(fx.Board.GetTile(1, 0)?.GetComponent<Tile>());
        Assert.Equal(1, Specials());
        Assert.Equal(1, Owned(BoosterType.Bomb));
    }

    [Fact]
    public void OfTwoBombsOneFreeAndOneOwnedOnlyTheOwnedOneIsCharged()
    {
        Load(["R G R O B", "Y R Y B G", "O B G Y R", "G O B R Y"]);
        // One free mark pays for one bomb, so two landings take the stock from 2 to 1, not to 0.
        fx.Board.SetFreeBooster(BoosterType.Bomb, true);
        var helper = fx.Board.BoostersHelper;
        var bomb = host.Boosters[0];

        fx.AddLayer(3, 3, ElementType.Jelly);
        Assert.True(helper.ApplyBoosters([bomb, bomb], null));
        fx.Engine.RunFor(InitBoostersHelper.FLY_TIME + 0.1);

        Assert.Equal(2, Specials());
        Assert.Equal(1, Owned(BoosterType.Bomb));
    }

    [Fact]
    public void TargetsComeFromTheTestsInOrderAndTooFewPlaceNothing()
    {
        Load(NoMove);
        fx.AddLayer(0, 1, ElementType.Jelly);
        var helper = fx.Board.BoostersHelper;

        var two = helper.GetTilesToApplySelectedBoosters(2);
        // No swap makes a line here, so the picks fall to the candy on jelly at (0, 1) and then to
        // the X piece at (4, 1).
        Assert.Equal([fx.Piece(0, 1), fx.Piece(4, 1)], two);

        Choose(BoosterType.Bomb, BoosterType.Firework, BoosterType.Bomb);
        var resumed = 0;
        // Three boosters meet too few targets, so none is placed or charged, yet the callback
        // still runs once so that play can go on. ProcessBoosters runs first, as the argument;
        // slot 2 is gone afterwards although the count stays 3.
        Assert.False(helper.ApplyBoosters(helper.ProcessBoosters(InitBoostersHelper.SELECTED_BOOSTER_KEY, InitBoostersHelper.SELECTED_BOOSTERS_COUNT_KEY), () => resumed++));
        fx.Engine.RunFor(InitBoostersHelper.FLY_TIME + 0.1);

        Assert.Equal(1, resumed);
        Assert.Equal(0, Specials());
        Assert.Equal(2, Owned(BoosterType.Bomb));
        Assert.False(Preferences.HasKey(InitBoostersHelper.SELECTED_BOOSTER_KEY + "2"));
        Assert.Equal(3, Preferences.GetInt(InitBoostersHelper.SELECTED_BOOSTERS_COUNT_KEY));
    }

    [Fact]
    public void OMeterBoostersArePlacedFree()
    {
        Load(OneMove);
        // These keys use the same layout as the player's choice but cost nothing, so the stock is
        // still 2 after the landing.
        Preferences.SetInt(InitBoostersHelper.OMETER_BOOSTERS_COUNT_KEY, 1);
        Preferences.SetInt(InitBoostersHelper.OMETER_BOOSTER_KEY + "0", (int)BoosterType.Bomb);

        fx.Board.StartGame();
        fx.Engine.RunFor(InitBoostersHelper.FLY_TIME + 0.1);

        Assert.Equal(1, Specials());
        Assert.Equal(2, Owned(BoosterType.Bomb));
    }

    [Fact]
    public void BonusBoostersOfABoughtPlayOnAreFreeAndAnUnknownIdIsLogged()
    {
        Load(OneMove);
        var resumed = 0;

        // Id 11 is the bomb in Host's catalogue and 99 matches no entry, so one bomb flies and the
        // other id only leaves a log line. The callback waits for the flight, hence 0 before the
        // clock runs.
        fx.Board.Continue(new Match3ExtraMovesBonus.Data { Moves = 5, BoosterIds = [11, 99] }, () => resumed++);
        Assert.Equal(0, resumed);
        fx.Engine.RunFor(InitBoostersHelper.FLY_TIME + 0.1);

        Assert.Equal(1, resumed);
        Assert.Equal(1, Specials());
        Assert.Equal(2, Owned(BoosterType.Bomb));
        Assert.Contains(fx.Engine.Log.Lines, l => l.Message == "Unable to grant booster of ID [99]");

        // Nothing is left marked free for a later booster of the player's.
        Assert.False(fx.Board.SetFreeBooster(BoosterType.Bomb, false));
    }

    [Fact]
    public void WithoutBoostersPlayResumesAtOnce()
    {
        Load(NoMove);
        var resumed = 0;

        fx.Board.Continue(new Match3ExtraMovesBonus.Data { Moves = 5 }, () => resumed++);

        Assert.Equal(1, resumed);
    }

    [Fact]
    public void AFireworkIsAStripedCandyOfEitherDirection()
    {
        var directions = new HashSet<StripeDirection>();
        for (var seed = 0; seed < 12 && directions.Count < 2; seed++)
        {
            // The direction is drawn at random, so seeds are tried until both have been seen, at
            // most 12.
            Velmor.Engine.Random.InitState(seed);
            Load(OneMove);
            fx.Board.BoostersHelper.ApplyBoosters([host.Boosters[1]], null);
            fx.Engine.RunFor(InitBoostersHelper.FLY_TIME + 0.1);
            // Single throws unless exactly one striped candy is on the board, so each round also
            // relies on Load having cleared the last one.
            var striped = fx.Board.tiles.Select(p => p?.GetComponent<StripedCandy>()).Single(s => s != null)!;
            directions.Add(striped.direction);
        }

        Assert.Equal(2, directions.Count);
    }
}
