using System.Collections;
using System.Globalization;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.NarrativeMissions;
using Velmor.UI;

namespace Velmor.Desktop.Checks;

public static partial class WeekRunScene
{
    internal sealed partial class WeekRun
    {
        private const int BREAD_MISSION = 5;
        private const int TOWN_HALL_MISSION = 6;
        private const int BAKERY = 2001;
        private const int BREAD = 5001;

        /// <summary>
        /// Day 6 (after the daily bonus every day starts with): every story mission not finished yet can still be
        /// reached (its characters live in the town or a zone still to open brings them); then the story's fifth
        /// mission (three breads from the bakery) and its sixth (the town hall placed from the gallery, its
        /// construction skipped for free by the construction-skip tutorial), each once the story has brought it to
        /// its tasks. Until then the day says on the log where the story stands.
        /// </summary>
        private IEnumerator DaySix()
        {
            // The story's steps leave the city free often, and an offer may open each time: closed, never bought.
            StartCoroutine(CloseOffers());
            CheckEveryMissionReachable();
            if (Failed)
            {
                yield break;
            }

            foreach (var (mission, steps) in new (int, Func<IEnumerator>)[] { (BREAD_MISSION, CollectBreadForTheFifthMission), (TOWN_HALL_MISSION, BuildTheTownHallForTheSixthMission) })
            {
                var missions = NarrativeMissionsManager.Instance!;
                if (missions.IsMissionCompleted(mission))
                {
                    Say(string.Create(CultureInfo.InvariantCulture, $"road ok: mission {mission} was finished before day 6"));
                    continue;
                }

                if (!missions.HasMissionStarted(mission))
                {
                    // Reported on the log (and in the week's notes): the days before have not brought the story this far.
                    Say(string.Create(CultureInfo.InvariantCulture, $"road: day 6: mission {mission} has not started yet (finished missions: {string.Join(",", missions.FinishedMissions)}, player level {Profile.Instance!.Data!.Stats.PlayerLevel}); its steps wait for the days before"));
                    yield break;
                }

                // The opening lines of a mission that is no tutorial start from a tap on its HUD entry, which the week
                // does not script yet: the steps below begin at the mission's tasks.
                if (missions.GetStartedMission(mission)?.IsWaitingForTasksToComplete() != true)
                {
                    Say(string.Create(CultureInfo.InvariantCulture, $"road: day 6: mission {mission} waits at its opening lines; its steps are not played"));
                    yield break;
                }

                yield return steps();
                if (Failed)
                {
                    yield break;
                }
            }
        }

