/*
 * Drives the power-up bar through simulated clicks on a live scene and checks modes, dialogs,
 * stock and wallet afterwards. The constructor swaps in a test economy and a flow host, then
 * creates the UI manager; Start adds a level, an invoker and the bar, and steps until the game has
 * started. Stock lives in the host's Match3Data and money in the test economy's ProfileData, so
 * the shop, the invoker and the assertions look at the same records. Dispose has to undo the
 * static services, or they would leak into the next test.
 */
using Kestrava.Game.Common;
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Tests.Match3;

/// <summary>The power-up bar on the scene: its buttons, locks, presses, the buy popup.</summary>
public sealed class PowerUpBarTests : IDisposable
{
    /// <summary>
    /// Holds no line of three in rows or columns, so no match is waiting when the level starts.
    /// </summary>
    private static readonly string[] Rows = ["R R G B", "G B R O", "B O G R", "O G B R"];

    private readonly BoardFixture fx = new();
    private readonly Host host = new();
    private readonly TestEconomy economy = new();
    private readonly GameServices.Scope services;
    private readonly Match3UIManager manager;
    private PowerUpStockInvoker? invoker;

    public PowerUpBarTests()
    {
        // Set before anything else, because the host's Wallet property reads through this static
        // at the time of each call.
        EconomyServices.Current = economy;
        // The scope remembers the previous services and puts them back on Dispose. Saving the
        // match-3 profile is replaced by an empty action, so purchases touch memory only.
        services = GameServices.Swap(s => s with { Match3Flow = host, Match3SaveProfile = static () => { } });
        manager = new GameObject("Match3 UI").AddComponent<Match3UIManager>();
        fx.Engine.Step();
    }

    public void Dispose()
    {
        invoker?.StopListening();
        EconomyServices.Current = null!;
        services.Dispose();
        fx.Dispose();
    }

    private sealed class TestEconomy : EconomyServices
    {
        public ProfileData Data { get; } = new();

        public override ProfileData? Save => Data;

        /// <summary>
        /// Changes stay in Data, where the tests read them directly.
        /// </summary>
        public override void SaveProfile()
        {
        }
    }

    private sealed class Host : Match3FlowHost
    {
        public readonly Match3Data Record = new();

        public override Match3Data? Progress => Record;

        /// <summary>
        /// Resolves to the same wallet the tests fill, and gives null when the economy has no save.
        /// </summary>
        public override Wallet? Wallet => EconomyServices.Current.Save?.Wallet;
    }

    /// <summary>
    /// Builds a power-up sold three at a time at 30 hard currency apiece, so one purchase costs 90.
    /// It sets no ID; a test that needs ids has to load its elements another way.
    /// </summary>
    private static Match3PowerUpElement Element(PowerUpType type, int unlockLevel = 1) => new()
    {
        PowerUpType = type,
        Name = type.ToString(),
        Match3Level = unlockLevel,
        SellAmount = 3,
        Price = Currency.CreateCurrency(30, CurrencyType.Hard, string.Empty),
    };

