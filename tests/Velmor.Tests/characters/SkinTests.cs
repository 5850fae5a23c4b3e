/*
 * Covers character skins from the saved card counts and the sale of missing cards to the skins
 * tab, where they are unlocked and worn. SkinWorld joins a catalogue, a fake economy and the skin
 * manager, with just enough UI to open the card popup. SkinSelectorTests gathers skin definitions
 * first and builds its StatusWorld in the first call to Open, so definitions and saved records
 * have to be ready by then. Managers and events are static, so each test disposes its world and
 * removes the handlers it added.
 */
using Velmor.Analytics;
using Velmor.API.Element;
using Velmor.Bank;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Tests.City;
using Velmor.Tests.Data;
using Velmor.Tests.Data.Economy;
using Velmor.UI;

namespace Velmor.Tests.Characters;

/// <summary>A catalogue with character 6001's skins (a default one and card-collected ones), the fake economy's save and the skin manager.</summary>
internal sealed class SkinWorld : IDisposable
{
    public const int CHARACTER = 6001;
    public const int DEFAULT = 7000;
    /// <summary>
    /// The id of a card, not of a skin. AddSkinCard takes this id and finds the skin through its
    /// SkinCardId, while AddSkinCardBySkinId takes the skin's own id.
    /// </summary>
    public const int CARD = 8001;

    public SkinWorld()
    {
        City = new CityWorld();
        Economy = new FakeEconomy();
        // Puts the fake economy's profile in place as the player's, so that what the manager saves
        // can be read from Economy.Profile.
        Profile.Instance!.SetNewProfileData(Economy.Profile);
        City.Catalogue.AddCharacterData(new CharacterData { Id = CHARACTER });
        Add(DEFAULT, cards: 0, price: 0, isDefault: true);
        Manager = CharacterSkinManager.Instance!;
        UI = new GameObject("UIManager").AddComponent<UIManager>();
        UI.ScreensFactory = new UIScreensFactory(UI, new UIScreensTable());
        City.Engine.Step();
    }

    public UIManager UI { get; }

    /// <summary>The skin-card popup the last sale opened; it arrives a few frames after the sale.</summary>
    public BuySkinCardsPopup CardsPopup()
    {
        // Looks for up to 30 steps. A popup that is closing or hidden doesn't count, so one left
        // from an earlier sale isn't taken for the new one.
        Assert.True(City.Engine.StepUntil(() => UI.GetOpenedPopupScreen(PopupScreenType.BuySkinCardsPopup) is BuySkinCardsPopup { IsHidingOrHidden: false }, 30), "the skin-card popup never opened");
        return (BuySkinCardsPopup)UI.GetOpenedPopupScreen(PopupScreenType.BuySkinCardsPopup)!;
    }

    public CityWorld City { get; }

    public FakeEconomy Economy { get; }

    public CharacterSkinManager Manager { get; }

    /// <summary>
    /// The profile's live list: tests seed records through it and also see which ones the manager
    /// has created.
    /// </summary>
    public List<CharacterSkinState> Saved => Economy.Profile.Skins;

    /// <summary>
    /// Adds only the definition. A saved record has to be added by the test or is created by the
    /// manager, and a skin given no card can't be found by card id.
    /// </summary>
    public CharacterSkinData Add(int id, int cards, int price, bool isDefault = false, int card = 0, int level = 0, int eventId = 0, bool active = true)
    {
        var skin = new CharacterSkinData
        {
            Id = id,
            CharacterId = CHARACTER,
            CardsAmount = cards,
            Price = Currency.CreateCurrency(price, CurrencyType.Hard, string.Empty),
            SkinCardId = card,
            IsDefaultSkin = isDefault,
            LevelReq = level,
            EventId = eventId,
            SpineSkinName = "default",
            Name = "skin " + id,
            IsInVersion = active,
        };
        City.Catalogue.AddCharacterSkin(skin);
        return skin;
    }

    /// <summary>
    /// Taken down in the reverse order of construction.
    /// </summary>
    public void Dispose()
    {
        Economy.Dispose();
        City.Dispose();
    }
}