        /// <summary>
        /// No mission of the story waits for a character that nothing brings: each one not finished has its
        /// characters in the town already, or a zone not opened yet lists them; a decoration it wants standing in
        /// the town is there or for sale in the gallery.
        /// </summary>
        private void CheckEveryMissionReachable()
        {
            var catalogue = NarrativeMissionsHost.Current.Catalogue;
            var missions = NarrativeMissionsManager.Instance;
            var save = Profile.Instance!.Data!;
            if (catalogue == null || missions == null)
            {
                Fail("the story's missions are not loaded");
                return;
            }

            var coming = catalogue.Zones.Where(z => z != null && !save.UnlockedZones.Contains(z.ID)).SelectMany(z => z.CharactersToUnlock ?? []).ToHashSet();
            var waiting = new List<string>();
            var open = 0;
            foreach (var mission in catalogue.Missions.Where(m => m != null && !missions.IsMissionCompleted(m.ID)))
            {
                open++;
                foreach (var character in new[] { mission.MainCharacter, mission.SecondaryCharacter }.Where(c => c > 0))
                {
                    if (!NarrativeMissionsHost.Current.IsCharacterUnlocked(character) && !coming.Contains(character))
                    {
                        waiting.Add(string.Create(CultureInfo.InvariantCulture, $"mission {mission.ID} waits for character {character}"));
                    }
                }

                // A decoration the mission wants standing in the town (the third wants the bandstand) must be there or for sale.
                foreach (var decoration in mission.Requirements.RequiredDecorations)
                {
                    if (!save.City.ContainsElement(decoration) && catalogue.GetGridElement(decoration) is not { CanBeBoughtInGallery: true })
                    {
                        waiting.Add(string.Create(CultureInfo.InvariantCulture, $"mission {mission.ID} waits for decoration {decoration}, which the gallery does not sell"));
                    }
                }
            }

            if (waiting.Count > 0)
            {
                Fail("a mission waits for a character that nothing brings: " + string.Join("; ", waiting));
                return;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: every mission still open ({open}) has its characters in the town or a zone still to open brings them, and its decorations stand in the town or are for sale"));
        }

        /// <summary>
        /// The fifth mission, at its task: three breads collected from the bakery: a tap on the bakery when
        /// its bread is ready, the game's clock moved on one production (QA time cheat) when it is not.
        /// </summary>
        private IEnumerator CollectBreadForTheFifthMission()
        {
            var missions = NarrativeMissionsManager.Instance!;
            yield return SettleTheCity("6-mission-5");
            var bakery = GridMap.Instance!.GetElementsWithElementId(BAKERY).FirstOrDefault();
            if (Failed || bakery == null)
            {
                Fail("no bakery in the city to bake bread");
                yield break;
            }

            var save = Profile.Instance!.Data!;
            var collected = 0;
            for (var round = 0; round < 6 && !missions.IsMissionCompleted(BREAD_MISSION) && collected < 3 && !Failed; round++)
            {
                if (bakery.State?.CurrentAction != ActionType.ProductionReady)
                {
                    var left = bakery.State is { } state ? TimedActionsManager.Instance!.CheckTimedActionProgress(state.ProductionActionId).TotalSeconds : 0;
                    var minutes = Math.Max(1, (int)Math.Ceiling(left / 60.0) + 1);
                    Say(string.Create(CultureInfo.InvariantCulture, $"road: the bakery bakes ({Number(left)} s to go); the game's clock moves on {minutes} min (QA time cheat)"));
                    AntiCheat.AddMinutesUsingQACheat(minutes);
                    yield return Wait("bread ready at the bakery", () => bakery.State?.CurrentAction == ActionType.ProductionReady, 15);
                    if (Failed)
                    {
                        yield break;
                    }
                }

                var bread = save.Inventory.Where(i => i.ID == BREAD).Sum(i => i.Amount);
                yield return TapUntil(() => TapOnMap(bakery), () => save.Inventory.Where(i => i.ID == BREAD).Sum(i => i.Amount) > bread);
                yield return Wait("bread collected", () => save.Inventory.Where(i => i.ID == BREAD).Sum(i => i.Amount) > bread && save.RecordsInAnimation.Count == 0, 15);
                if (Failed)
                {
                    yield break;
                }

                collected++;
                yield return new WaitForSeconds(1f);
                Shot("6-bread-" + collected.ToString(CultureInfo.InvariantCulture));
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: bread {collected} collected at the bakery ({save.Inventory.Where(i => i.ID == BREAD).Sum(i => i.Amount)} in the inventory)"));
            }

            yield return SettleTheCity("6-mission-5-end");
            yield return Wait("mission 5 finished", () => missions.IsMissionCompleted(BREAD_MISSION), 30);
            if (!Failed)
            {
                Shot("6-mission-5-done");
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: mission 5 finished with {collected} breads from the bakery, player level {save.Stats.PlayerLevel}"));
            }
        }

        /// <summary>
        /// The sixth mission: the town hall bought in the gallery and placed; the construction-skip tutorial then
        /// says its line and points at the building, the construction screen skips for free, the finished building's
        /// checkmark is tapped, the closing line read, the tutorial recorded and the mission goes on to its end.
        /// </summary>
        private IEnumerator BuildTheTownHallForTheSixthMission()
        {
            var missions = NarrativeMissionsManager.Instance!;
            var save = Profile.Instance!.Data!;
            var skip = Tutorials()?.Task9SkipTutorial;
            if (skip == null)
            {
                Fail("no construction-skip tutorial is loaded");
                yield break;
            }

            yield return SettleTheCity("6-mission-6");
            if (Failed)
            {
                yield break;
            }

            // The gallery from the HUD, on the buildings' tab, the town hall's slot pressed.
            var townHall = Velmor.ScriptedExplanation.Task9SkipTutorial.ExtractElementId();
            Click(Hud()!._galleryHudComponent!);
            yield return Wait("gallery", static () => Menu<Velmor.City.Gallery>() != null, 15);
            if (Failed)
            {
                yield break;
            }

            var gallery = Menu<Velmor.City.Gallery>()!;
            var tab = gallery.GetComponentsInChildren<GalleryTab>(true).FirstOrDefault(t => t._tabType == GalleryTabType.Buildings);
            if (tab != null && gallery.CurrentGalleryTab != GalleryTabType.Buildings)
            {
                Click(tab.GameObject);
                yield return Wait("buildings tab", () => gallery.CurrentGalleryTab == GalleryTabType.Buildings, 10, quiet: true);
            }

            gallery.ScrollAtElement(townHall);
            yield return new WaitForSeconds(1f);
            var slot = gallery.ShownSlots.FirstOrDefault(s => s.GetElementId() == townHall);
            Shot("6-gallery-town-hall");
            if (Failed || slot?._purchaseButton is not { Interactable: true } buy)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the gallery offers no town hall {townHall} to buy ({save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Soft).Amount} coins, player level {save.Stats.PlayerLevel})"));
                yield break;
            }