    private (GameScene scene, PowerUpBar bar) Start(List<Match3PowerUpElement> powerUps, int playerLevel = 10)
    {
        // Has to be set before the scene starts, since buttons compare it with their unlock level:
        // level 5 against an unlock at 8 stays locked.
        host.Record.Level.CurrentLevel = playerLevel;
        var level = BoardFixture.LevelFrom(Rows, CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = 30 });
        // The invoker receives the record's own count and consume methods, so stock acquired or
        // bought through the host is what the bar sees.
        invoker = new PowerUpStockInvoker(new KitJsonSerializer().Serialize(level), true, powerUps, host.Record.GetElementAmount, host.Record.OnElementConsumed);
        var canvas = Canvas.Create("Bar Canvas", 5, match: 0f);
        var scene = new GameObject("GameScene").AddComponent<GameScene>();
        scene.gameBoard = fx.Board;
        scene.invokerFactory = () => invoker;
        // The board, the invoker factory and the bar are attached before the first step, so the
        // scene starts with them in place.
        scene.powerUpBar = PowerUpBar.Build(RectTransform.Of(canvas.GameObject), scene);
        fx.Engine.Step();
        // Fails here if the game has not started within the limit, rather than later with a
        // confusing assertion.
        Assert.True(fx.Engine.StepUntil(() => scene.gameStarted, 400));
        return (scene, scene.powerUpBar);
    }

    private void Press(AnimatedButton? button)
    {
        button!.SimulateClick();
        // A click takes effect after CLICK_DELAY, and a popup it opens or closes then needs its
        // transition; the extra 0.2 seconds leaves a margin.
        fx.Engine.RunFor(AnimatedButton.CLICK_DELAY + BaseScreen.DEFAULT_TRANSITION_TIME + 0.2);
    }

    [Fact]
    public void TheBarShowsOneTileCrossAndSwapInThatOrder()
    {
        // Passed in a different order from the expected one, so the bar cannot pass by keeping the
        // order of the list.
        var (_, bar) = Start([Element(PowerUpType.Swap), Element(PowerUpType.OneTile), Element(PowerUpType.Cross)]);

        Assert.Equal([PowerUpType.OneTile, PowerUpType.Cross, PowerUpType.Swap], bar.Buttons.Select(b => b.GetPowerUpType()));
        Assert.Null(bar.GetPowerUpTransform(PowerUpType.None));
    }

    [Fact]
    public void PowerUpsFlyingInDuringTheLevelLandOnTheirOwnButton()
    {
        var rewards = Velmor.TweenAnimations.RewardAnimationsManager.Instance!;
        // Goes through LoadData because the ids are what is tested here. NoAssets supplies sprite
        // loaders that return null, so no artwork is needed.
        var loaded = new[] { (8101, PowerUpType.OneTile), (8102, PowerUpType.Cross), (8103, PowerUpType.Swap) }.Select(p =>
        {
            var element = new Match3PowerUpElement();
            element.LoadData(new Velmor.API.Element.Elements { Id = p.Item1, Match3PowerUpType = (int)p.Item2, Match3MinLevel = 1 }, new NoAssets());
            return element;
        }).ToList();

        var (_, bar) = Start(loaded);

        // Ids are paired with buttons in display order: one tile, cross, swap.
        foreach (var (button, id) in bar.Buttons.Zip([8101, 8102, 8103]))
        {
            var target = button.GetComponent<Velmor.TweenAnimations.RewardAnimationTarget>()!;
            Assert.Equal(id, target.GetRewardElementID());
            // Looking up a reward by type and id must lead to that very button, which is where its
            // flying icon ends.
            Assert.Same(button.GameObject, rewards.FindRewardTargetByTypeAndElementID(Velmor.TweenAnimations.RewardTargetType.PowerUps, id)!.Target);
        }
    }

    private sealed class NoAssets : IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Velmor.API.Element.Elements element, float pixelsPerUnit) => static () => null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Velmor.API.Element.Elements element, float pixelsPerUnit) => static () => null;

        public bool IsElementInVersion(Velmor.API.Element.Elements element) => true;

        public bool IsElementDeprecated(Velmor.API.Element.Elements element) => false;
    }

    [Fact]
    public void ALockedButtonShowsItsUnlockLevelAndTheHideButtonClosesIt()
    {
        // Player level 5 is below the unlock level 8, so the press opens the dialog naming that
        // level instead of starting the mode.
        var (scene, bar) = Start([Element(PowerUpType.Cross, unlockLevel: 8)], playerLevel: 5);
        var button = bar.Buttons.Single();
        Assert.False(button.Unlocked);

        Press(button._elementButton);

        Assert.True(button.DialogOpen);
        Assert.Contains("8", button._lockedDialogText!.Text, StringComparison.Ordinal);
        Assert.False(scene.PowerUpMode);
        // The hide button is active just while a dialog is open; pressing it closes the dialog and
        // switches the button off again.
        Assert.True(bar._hideDialogButton!.GameObject.ActiveSelf);
        Press(bar._hideDialogButton);
        Assert.False(button.DialogOpen);
        Assert.False(bar._hideDialogButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFreePowerUpStartsTheModeWithNoneOwnedAndItsCountStays()
    {
        var (scene, bar) = Start([Element(PowerUpType.OneTile)]);
        scene.SetFreePowerUp(PowerUpType.OneTile, true, true);
        var button = bar.Buttons.Single();
        Assert.True(button.FreeShown);

        Press(button._elementButton);
        Assert.True(scene.PowerUpMode);
        Assert.True(button.BeingUsed);

        // Applies the power-up to the board directly, without choosing a tile through input; the
        // mode ends once the impact time has passed.
        fx.Board.UsePowerUpAt(new OneTilePowerUp(), new GridPosition(0, 0));
        fx.Engine.RunFor(PowerUpsFx.ONE_TILE_IMPACT + 0.1);
        Assert.False(scene.PowerUpMode);
        Assert.False(button.BeingUsed);
        // The free use consumed nothing: the count is still 0, and owning none did not open the
        // shop either.
        Assert.Equal(0, host.Record.GetElementAmount(PowerUpType.OneTile));
        Assert.Null(manager.GetOpenedPopupScreen<BuyPowerUpPopup>());
    }

    [Fact]
    public void WithNoneOwnedThePressOpensTheShopAndAPurchaseFillsTheButton()
    {
        // Enough for one purchase: 3 pieces at 30 make 90, which leaves 10 of the 100.
        economy.Data.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(100, CurrencyType.Hard, string.Empty));
        var (scene, bar) = Start([Element(PowerUpType.Cross)]);
        var button = bar.Buttons.Single();

        Press(button._elementButton);
        var shop = manager.GetOpenedPopupScreen<BuyPowerUpPopup>();
        Assert.NotNull(shop);
        Assert.False(scene.PowerUpMode);
        Assert.Equal(90, BuyPowerUpPopup.FinalPrice(shop!._powerUpElement!).Amount);

        Press(shop._buyButton);

        Assert.Equal(10, economy.Data.Wallet.GetCurrency(CurrencyType.Hard).Amount);
        Assert.Equal(3, host.Record.GetElementAmount(PowerUpType.Cross));
        Assert.Equal(3, button.Amount);
        Assert.Null(manager.CurrentPopup);
    }

    [Fact]
    public void APressDuringACascadeStartsTheModeWhenTheBoardUnlocks()
    {
        // Two are owned, so the press asks for the mode and not for the shop.
        host.Record.OnElementAcquired(PowerUpType.Swap, 2);
        var (scene, bar) = Start([Element(PowerUpType.Swap)]);
        // Starts a board update that locks input, the state in which a press has to wait.
        fx.Board.ApplyGravity(false);
        fx.Engine.Step();
        Assert.True(fx.Board.InputLocked);

        // Called on the bar directly because Press runs the engine for a while, during which the
        // board could unlock before the next assertion.
        scene.powerUpBar!.OnPowerUpButtonPressed(bar.Buttons.Single().Data!);
        Assert.False(scene.PowerUpMode);

        // No second press follows: the bar keeps the request and starts the mode once input is
        // released.
        Assert.True(fx.Engine.StepUntil(() => !fx.Board.InputLocked, 600));
        Assert.True(scene.PowerUpMode);
    }

    [Fact]
    public void TheEndOfTheGameClosesTheShopAndStopsTheButtons()
    {
        var (scene, bar) = Start([Element(PowerUpType.OneTile)]);
        // None are owned, so this press opens the shop that the win must then close.
        Press(bar.Buttons.Single()._elementButton);
        Assert.NotNull(manager.GetOpenedPopupScreen<BuyPowerUpPopup>());

        scene.ForceWinLevel();
        fx.Engine.RunFor(0.3);

        Assert.Null(manager.GetOpenedPopupScreen<BuyPowerUpPopup>());
        Assert.False(bar.Buttons.Single().Interactable);
    }
}