public sealed class SkinManagerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so no cards or sales
    /// carry over.
    /// </summary>
    private readonly SkinWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Cost is missing cards times price divided by needed cards, rounded up. For 10 needed and 3
    /// held, 7 × 100 / 10 = 70. For 3 needed and 1 held, 2 × 50 / 3 = 33.3, which becomes 34.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 3, 7, 70)]
    [InlineData(3, 50, 1, 2, 34)]
    [InlineData(7, 10, 0, 7, 10)]
    public void MissingCardsCostTheirShareOfTheSkinPriceRoundedUp(int needed, int price, int held, int missing, int cost)
    {
        world.Add(7101, needed, price, card: SkinWorld.CARD);
        world.Saved.Add(new CharacterSkinState { Id = 7101, Cards = held });
        world.Economy.Profile.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(1000, CurrencyType.Hard, string.Empty));

        // Opens the popup and leaves the wallet alone. The purchase is made when the popup is
        // accepted.
        world.Manager.BuySkin(7101);
        var popup = world.CardsPopup();
        Assert.Equal((SkinWorld.CARD, missing), (popup._skinCardId, popup._ammount));
        popup.AcceptBtn();

        Assert.Contains($"purchase {cost} Hard", world.Economy.Calls);
        Assert.Equal(needed, world.Manager.GetCardsInPossession(7101));
        // While a sale is open these two fields hold its skin and card count, and -1 in both means
        // that none is pending.
        Assert.Equal((-1, -1), (world.Manager.buyingSkingId, world.Manager.buyingCardsAmmount));
        Assert.Contains(world.Economy.Calls, c => c == $"gainSkinCard {missing} BuySkinCardsPopup");
        // Having every card doesn't unlock the skin. That takes a separate call to UnlockSkin.
        Assert.False(world.Manager.IsSkinUnlocked(7101));
    }

    [Fact]
    public void AFailedPurchaseClearsTheSaleAndAddsNothing()
    {
        world.Add(7101, 10, 100);
        // The fake shop now refuses each purchase, so the popup is accepted but nothing is paid.
        world.Economy.PurchaseResult = _ => false;

        world.Manager.BuySkin(7101);
        world.CardsPopup().AcceptBtn();

        Assert.Equal((-1, -1), (world.Manager.buyingSkingId, world.Manager.buyingCardsAmmount));
        Assert.Equal(0, world.Manager.GetCardsInPossession(7101));
        // With the sale cleared, a late call of the completion step finds nothing pending and adds
        // no cards.
        world.Manager.OnCardsBought();
        Assert.Equal(0, world.Manager.GetCardsInPossession(7101));
    }

    /// <summary>
    /// 8 held plus 5 gives 13, which is cut to the 10 the skin needs. That first addition completes
    /// the set and sends the one unlock event.
    /// </summary>
    [Fact]
    public void CardsAreCappedTheUnlockEventIsSentOnceAndTheSkinStaysLocked()
    {
        world.Add(7101, 10, 100, card: SkinWorld.CARD);
        world.Saved.Add(new CharacterSkinState { Id = 7101, Cards = 8 });
        var added = new List<(int, int)>();
        // Kept in a variable so that the same delegate can be removed again. The event is static
        // and would otherwise go on calling into a finished test.
        Action<int, int> onAdded = (s, a) => added.Add((s, a));
        GameEvents.OnCharacterSkinCardsAdded += onAdded;

        world.Manager.AddSkinCard(EarnSource.Unknown, SkinWorld.CARD, 5);
        world.Manager.AddSkinCard(EarnSource.Unknown, SkinWorld.CARD, 1);
        GameEvents.OnCharacterSkinCardsAdded -= onAdded;

        Assert.Equal(10, world.Manager.GetCardsInPossession(7101));
        Assert.Single(world.Economy.Calls, c => c.StartsWith("unlockSkin", StringComparison.Ordinal));
        Assert.Contains("gainSkinCard 5 Unknown", world.Economy.Calls);
        // The event carries the amount asked for, not the amount that fitted: 5 although only 2
        // were missing, and 1 although the set was already full.
        Assert.Equal([(7101, 5), (7101, 1)], added);
        Assert.False(world.Manager.IsSkinUnlocked(7101));
        Assert.True(world.Manager.IsSkinFullCards(7101));
    }

    [Fact]
    public void AnUnlockedSkinTakesNoCardsAndRaisesNothing()
    {
        world.Add(7101, 10, 100, card: SkinWorld.CARD);
        // Unlocks without any cards, so the 0 counted below shows that the later 3 were turned
        // away.
        world.Manager.UnlockSkin(7101);
        var raised = 0;
        Action<int, int> onAdded = (_, _) => raised++;
        GameEvents.OnCharacterSkinCardsAdded += onAdded;

        world.Manager.AddSkinCardBySkinId(EarnSource.Unknown, 7101, 3);
        GameEvents.OnCharacterSkinCardsAdded -= onAdded;

        Assert.Equal(0, world.Manager.GetCardsInPossession(7101));
        Assert.Equal(0, raised);
        Assert.DoesNotContain(world.Economy.Calls, c => c.StartsWith("skinCard", StringComparison.Ordinal));
    }

    [Fact]
    public void CountingCardsCreatesNoRecordWhileTheQueriesDoAndADefaultSkinIsUnlockedAtOnce()
    {
        world.Add(7101, 10, 100);

        // The counts come first on purpose: the IsSkinUnlocked calls further down create records,
        // and Saved could no longer be shown to be empty.
        Assert.Equal(0, world.Manager.GetCardsInPossession(7101));
        Assert.Equal(0, world.Manager.GetSkinCardOwnedAmount(7101));
        Assert.Empty(world.Saved);

        // Asking whether a skin is unlocked creates its record, locked for an ordinary skin and
        // already unlocked for a default one.
        Assert.False(world.Manager.IsSkinUnlocked(7101));
        Assert.True(world.Manager.IsSkinUnlocked(SkinWorld.DEFAULT));
        Assert.Equal([7101, SkinWorld.DEFAULT], world.Saved.Select(s => s.Id));
        Assert.True(world.Saved[1].Unlocked);
    }

    [Fact]
    public void UnknownSkinsAndCardsAreAnsweredAndLoggedWithoutThrowing()
    {
        using var log = new LogCapture();

        // An unknown skin is answered with false and gets no record, so a wrong id doesn't end up
        // in the save.
        Assert.False(world.Manager.IsSkinUnlocked(9999));
        Assert.False(world.Manager.IsSkinFullCards(9999));
        world.Manager.UnlockSkin(9999);
        world.Manager.AddSkinCard(EarnSource.Unknown, 4242, 1);
        world.Manager.BuySkin(9999);

        Assert.Empty(world.Saved);
        Assert.Contains("Trying to unlock an non-existent skin with id[9999]", log.Errors);
        Assert.Contains("Skin with skin card id=[4242] not found.", log.Errors);
    }

    [Fact]
    public void ASavedRecordWithTooManyCardsIsCutBackLogged()
    {
        using var log = new LogCapture();
        world.Add(7101, 4, 100);
        world.Saved.Add(new CharacterSkinState { Id = 7101, Cards = 9 });

        Assert.Equal(4, world.Manager.GetCardsInPossession(7101));
        // Reading the count corrects the record as well: 9 saved cards for a skin that needs 4
        // become 4 in the save, not just in the answer.
        Assert.Equal(4, world.Saved[0].Cards);
        Assert.Single(log.Errors, e => e.Contains("saved with 9 cards", StringComparison.Ordinal));
    }

    [Fact]
    public void DressingNeedsAnOwnedCharacter()
    {
        var equipped = new List<(int, int)>();
        Action<int, int> onEquip = (c, s) => equipped.Add((c, s));
        GameEvents.OnCharacterSkinEquiped += onEquip;
        world.Economy.Profile.UnlockedCharacters.Add(new CharacterState { Id = SkinWorld.CHARACTER });

        // 6999 has no record in the profile, so the call neither raises the event nor saves
        // anything. The same skin on the owned character does both.
        world.Manager.SetSkin(6999, 7101);
        world.Manager.SetSkin(SkinWorld.CHARACTER, 7101);
        GameEvents.OnCharacterSkinEquiped -= onEquip;

        Assert.Equal([(SkinWorld.CHARACTER, 7101)], equipped);
        Assert.Equal(7101, world.Economy.Profile.UnlockedCharacters[0].SkinId);
    }

    [Fact]
    public void SkinsOfUnknownCharactersOrCardsAreLeftOutOfTheCatalogueWithTheDataFileNamed()
    {
        using var log = new LogCapture();
        var catalogue = world.City.Catalogue;
        catalogue.ProcessSkinCardElement(new Elements { Id = SkinWorld.CARD, Elemtype = 13 }, new NoAssets());
        // Three skins for three outcomes: 7201 names an unknown character, 7202 a known character
        // but an unknown card, and 7203 has both and is the one to stay.
        catalogue.ProcessSkinElement(new Elements { Id = 7201, Elemtype = 12, SkinCharacterId = 6999, SkinName = "a" }, new NoAssets(), null);
        catalogue.ProcessSkinElement(new Elements { Id = 7202, Elemtype = 12, SkinCharacterId = SkinWorld.CHARACTER, SkinCardRequired = 4444, SkinName = "b" }, new NoAssets(), null);
        catalogue.ProcessSkinElement(new Elements { Id = 7203, Elemtype = 12, SkinCharacterId = SkinWorld.CHARACTER, SkinCardRequired = SkinWorld.CARD, SkinName = "c" }, new NoAssets(), null);

        // The check is a pass of its own after loading. It looks up characters and cards in the
        // catalogue, so it has to run once both are in.
        catalogue.LeaveOutSkinsOfUnknownCharactersOrCards();

        Assert.Null(catalogue.GetCharacterSkin(7201));
        Assert.Null(catalogue.GetCharacterSkin(7202));
        Assert.NotNull(catalogue.GetCharacterSkin(7203));
        Assert.Contains(log.Errors, e => e.Contains("[elementinfos] Skin [7201] names character 6999", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("[elementinfos] Skin [7202] names skin card 4444", StringComparison.Ordinal));
    }

    /// <summary>
    /// Lets each element through the version checks, so a skin missing from the catalogue was
    /// removed by the pass under test. The loaders return no picture.
    /// </summary>
    private sealed class NoAssets : Velmor.Match3.IMatch3ElementAssets
    {
        public Func<Velmor.Engine.Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => static () => null;

        public Func<Velmor.Engine.Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => static () => null;

        public bool IsElementInVersion(Elements element) => true;

        public bool IsElementDeprecated(Elements element) => false;
    }
}

