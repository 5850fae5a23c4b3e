/*
 * Plays match-3 levels through the game's own screens, then uses what they earned in the season
 * pass and the collection event. DayFive copies the starting counters, runs PlayALevel in a loop,
 * compares the counters, and hands over to OpenTheSeasonPass and OpenTheCollectionEvent, which
 * goes on to BuyACollectionDecoration. The steps are coroutines that return no result: a step that
 * goes wrong calls Fail and ends, and its caller looks at Failed before going on. Progress is read
 * from the save in Profile. The pass has to be closed before the collection event, whose button is
 * on the HUD.
 */
using System.Collections;
using System.Globalization;
using Velmor.Boot;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Desktop.Checks;

public static partial class WeekRunScene
{
    internal sealed partial class WeekRun
    {
        /// <summary>Levels a day plays for the live events: one on the short setting, three otherwise.</summary>
        private int LevelsForTheEvents => Environment.GetEnvironmentVariable("VELMOR_WEEK_SHORT") == "1" ? 1 : 3;

        /// <summary>
        /// Day 5, the live events: levels won give the season pass its points and the collection event its
        /// currency; the pass's screen, opened from the HUD, pays the tier reached; the collection event's screen
        /// shows what was collected.
        /// </summary>
        private IEnumerator DayFive()
        {
            var save = Profile.Instance!.Data!;
            var pass = save.SeasonPassEventStatus;
            // The counters are copied before the first level because pass and save are live
            // objects read again after the levels; without the copies the comparisons below would
            // set the new values against themselves.
            var (level, points) = (pass.EventLevel, pass.EventExperience);
            var collected = Coins(CurrencyType.Event);
            var progress = save.CollectionEventStatus.EventProgression;
            for (var i = 0; i < LevelsForTheEvents && !Failed; i++)
            {
                yield return PlayALevel(i.ToString(CultureInfo.InvariantCulture));
            }

            if (Failed)
            {
                yield break;
            }

            // Points are compared only within the same tier: from tier 0 with 80 points, tier 1
            // with 10 points counts as a gain although the number fell, while tier 0 with 80
            // points still fails.
            if (pass.EventLevel == level && pass.EventExperience <= points)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the season pass gained no points from the levels (tier {level}, {points} points)"));
                yield break;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the season pass gained points from the levels: tier {level}, {points} points -> tier {pass.EventLevel}, {pass.EventExperience} points"));
            // One of the two counters growing is enough. With 40 event coins and progress 3 at the
            // start, 40 coins and progress 4 pass; the day fails when neither has moved up.
            if (Coins(CurrencyType.Event) <= collected && save.CollectionEventStatus.EventProgression <= progress)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the collection event collected nothing from the levels ({collected} event coins, progress {Number(progress)})"));
                yield break;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the collection event collected from the levels: {collected} -> {Coins(CurrencyType.Event)} event coins, progress {Number(progress)} -> {Number(save.CollectionEventStatus.EventProgression)}"));

            // A first tier takes more levels than a short run plays: the QA menu's pass experience makes up the rest.
            var passes = Velmor.SpecialEvents.ActiveEventsManager.Instance?.SeasonPassEventsManager;
            // Runs just for a pass still on its first tier and short of it: with 100 required and
            // 60 held, 40 are added. If the manager, its event data or the requirement is null,
            // the pattern does not match and nothing is added.
            if (pass.EventLevel == 0 && passes?.CurrentSeasonPassEventData?.ExperienceRequiredAt(0) is { } need && need > pass.EventExperience)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road: the season pass gets the {need - pass.EventExperience} points its first tier still needs (QA cheat)"));
                passes.AddEventExperience(need - pass.EventExperience);
            }

            yield return OpenTheSeasonPass();
            if (!Failed)
            {
                yield return OpenTheCollectionEvent();
            }
        }

