/*
 * Checks the pack button of the city HUD at three levels. ChoosePack is called with explicit lists
 * to test which pack wins, a lone button is given packs through Setup to test what it displays,
 * and a whole PackOffersHUD is run through Init to test that it follows the offers. The HUD needs
 * its packOfferButton1 assigned before Init. Countdown tests must also step the engine, because
 * moving the clock alone does not refresh the button.
 */
using Velmor.Bank.PackOffer;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Shop;

namespace Velmor.Tests.Shop.Hud;

/// <summary>The city HUD's pack button: which pack it advertises, its discount, countdown and ending-soon marker.</summary>
public sealed class PackOffersHUDTests
{
    // id by kind: 3 the social login pack (a permanent pack of id 3), 10 permanent, 20 flash, 30 constant, 40 and 41 promo
    private static string Pack(int id, string type) =>
        $$"""{ "offerId": {{id}}, "packType": "{{type}}", "triggerLevel": 1, "maxLevel": 99, "percentageOff": 25, "packOfferContent": [ { "type": "premium", "qty": 10 } ] }""";

    /// <summary>
    /// The world of every row contains all of these packs, so the list passed to ChoosePack decides
    /// the outcome and not what the catalogue holds.
    /// </summary>
    private static readonly Dictionary<int, string> Kinds = new() { [3] = "Permanent", [10] = "Permanent", [20] = "Flash", [30] = "Constant", [40] = "Promo" };

    // packs on offer, the one the button advertises (0: the button hides)
    [Theory]
    [InlineData(new[] { 10, 20 }, 10)]
    [InlineData(new[] { 20 }, 20)]
    [InlineData(new[] { 30 }, 30)]
    [InlineData(new[] { 30, 40 }, 40)]
    [InlineData(new[] { 20, 30, 40 }, 40)]
    [InlineData(new[] { 3, 30 }, 30)]
    [InlineData(new[] { 3 }, 3)]
    [InlineData(new int[0], 0)]
    public void TheButtonAdvertisesPermanentPacksFirstAndAPromoPackBeforeConstantOnes(int[] offered, int advertised)
    {
        // The packs are not started, so they exist without running offers or timers that could
        // influence the choice.
        using var world = new ShopTestWorld($"[{string.Join(", ", Kinds.Select(k => Pack(k.Key, k.Value)))}]", startPacks: false);
        var packs = offered.Select(world.Pack).ToList();

        // A null choice becomes 0 to match the empty row. Pack 3 is permanent as well, yet it
        // yields to the constant pack 30 and is advertised only when it is alone.
        Assert.Equal(advertised, PackOffersHUD.ChoosePack(packs)?.OfferID ?? 0);
    }

    [Fact]
    public void TheButtonShowsNameAndDiscountAndHidesWithNoPack()
    {
        using var world = new ShopTestWorld($"[{Pack(30, "Constant")}, {Pack(3, "Permanent")}]", startPacks: false);
        var button = PackOffersHUD.BuildButton(RectTransform.Create("HUD"), null);

        button.Setup(world.Pack(30));
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal("25%", button.offLabel!.Text);
        Assert.True(button.offLabel.GameObject.ActiveSelf);
        // The pack has no duration, so there is nothing to count down and the discount label is
        // free to show.
        Assert.False(button._countdownParent!.ActiveSelf);
        Assert.False(button.IsCountingDown);
        Assert.Equal(30, button.GetPackId());

        // The social login pack shows no discount.
        button.Setup(world.Pack(3));
        Assert.True(button.isFacebookPack);
        // Pack 3 has the same 25 percent in its data, so the label is hidden because of the kind
        // of pack and not for lack of a discount.
        Assert.False(button.offLabel.GameObject.ActiveSelf);

        button.Setup(null);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(0, button.GetPackId());
    }

    [Fact]
    public void WithoutItsButtonTheHudLogsAndStops()
    {
        using var world = new ShopTestWorld($"[{Pack(30, "Constant")}]");
        // packOfferButton1 is left unset, and Init must report that in the log instead of
        // throwing.
        var hud = new GameObject("HUD").AddComponent<PackOffersHUD>();

        hud.Init();

        Assert.True(world.Engine.Log.Contains("PackOffersHUD: the pack button is missing"));
    }