/// <summary>The skins tab of the character screen over the status world (Mira's sample skeleton with "default" and "summer").</summary>
public sealed class SkinSelectorTests : IDisposable
{
    private const int Main = StatusWorld.MAIN;
    private const int Card = 8001;
    /// <summary>
    /// Definitions wait here until the first Open copies them into the catalogue. A Skin call after
    /// that has no effect on the world.
    /// </summary>
    private readonly List<CharacterSkinData> skins = [];
    private StatusWorld? world;
    /// <summary>
    /// Handed to the card's loader while the world is built, so a test has to set it before calling
    /// Open.
    /// </summary>
    private Velmor.Engine.Sprite? cardPicture;

    public void Dispose() => world?.Dispose();

    /// <summary>
    /// A skin gets the shared card only if it needs cards. The default skin uses the skeleton's
    /// "default" look and the others use "summer", which lets the tests tell by name what is worn.
    /// </summary>
    private CharacterSkinData Skin(int id, int level = 0, int cards = 0, int price = 0, bool isDefault = false, int eventId = 0, bool active = true, int character = Main)
    {
        var skin = new CharacterSkinData
        {
            Id = id, CharacterId = character, LevelReq = level, CardsAmount = cards, SkinCardId = cards > 0 ? Card : 0,
            Price = Velmor.Economy.Currency.CreateCurrency(price, Velmor.Economy.CurrencyType.Hard, string.Empty),
            IsDefaultSkin = isDefault, EventId = eventId, IsInVersion = active, SpineSkinName = isDefault ? "default" : "summer",
            AnimationShowoff = "wave", Name = "skin " + id,
        };
        skins.Add(skin);
        return skin;
    }