        /// <summary>The HUD's Play, the level entry's Play, the level played by drags to a win, the way back, the rewards flown in.</summary>
        private IEnumerator PlayALevel(string name)
        {
            var save = Profile.Instance!.Data!;
            // Kept so that the wait for the start can tell the new scene from the one a previous
            // level left in LastInstance, which may still read as started.
            var previous = GameScene.LastInstance;
            var played = save.Match3Data?.Level?.CurrentLevel ?? 0;
            Click(Hud()!._match3Button!.GameObject);
            yield return Wait(string.Create(CultureInfo.InvariantCulture, $"level {played} entry screen"), static () => Menu<Match3EntryScreen>() != null, 20);
            yield return new WaitForSeconds(1.5f);
            if (Failed || Menu<Match3EntryScreen>() is not { _actionButton: not null } entry)
            {
                Fail("the entry screen has no play button");
                yield break;
            }

            Shot("level-" + name + "-entry");
            Click(entry._actionButton.GameObject);
            // Three things must hold: the scene reports its start, its board exists, and it is
            // another object than the one seen before the click. PlayLevel is handed this
            // instance, so an early return would give it the old scene or one without a board.
            yield return Wait(string.Create(CultureInfo.InvariantCulture, $"level {played} started"), () => GameScene.LastInstance is { gameStarted: true, gameBoard: not null } started && !ReferenceEquals(started, previous), 40);
            if (Failed)
            {
                yield break;
            }

            yield return PlayLevel(GameScene.LastInstance!);
            yield return Wait("level-complete screen", static () => Menu<Match3CompleteLevelScreen>() != null, 40, quiet: true);
            yield return new WaitForSeconds(3f);
            Shot("level-" + name + "-complete");
            var complete = Menu<Match3CompleteLevelScreen>();
            // The back-to-city button is preferred, and the max-level button is taken when the
            // first is missing or hidden. If the screen itself is missing, both entries are null
            // and exit ends up null too.
            var exit = new[] { complete?._backToCityButton, complete?._maxLevelButton }.FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy);
            if (Failed || exit == null)
            {
                Fail("the level-complete screen has no way back to the city");
                yield break;
            }