    [Fact]
    public void TheHudFollowsTheOffers()
    {
        using var world = new ShopTestWorld($"[{Pack(30, "Constant")}]");
        var root = RectTransform.Create("HUD");
        var hud = root.GameObject.AddComponent<PackOffersHUD>();
        hud.packOfferButton1 = PackOffersHUD.BuildButton(root, null);
        hud.Init();
        Assert.Equal(30, hud.packOfferButton1.GetPackId());

        world.Pack(30).IsHidden = true;
        // Hiding the pack does not tell the HUD by itself; this event makes it choose again, and
        // with no pack left the button disappears.
        GameEvents.TriggerOnPackOffersUpdate();

        Assert.False(hud.packOfferButton1.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATimedPackCountsDownAndUnderADayTheEndingSoonMarkerReplacesTheDiscount()
    {
        // Thirty hours is more than a day, so the discount is shown first and the ending-soon
        // marker can take over later.
        const long hours30 = 30 * 3600;
        using var world = new ShopTestWorld($$"""[{ "offerId": 10, "packType": "Permanent", "durationSeconds": {{hours30}}, "triggerLevel": 1, "maxLevel": 99, "percentageOff": 25, "packOfferContent": [ { "type": "premium", "qty": 10 } ] }]""");
        Assert.True(world.Packs.IsPackActive(10));
        var root = RectTransform.Create("HUD");
        var hud = root.GameObject.AddComponent<PackOffersHUD>();
        hud.packOfferButton1 = PackOffersHUD.BuildButton(root, null);
        hud.Init();
        var button = hud.packOfferButton1;
        world.Engine.Step();

        Assert.True(button.isTimedPack);
        Assert.NotEqual(0, button.timedActionId);
        Assert.True(button.IsCountingDown);
        Assert.True(button._countdownParent!.ActiveSelf);
        Assert.NotEmpty(button.countdownLabel!.Text);
        Assert.True(button.offLabel!.GameObject.ActiveSelf);
        Assert.False(button._endingSoon!.ActiveSelf);

        // Six hours and a minute later: 23 h 59 min left.
        world.Engine.Clock.Advance(TimeSpan.FromSeconds((6 * 3600) + 60));
        // The clock jump runs no frames, so the countdown has to tick here to notice that less
        // than a day is left.
        world.Engine.RunFor(2, fps: 4);

        Assert.True(button._endingSoon.ActiveSelf);
        Assert.False(button.offLabel.GameObject.ActiveSelf);
    }

    [Fact]
    public void OfTwoPromoPacksTheOneEndingFirstIsAdvertised()
    {
        // Both started an hour ago (the clock starts at 2026-01-01 12:00 UTC): 41 has 30 h left, 40 has 60 h.
        const long started = 1_767_268_800 - 3600;
        // The hour that has already passed is added to the duration: 60 hours left means 61 hours
        // in all, starting an hour ago.
        string Promo(int id, long hoursLeft) =>
            $$"""{ "offerId": {{id}}, "packType": "Promo", "startDate": {{started}}, "durationSeconds": {{(hoursLeft + 1) * 3600}}, "triggerLevel": 1, "maxLevel": 99, "percentageOff": 25, "packOfferContent": [ { "type": "premium", "qty": 10 } ] }""";
        using var world = new ShopTestWorld($"[{Promo(40, 60)}, {Promo(41, 30)}, {Pack(30, "Constant")}]");
        Assert.True(world.Packs.IsPackActive(40) && world.Packs.IsPackActive(41));

        // The same packs are given in different orders, and once as the game lists them, so 41
        // must win by its earlier end and not by its place in the list.
        Assert.Equal(41, PackOffersHUD.ChoosePack([world.Pack(40), world.Pack(41)])!.OfferID);
        Assert.Equal(41, PackOffersHUD.ChoosePack([world.Pack(41), world.Pack(40), world.Pack(30)])!.OfferID);
        Assert.Equal(41, PackOffersHUD.ChoosePack(world.Packs.GetAllOfferablePacks())!.OfferID);
    }

    [Fact]
    public void AButtonShownBeforeItsPacksTimerExistsCountsDownOnceTheTimerIsThere()
    {
        // The duration is 30 hours, but with startPacks off no timer has been created for the pack
        // yet.
        using var world = new ShopTestWorld("""[{ "offerId": 10, "packType": "Permanent", "durationSeconds": 108000, "triggerLevel": 1, "maxLevel": 99, "percentageOff": 25, "packOfferContent": [ { "type": "premium", "qty": 10 } ] }]""", startPacks: false);
        var button = PackOffersHUD.BuildButton(RectTransform.Create("HUD"), null);

        // No pack offers yet, so no timer: the countdown ends at once.
        button.Setup(world.Pack(10));
        world.Engine.Step();
        Assert.False(button.IsCountingDown);

        world.StartPacks();
        // The button already shows this pack, so setting up the same one again must start the
        // countdown anew and not be skipped as unchanged.
        button.Setup(world.Pack(10));
        world.Engine.RunFor(1.5, fps: 4);

        Assert.True(button.IsCountingDown);
        Assert.NotEmpty(button.countdownLabel!.Text);
    }
}