    /// <summary>
    /// Builds the world once. The definitions and then the save callback run before the managers
    /// start, so a callback passed to a second call would be ignored.
    /// </summary>
    private (CharacterScreen Screen, SkinSelectorSubScreen Selector) Open(int characterId = Main, Action<StatusWorld>? save = null)
    {
        world ??= new StatusWorld(beforeStart: w =>
        {
            foreach (var skin in skins)
            {
                w.Graph.City.Catalogue.AddCharacterSkin(skin);
            }

            w.Graph.City.Catalogue.ProcessSkinCardElement(new Elements { Id = Card, Elemtype = 13 }, new NoAssets(cardPicture));
            save?.Invoke(w);
        });
        var ui = world.Screens();
        CharacterScreen.ShowCharacterScreenInSkins(characterId, null);
        var screen = world.OpenCharacterScreen(ui)!;
        return (screen, screen.SkinsSelector!);
    }

    /// <summary>
    /// Reads the ids in the order of the Slots list, which is the listing order the tests compare.
    /// </summary>
    private static List<int> Shown(SkinSelectorSubScreen selector) => [.. selector.Slots.Select(s => s.GetSkinId())];

    /// <summary>
    /// By level the order is 7001 (0), then 7004 and 7002 (both 2), then 7003 (5). 7004 comes
    /// before 7002 because it was added first. Left out are 7005, which isn't in this version,
    /// 7006, whose event isn't running, and 7007, which belongs to another character.
    /// </summary>
    [Fact]
    public void SkinsAreListedByRequiredLevelWithTiesInCatalogueOrderAndHiddenOnesLeftOut()
    {
        Skin(7003, level: 5);
        Skin(7001, level: 0, isDefault: true);
        Skin(7004, level: 2);
        Skin(7002, level: 2);
        Skin(7005, level: 1, cards: 2, active: false);
        Skin(7006, level: 1, cards: 3, eventId: 55);
        Skin(7007, level: 9, character: StatusWorld.SECOND);

        var (screen, selector) = Open();

        Assert.Same(selector, screen.CurrentSubScreen);
        Assert.True(screen.SkinsWereShown);
        Assert.Equal([7001, 7004, 7002, 7003], Shown(selector));
        // -1 stands for no skin, so it counts as dressed just when DressedSkin is null.
        Assert.True(selector.IsDressedSkin(-1) == (selector.DressedSkin == null));
    }