            Click(exit.GameObject);
            yield return Wait("back in the city", static () => ScenesController.GetCurrentScene() == ScenesController.CITY && Hud() is { IsReady: true }, 40, quiet: true);
            // The save's list of level rewards must be empty and no record may still be flying, so
            // that DayFive compares settled counters. No level data, a null list and an empty list
            // count as done.
            yield return Wait("rewards flown in", () => save.Match3Data?.GetLevelRewards() is null or { Count: 0 } && save.RecordsInAnimation.Count == 0, 40, quiet: true);
            yield return CloseStartPopups();
            yield return new WaitForSeconds(1f);
            Shot("level-" + name + "-city");
        }

        /// <summary>The pass's HUD button opens its screen; a reward of a tier reached is claimed there.</summary>
        private IEnumerator OpenTheSeasonPass()
        {
            var save = Profile.Instance!.Data!;
            if (Hud()!._seasonalPassEventButtonHudComponent is not { GameObject.ActiveInHierarchy: true } button)
            {
                Fail("the HUD shows no season pass button");
                yield break;
            }

            Click(button.GameObject);

            // Its first showing explains the pass on a card first.
            yield return Wait("season pass screen or its card", static () => Menu<Velmor.SpecialEvents.SeasonPassEventScreen>() != null || UIManager.Instance?.CurrentPopup is { IsShowing: true }, 20, quiet: true);
            if (UIManager.Instance?.CurrentPopup is { IsShowing: true })
            {
                yield return new WaitForSeconds(1f);
                Shot("pass-card");
                yield return AnswerPopups("Close Button", "OK Button");
            }

            yield return Wait("season pass screen", static () => Menu<Velmor.SpecialEvents.SeasonPassEventScreen>() != null, 20);
            yield return new WaitForSeconds(2f);
            Shot("pass");
            var screen = Menu<Velmor.SpecialEvents.SeasonPassEventScreen>();
            if (Failed || screen == null)
            {
                yield break;
            }

            // The claimable reward furthest along the track: the row scrolls to the tier reached, and an earlier one
            // may sit half under the track's labels.
            var claim = screen.GetComponentsInChildren<Velmor.SpecialEvents.SeasonPassEventRewardSlot>(true)
                .Select(s => s._claimButton).Where(b => b is { Interactable: true, GameObject.ActiveInHierarchy: true })
                .MaxBy(b => b!.GameObject.Transform.Position.X);
            // MaxBy gives null for an empty sequence of buttons, which happens when no slot has a
            // claim button that is both interactable and active in the hierarchy.
            if (claim == null)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the season pass at tier {save.SeasonPassEventStatus.EventLevel} offers no reward to claim"));
                yield break;
            }

            // Free and golden rewards are counted together because the chosen button may belong to
            // either track. With 2 free and 1 golden before the click, the wait needs a sum above
            // 3.
            var claimed = save.SeasonPassEventStatus.ClaimedFreeRewards.Count + save.SeasonPassEventStatus.ClaimedGoldenRewards.Count;
            Click(claim.GameObject);
            yield return Wait("season pass tier paid", () => save.SeasonPassEventStatus.ClaimedFreeRewards.Count + save.SeasonPassEventStatus.ClaimedGoldenRewards.Count > claimed, 15);
            yield return new WaitForSeconds(1.5f);
            Shot("pass-claimed");
            yield return AnswerPopups("OK Button", "Close Button", "Collect Button");
            if (Failed)
            {
                yield break;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the season pass paid a tier (free {string.Join(",", save.SeasonPassEventStatus.ClaimedFreeRewards)}, golden {string.Join(",", save.SeasonPassEventStatus.ClaimedGoldenRewards)})"));
            yield return CloseMenu();
        }

        /// <summary>The collection event's HUD button opens its screen with the progress collected.</summary>
        private IEnumerator OpenTheCollectionEvent()
        {
            if (Hud()!._collectionEventButtonHudComponent is not { ActiveInHierarchy: true } button)
            {
                Fail("the HUD shows no collection event button");
                yield break;
            }

            Click(button);
            yield return Wait("collection event screen", static () => Menu<Velmor.SpecialEvents.CollectionEventScreen>() != null, 20);

            // Its first showing explains the event on a card over it.
            var asked = Time.UnscaledTimeSinceStart;
            // Gives the card up to three seconds to appear, looking once a frame. The clock is
            // unscaled, so the game's time scale does not stretch the limit; running out of time
            // is no failure, as the card may not come.
            while (UIManager.Instance?.CurrentPopup is not { IsShowing: true } && Time.UnscaledTimeSinceStart - asked < 3f)
            {
                yield return null;
            }

            if (UIManager.Instance?.CurrentPopup is { IsShowing: true })
            {
                yield return new WaitForSeconds(1f);
                Shot("collection-card");
                yield return AnswerPopups("Close Button", "OK Button");
            }

            yield return new WaitForSeconds(2f);
            yield return new WaitForSeconds(1f);
            Shot("collection");
            yield return BuyACollectionDecoration();
            // Buying may have closed the event's screen on the way, and CloseMenu would then press
            // the close button of whatever menu is current; hence the check that this screen is
            // still there.
            if (!Failed && Menu<Velmor.SpecialEvents.CollectionEventScreen>() != null)
            {
                yield return CloseMenu();
            }
        }

        /// <summary>
        /// The cheapest decoration of the collection event not owned yet, bought with the event's currency from its
        /// slot: the placement editor opens on a free place, the placement is confirmed, the price leaves the wallet
        /// and the decoration stands in the city.
        /// </summary>
        private IEnumerator BuyACollectionDecoration()
        {
            var save = Profile.Instance!.Data!;
            var screen = Menu<Velmor.SpecialEvents.CollectionEventScreen>();
            // The slots are read right after this, so the list has to be complete, otherwise the
            // cheapest one could be missed. A null screen never matches the pattern and ends at
            // the slot check.
            yield return Wait("collection event slots filled", () => screen is { SlotsFilling: false }, 10, quiet: true);
            // Left after the filter are slots with a definition, a pressable visible button and an
            // element the city does not hold yet. MinBy compares the amount alone, whatever the
            // currency, which is why the price's type is checked afterwards; with no slot left it
            // gives null.
            var slot = screen?._scrollContent?.EventSlots
                .Where(s => s is { Definition: not null, _purchaseButton: { Interactable: true, GameObject.ActiveInHierarchy: true } } && !save.City.ContainsElement(s.GetElementId()))
                .MinBy(s => s.Definition!.CalculateBuyPrice().Amount);
            if (Failed || slot == null)
            {
                Fail("the collection event offers no decoration to buy");
                yield break;
            }

            var price = slot.Definition!.CalculateBuyPrice();
            var tokens = Coins(CurrencyType.Event);
            // An affordable price in event currency is a precondition of the purchase: with 200
            // coins held, a price of 200 goes on and 201 fails. The balance in tokens is also the
            // base of the payment checks below.
            if (price.Type != CurrencyType.Event || tokens < price.Amount)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the collection event's cheapest decoration {slot.GetElementId()} costs {price.Amount} {price.Type}; the wallet holds {tokens} event coins"));
                yield break;
            }

            var map = Velmor.City.GridMap.Instance!;
            yield return TapUntil(() => ClickVisible(slot._purchaseButton!.GameObject), () => Velmor.City.GridEditorScreen.GetOpened() is { IsShowing: true } && map.SelectedElement != null);
            yield return Wait("placement editor for the decoration", () => Velmor.City.GridEditorScreen.GetOpened() is { IsShowing: true } && map.SelectedElement != null, 10);
            yield return new WaitForSeconds(1.5f);
            Shot("collection-decoration-placing");
            if (Failed)
            {
                yield break;
            }

            var element = map.SelectedElement!;
            var editor = Velmor.City.GridEditorScreen.GetOpened()!;
            // A confirm button that cannot be pressed leads to a second good ending: the placement
            // is cancelled and the day passes, provided the wallet and the city are unchanged.
            if (editor._confirm is not { Interactable: true })
            {
                // The event's decorations take 3 x 3 cells, more than the roads of the first zone leave free: the
                // editor says the spot is taken and refuses the placement. Cancelled, nothing may have been paid.
                var warning = editor._warningText is { GameObject.ActiveInHierarchy: true } text ? text.Text : string.Empty;
                Click(editor._cancelButton!);
                yield return Wait("decoration given back", () => Velmor.City.GridEditorScreen.GetOpened() is not { IsShowing: true }, 10);
                yield return new WaitForSeconds(1f);
                Shot("collection-decoration-cancelled");
                if (Failed)
                {
                    yield break;
                }

                if (Coins(CurrencyType.Event) != tokens || save.City.ContainsElement(element.ID))
                {
                    Fail(string.Create(CultureInfo.InvariantCulture, $"a decoration that found no place was kept or paid for ({tokens} -> {Coins(CurrencyType.Event)} event coins)"));
                    yield break;
                }

                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: collection decoration {element.ID} finds no free place in the town yet (the editor says \"{warning}\"); cancelled, nothing paid ({Coins(CurrencyType.Event)} event coins)"));
                yield break;
            }

            Click(editor._confirm.GameObject);
            yield return new WaitForSeconds(1f);
            yield return AnswerPopups("OK Button", "Confirm Button", "Buy Button", "Close Button");
            // Closed editor, element in the city and price gone from the wallet must be true at
            // the same moment: with 500 coins and a price of 300, the balance has to be 200 or
            // less.
            yield return Wait("decoration placed and paid", () => Velmor.City.GridEditorScreen.GetOpened() is not { IsShowing: true } && save.City.ContainsElement(element.State!.ElementId)
                && Coins(CurrencyType.Event) <= tokens - price.Amount, 15);
            yield return new WaitForSeconds(1.5f);
            Shot("collection-decoration-placed");
            if (!Failed)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: collection decoration {element.State!.ElementId} bought for {price.Amount} event coins ({tokens} -> {Coins(CurrencyType.Event)}) and placed at cell {element.State.CellPositionX},{element.State.CellPositionY}, event progress {Number(save.CollectionEventStatus.EventProgression)}"));
            }
        }

        /// <summary>The open menu's close button, then back to the city's HUD.</summary>
        private IEnumerator CloseMenu()
        {
            var menu = UIManager.Instance?.GetCurrentMenu();
            if (menu == null || Failed)
            {
                yield break;
            }

            // The menu's type is not needed: the first visible button with one of these three
            // names is taken, which lets the bank's day use this method as its last step too.
            var close = menu.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.GameObject.Name is "Close Button" or "Back Button" or "X Button");
            if (close == null)
            {
                Fail(menu.GetType().Name + " has no button to close it");
                yield break;
            }

            Click(close.GameObject);
            // Another menu in its place, no menu at all, or the same one no longer showing each
            // count as closed, since a closed menu may remain the current one.
            yield return Wait(menu.GetType().Name + " closed", () => !ReferenceEquals(UIManager.Instance?.GetCurrentMenu(), menu) || !menu.IsShowing, 10, quiet: true);
            yield return new WaitForSeconds(0.5f);
        }
    }
}