            var map = GridMap.Instance!;
            yield return TapUntil(() => ClickVisible(buy.GameObject), () => GridEditorScreen.GetOpened() is { IsShowing: true } && map.SelectedElement != null);
            yield return Wait("placement editor for the town hall", () => GridEditorScreen.GetOpened() is { IsShowing: true } && map.SelectedElement != null, 10);
            if (Failed)
            {
                yield break;
            }

            var element = map.SelectedElement!;
            Click(GridEditorScreen.GetOpened()!._confirm!.GameObject);
            yield return new WaitForSeconds(1f);
            yield return AnswerPopups("OK Button", "Confirm Button", "Buy Button", "Close Button");

            // The tutorial: its line over the city and the building lit, waiting for a tap on it.
            yield return Wait("construction-skip tutorial on the new town hall", () => skip.Running && element.State?.CurrentAction is ActionType.Constructing or ActionType.New, 20);
            yield return new WaitForSeconds(1.5f);
            Shot("6-task9-pre-tap");
            if (Failed)
            {
                yield break;
            }

            Say("road ok: the town hall placed, under construction; the construction-skip tutorial points at it");
            var gems = save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Hard).Amount;
            yield return TapUntil(() => TapOnMap(element), static () => Menu<ConstructionMenu>() != null);
            yield return Wait("construction screen with a free skip", static () => Menu<ConstructionMenu>() is { _skipButton._button: { GameObject.ActiveInHierarchy: true } }, 10);
            yield return new WaitForSeconds(1.5f);
            Shot("6-task9-free-skip");
            if (Failed)
            {
                yield break;
            }

            var menu = Menu<ConstructionMenu>()!;
            yield return TapUntil(() => Click(menu._skipButton!._button!.GameObject), () => skip.CurrentElementState != Velmor.ScriptedExplanation.Task9SkipTutorial.ElementState.Constructing);
            yield return Wait("construction skipped, the checkmark waits", () => skip.CurrentElementState == Velmor.ScriptedExplanation.Task9SkipTutorial.ElementState.WaitingForCheckmarkTap
                || element.State?.CurrentAction == ActionType.ConstructionReady, 10);
            yield return new WaitForSeconds(1.5f);
            Shot("6-task9-checkmark");
            var spent = gems - save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Hard).Amount;
            if (!Failed && spent != 0)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the tutorial's skip was not free ({spent} gems)"));
            }

            if (Failed)
            {
                yield break;
            }

            Say("road ok: the construction skipped for free, the checkmark waits for its tap");
            yield return TapUntil(() => TapOnMap(element), () => skip.CurrentElementState == Velmor.ScriptedExplanation.Task9SkipTutorial.ElementState.Built);
            yield return Wait("the town hall built", () => skip.CurrentElementState == Velmor.ScriptedExplanation.Task9SkipTutorial.ElementState.Built, 10);
            yield return new WaitForSeconds(1.5f);
            Shot("6-task9-post-skip");
            yield return SettleTheCity("6-task9-end");
            yield return Wait("the construction-skip tutorial recorded", () => skip.WasCompleted() && !skip.HoldsAnAdvance, 30);
            yield return Wait("mission 6 finished", () => missions.IsMissionCompleted(TOWN_HALL_MISSION), 30);
            if (!Failed)
            {
                Shot("6-mission-6-done");
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the town hall built, \"{skip.GetExplanationId()}\" recorded and mission 6 finished (player level {save.Stats.PlayerLevel})"));
            }
        }
    }
}