    /// <summary>
    /// The skin needs 3 cards. Without its event it is hidden at 0 held and shown at 3, but then
    /// locked for the event. While the event runs it shows even with no cards and without that
    /// lock.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 3, true)]
    [InlineData(true, 0, true)]
    public void AnEventSkinShowsWhileItsEventRunsOrWhenAllItsCardsAreHeld(bool running, int held, bool shown)
    {
        Skin(7001, isDefault: true);
        Skin(7006, cards: 3, eventId: 55);
        var (_, selector) = Open(save: w =>
        {
            w.Graph.City.Profile.Data.Skins.Add(new CharacterSkinState { Id = 7006, Cards = held });
            if (running)
            {
                // Started before the screen opens, because the list of slots is made when the tab
                // is shown.
                Velmor.SpecialEvents.ActiveEventsManager.Instance!.StartEvent(55);
            }
        });

        Assert.Equal(shown, Shown(selector).Contains(7006));
        if (shown)
        {
            var slot = selector.Slots.Single(s => s.GetSkinId() == 7006);
            Assert.Equal(!running, slot.IsLockedForEvent());
            Assert.Equal(!running, slot._lockedByEventRoot!.ActiveSelf);
        }
    }

    [Fact]
    public void OpeningTheSameCharacterOnTheSameTabChangesNothingAndAnotherCharacterRefreshes()
    {
        Skin(7001, isDefault: true);
        Skin(7201, isDefault: true, character: StatusWorld.SECOND);
        var (screen, selector) = Open();
        var first = selector.Slots[0];

        screen.ShowSkins(Main);
        // The same slot object shows that the list wasn't rebuilt. A rebuild would have made new
        // slots with the same ids.
        Assert.Same(first, selector.Slots[0]);

        screen.ShowSkins(StatusWorld.SECOND);
        Assert.Equal([7201], Shown(selector));
        Assert.Equal(StatusWorld.SECOND, selector.CurrentCharacterId);
    }

    [Fact]
    public void UnlockingWithAllCardsIsFreeAndWithSomeCardsSellsTheMissingOnes()
    {
        Skin(7001, isDefault: true);
        Skin(7002, cards: 3, price: 50);
        var (_, selector) = Open(save: w => w.Graph.City.Profile.Data.Skins.Add(new CharacterSkinState { Id = 7002, Cards = 1 }));
        var slot = selector.Slots.Single(s => s.GetSkinId() == 7002);
        Assert.True(slot._unlockBtn!.ActiveSelf);
        Assert.Equal(slot._incompleteCardsColor, slot._cardsAmount!.Color);
        Assert.True(slot._cardsRoot!.ActiveSelf);

        // One of 3 cards is held, so the press opens a sale of the other 2 for 2 × 50 / 3 = 33.3,
        // rounded up to 34, and unlocks nothing.
        slot.UnlockBtn();
        var ui = UIManager.Instance!;
        Assert.True(world!.Engine.StepUntil(() => ui.GetOpenedPopupScreen(PopupScreenType.BuySkinCardsPopup) is BuySkinCardsPopup, 30));
        var popup = (BuySkinCardsPopup)ui.GetOpenedPopupScreen(PopupScreenType.BuySkinCardsPopup)!;
        Assert.Equal((8001, 2, 34, CurrencyType.Hard), (popup._skinCardId, popup._ammount, popup._currencyPrice!.Amount, popup._currencyPrice.Type));
        popup.Close();

        Assert.False(CharacterSkinManager.Instance!.IsSkinUnlocked(7002));
        // Brings the count to 3 of 3. The open slot changes its colour without being opened again.
        CharacterSkinManager.Instance.AddSkinCardBySkinId(Velmor.Analytics.EarnSource.Unknown, 7002, 2);
        Assert.Equal(slot._completeCardsColor, slot._cardsAmount.Color);

        slot.UnlockBtn();
        Assert.True(CharacterSkinManager.Instance.IsSkinUnlocked(7002));
        Assert.True(slot._dressBtn!.ActiveSelf);
        Assert.False(slot._unlockBtn.ActiveSelf);
    }

    /// <summary>
    /// The player presses a slot's own buttons (each slot is a copy of the screen's template): unlock unlocks that
    /// slot's skin, then wear dresses the character in it.
    /// </summary>
    [Fact]
    public void TheButtonsOfASlotActOnThatSlotsSkin()
    {
        Skin(7001, isDefault: true);
        Skin(7002, cards: 3, price: 50);
        // All 3 cards are held, so the unlock button needs no sale and works at once.
        var (_, selector) = Open(save: w => w.Graph.City.Profile.Data.Skins.Add(new CharacterSkinState { Id = 7002, Cards = 3 }));
        var slot = selector.Slots.Single(s => s.GetSkinId() == 7002);

        // Goes through the button's own click event instead of calling the slot's method, so a
        // copied slot whose buttons still pointed at the template would fail here.
        slot._unlockBtn!.GetComponent<Velmor.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.True(CharacterSkinManager.Instance!.IsSkinUnlocked(7002), "the unlock button did not unlock its slot's skin");
        Assert.True(slot._dressBtn!.ActiveSelf);

        slot._dressBtn.GetComponent<Velmor.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.Equal(7002, world!.Roster.GetCharacterState(Main)!.SkinId);
        Assert.True(slot._dressed!.ActiveSelf);
    }

    [Fact]
    public void ASkinLockedByLevelCannotBeUnlockedOrBought()
    {
        Skin(7001, isDefault: true);
        Skin(7002, level: 30, cards: 3, price: 50);
        // All the cards are there, so the required level of 30 is the one thing that keeps the
        // skin locked.
        var (_, selector) = Open(save: w => w.Graph.City.Profile.Data.Skins.Add(new CharacterSkinState { Id = 7002, Cards = 3 }));
        var slot = selector.Slots.Single(s => s.GetSkinId() == 7002);
        Assert.True(slot.IsLockedForPlayerLevel());
        Assert.True(slot._lvlRequiredRoot!.ActiveSelf);
        Assert.Equal("30", slot._lockedByLevelLabel!.Text);

        slot.UnlockBtn();

        Assert.False(CharacterSkinManager.Instance!.IsSkinUnlocked(7002));
    }

    [Fact]
    public void DressingMovesTheMarkSavesTheSkinAndDressesThePreview()
    {
        Skin(7001, isDefault: true);
        Skin(7002);
        var (_, selector) = Open(save: w =>
        {
            w.Graph.City.Profile.Data.Skins.Add(new CharacterSkinState { Id = 7002, Unlocked = true });
            // Saved as worn before the start, so the tab opens with 7001 marked. As a default skin
            // it needs no unlocked record, while 7002 gets one just above.
            w.Graph.City.Profile.Data.UnlockedCharacters.Find(c => c.Id == Main)!.SkinId = 7001;
        });
        // Both skins have level 0, so the slots follow the order in which the skins were added.
        var (wearing, other) = (selector.Slots[0], selector.Slots[1]);
        Assert.True(wearing._dressed!.ActiveSelf);
        Assert.True(other._dressBtn!.ActiveSelf);
        Assert.Equal("default", selector.Preview!.CurrentSkinName);

        // One press has to change four places: the marks on both slots, the saved skin, the
        // preview on the screen and the character's node in the city.
        other.DressBtn();

        Assert.True(other._dressed!.ActiveSelf);
        Assert.True(wearing._dressBtn!.ActiveSelf);
        Assert.False(wearing._dressed.ActiveSelf);
        Assert.Equal(7002, world!.Roster.GetCharacterState(Main)!.SkinId);
        Assert.Equal("summer", selector.Preview.CurrentSkinName);
        Assert.Equal("summer", world.Node().FrontSkeleton!.CurrentSkinName);
    }

    [Fact]
    public void ASkinWithoutCardsNeverShowsTheCardsRowAndClosingReleasesEverySkeleton()
    {
        Skin(7001, isDefault: true);
        var (screen, selector) = Open();
        var slot = selector.Slots[0];
        Assert.False(slot._cardsRoot!.ActiveSelf);
        // Fetches the shared skeleton entry to read its use count. The count is taken after this
        // load, so a use added by the load itself is already in the figure the end result is
        // compared with.
        var entry = Velmor.Assets.SpineSkeletonLoader.Shared.LoadSkeleton("mira", Velmor.Assets.SkeletonType.Plain)!;
        var inUse = entry.UsageCount;

        screen.Close();
        world!.Engine.Step();

        Assert.Empty(selector.Slots);
        Assert.Null(selector.Preview);
        // Closing the screen has to give back two uses of the skeleton. If fewer were returned,
        // the shared entry would stay loaded for good.
        Assert.Equal(inUse - 2, entry.UsageCount);
    }

    [Fact]
    public void ASavedLockedSkinIsLoggedAndThePreviewKeepsItsSkin()
    {
        using var log = new LogCapture();
        Skin(7001, isDefault: true);
        Skin(7002);
        // The save names 7002 as worn, but no record unlocks it. The screen logs this and treats
        // the character as wearing no listed skin, while both slots still appear.
        var (_, selector) = Open(save: w => w.Graph.City.Profile.Data.UnlockedCharacters.Find(c => c.Id == Main)!.SkinId = 7002);

        Assert.Contains("Selected skin is not unlocked SkinId=[7002]", log.Errors);
        Assert.Null(selector.DressedSkin);
        Assert.Equal(2, selector.Slots.Count);
    }

    [Fact]
    public void BringingASkinToTheFrontMovesItsSlotFirstAndShowsTheEventNotice()
    {
        Skin(7001, isDefault: true);
        Skin(7006, level: 3, cards: 3, eventId: 55);
        // The event has to run for 7006 to be listed at all, since none of its 3 cards are held.
        var (_, selector) = Open(save: _ => Velmor.SpecialEvents.ActiveEventsManager.Instance!.StartEvent(55));

        selector.PutElementFront(7006);

        // The sibling index decides where the slot appears, and level 3 had placed it after 7001.
        Assert.Equal(0, selector.Slots.Single(s => s.GetSkinId() == 7006).Transform.GetSiblingIndex());
        Assert.True(selector._lockedSkinByEventInfo!.ActiveSelf);
        // 7001 belongs to no event, so bringing it to the front takes the notice away again.
        selector.PutElementFront(7001);
        Assert.False(selector._lockedSkinByEventInfo.ActiveSelf);
    }

    /// <summary>
    /// Names the first source that has a picture: the card itself, the catalogue's default skin
    /// picture, or neither, which leaves the placeholder.
    /// </summary>
    public enum CardArt
    {
        Own,
        CatalogueDefault,
        None,
    }

    [Theory]
    [InlineData(CardArt.Own, "card8001")]
    [InlineData(CardArt.CatalogueDefault, "defaultSkin")]
    [InlineData(CardArt.None, "placeholder")]
    public void ACardShowsItsOwnPictureElseTheCataloguesDefaultSkinPictureElseThePlaceholderLoggedOnce(CardArt art, string shown)
    {
        using var log = new LogCapture();
        // Set before Open, which passes it on to the card's loader. The texture names let the test
        // tell which picture a slot shows.
        cardPicture = art == CardArt.Own ? Velmor.Engine.Sprite.Create(new Velmor.Engine.Texture2D(2, 2, "card8001")) : null;
        Skin(7001, isDefault: true);
        Skin(7002, cards: 3);
        Skin(7003, level: 1, cards: 5);
        // Gives the second character a skin of its own, so the test can switch to it and back and
        // have the slots made again.
        Skin(7201, isDefault: true, character: StatusWorld.SECOND);
        var (screen, selector) = Open(save: w =>
        {
            if (art == CardArt.CatalogueDefault)
            {
                w.Graph.City.Catalogue.DefaultSkinSprite = Velmor.Engine.Sprite.Create(new Velmor.Engine.Texture2D(2, 2, "defaultSkin"));
            }
        });

        foreach (var id in new[] { 7002, 7003 })
        {
            var slot = selector.Slots.Single(s => s.GetSkinId() == id);
            // Draws the cards row once more by hand, which must not log the missing picture again.
            slot.UpdateSkinCards();
            Assert.True(slot._cardsRoot!.ActiveSelf);
            Assert.Equal(shown, slot._cardImage!.Sprite?.Texture.Name);
        }

        // Shown again, the slots look the same and the miss is told once.
        screen.ShowSkins(StatusWorld.SECOND);
        screen.ShowSkins(Main);
        Assert.Equal(shown, selector.Slots.Single(s => s.GetSkinId() == 7002)._cardImage!.Sprite?.Texture.Name);
        // Both skins use the same card and their slots are drawn several times, yet the message
        // appears once. It goes to the log as an ordinary line, so Errors stays empty.
        Assert.Equal(art == CardArt.Own ? 0 : 1, log.Lines.Count(l => l.Contains("card " + Card + " has no picture", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Returns the given picture, or null, for the full image and the thumbnail alike, and lets
    /// each element through the version checks.
    /// </summary>
    private sealed class NoAssets(Velmor.Engine.Sprite? cardPicture = null) : Velmor.Match3.IMatch3ElementAssets
    {
        public Func<Velmor.Engine.Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => () => cardPicture;

        public Func<Velmor.Engine.Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => () => cardPicture;

        public bool IsElementInVersion(Elements element) => true;

        public bool IsElementDeprecated(Elements element) => false;
    }
}
