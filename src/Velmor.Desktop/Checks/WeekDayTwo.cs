using System.Collections;
using System.Globalization;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Rewards;
using Velmor.UI;

namespace Velmor.Desktop.Checks;

public static partial class WeekRunScene
{
    internal sealed partial class WeekRun
    {
        private const int MIRA = 6001;

        /// <summary>Day 2 (after the daily bonus every day starts with): a loot box opened on its screen, a job started and collected.</summary>
        private IEnumerator DayTwo()
        {
            if (!Failed && Hud()!._lootBoxHudComponent is { ActiveInHierarchy: true })
            {
                yield return OpenALootBox();
            }

            if (!Failed)
            {
                yield return DoAJob();
            }
        }

        /// <summary>The daily bonus shows by itself on the first start of a new day; its button claims the day's gift.</summary>
        private IEnumerator ClaimTheDailyBonus()
        {
            var save = Profile.Instance!.Data!;
            var dayBefore = save.Day_DailyBonus;
            var coins = Coins(CurrencyType.Soft);
            var gems = Coins(CurrencyType.Hard);
            yield return Wait("daily bonus shown", static () => Popup<DailyBonusScreen>() != null, 30);
            if (Failed)
            {
                yield break;
            }

            yield return new WaitForSeconds(1.5f);
            Shot("1-daily-bonus");
            var screen = Popup<DailyBonusScreen>()!;
            var claim = screen.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == "OK Button" && b.GameObject.ActiveInHierarchy);
            if (claim == null)
            {
                Fail("the daily bonus has no button to claim it");
                yield break;
            }

            Click(claim.GameObject);
            yield return Wait("daily bonus claimed", () => Popup<DailyBonusScreen>() == null && save.RecordsInAnimation.Count == 0, 15);
            yield return new WaitForSeconds(1f);
            Shot("2-daily-bonus-claimed");
            var gained = (Coins(CurrencyType.Soft) - coins) + (Coins(CurrencyType.Hard) - gems);
            if (!Failed && (save.Day_DailyBonus == dayBefore && gained <= 0))
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the daily bonus gave nothing (day {dayBefore} -> {save.Day_DailyBonus}, {gained} coins and gems)"));
            }
            else if (!Failed)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: daily bonus claimed (day {dayBefore + 1} of its cycle): coins {coins} -> {Coins(CurrencyType.Soft)}, gems {gems} -> {Coins(CurrencyType.Hard)}"));
            }
        }

        /// <summary>The other popups a start shows (offers, news): each photographed and closed, until the city is free.</summary>
        private IEnumerator CloseStartPopups()
        {
            var quiet = Time.UnscaledTimeSinceStart;
            var closed = 0;
            while (!Failed && Time.UnscaledTimeSinceStart - quiet < 3f)
            {
                if (UIManager.Instance?.CurrentPopup is { IsShowing: true } popup)
                {
                    yield return new WaitForSeconds(1f);
                    Shot("popup-" + popup.GameObject.Name.Replace(' ', '-'));
                    closed++;
                    yield return AnswerPopups("Close Button", "OK Button");
                    quiet = Time.UnscaledTimeSinceStart;
                    continue;
                }

                yield return null;
            }

            if (!Failed && closed > 0)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: {closed} start popups closed, the city is free"));
            }
        }

        /// <summary>
        /// The HUD's loot-box button opens the pick screen; a box the player has (the free one first) opens on the
        /// loot-box screen; a tap opens it, its rewards show and the collect button puts them away.
        /// </summary>
        private IEnumerator OpenALootBox()
        {
            var hud = Hud()!;
            if (hud._lootBoxHudComponent is not { ActiveInHierarchy: true } button)
            {
                Fail("the HUD shows no loot-box button");
                yield break;
            }

            var state = Profile.Instance!.Data!.LootBox;
            Click(button);
            yield return Wait("loot-box pick screen", static () => Menu<LootBoxesPickScreen>() != null, 15);
            yield return new WaitForSeconds(1.5f);
            Shot("3-lootbox-pick");
            var pick = Menu<LootBoxesPickScreen>();
            if (Failed || pick == null)
            {
                yield break;
            }

            var open = pick.Slots.Select(s => s._openButton).FirstOrDefault(b => b is { GameObject.ActiveInHierarchy: true })?.GameObject;
            var free = pick.GetFreeElementObject()?._lootBoxesButton?.GameObject;
            var target = LootBoxFreeElement.StatusOf(state) == LootBoxFreeElement.Status.HasFreeBox && free is { ActiveInHierarchy: true } ? free : open ?? free;
            if (target == null || !target.ActiveInHierarchy)
            {
                Fail("the pick screen offers no box to open");
                yield break;
            }

            var owned = Profile.Instance!.Data!.Inventory.Sum(i => i.Amount);
            Click(target);
            yield return Wait("loot-box screen", static () => Menu<LootBoxScreen>() != null, 30);
            yield return new WaitForSeconds(1.5f);
            Shot("4-lootbox");
            var screen = Menu<LootBoxScreen>();
            if (Failed || screen == null)
            {
                yield break;
            }

            if (screen._tapToOpenButton is { GameObject.ActiveInHierarchy: true } tap)
            {
                Click(tap.GameObject);
            }

            yield return Wait("loot box opened", () => screen._collectButton is { GameObject.ActiveInHierarchy: true }, 20);
            yield return new WaitForSeconds(1f);
            Shot("5-lootbox-opened");
            if (Failed)
            {
                yield break;
            }

            Click(screen._collectButton!.GameObject);
            yield return Wait("loot-box rewards collected", () => Menu<LootBoxScreen>() == null && Profile.Instance!.Data!.RecordsInAnimation.Count == 0, 20);
            yield return new WaitForSeconds(1f);
            Shot("6-lootbox-collected");
            if (!Failed)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: a loot box opened and collected (inventory {owned} -> {Profile.Instance!.Data!.Inventory.Sum(i => i.Amount)} items)"));
            }
        }

        /// <summary>
        /// A job: a free character tapped in the city opens its jobs; the first one it can do is started; the
        /// game's clock moves on past its time (QA time cheat); a tap on the building it works in collects it.
        /// </summary>
        private IEnumerator DoAJob()
        {
            var save = Profile.Instance!.Data!;
            var character = GridMap.Instance!.GetComponentsInChildren<Velmor.Characters.CharacterElementNode>()
                .FirstOrDefault(c => c.CharacterId == MIRA && c.GameObject.ActiveInHierarchy);
            if (character == null)
            {
                Fail("Mira is not in the city to take a job");
                yield break;
            }

            for (var i = 0; i < 4 && Menu<Velmor.Characters.CharacterScreen>() == null && !Failed; i++)
            {
                TapOnCharacter(character);
                var asked = Time.UnscaledTimeSinceStart;
                while (Menu<Velmor.Characters.CharacterScreen>() == null && Time.UnscaledTimeSinceStart - asked < 5f)
                {
                    yield return null;
                }
            }

            yield return Wait("Mira's jobs", static () => Menu<Velmor.Characters.CharacterScreen>() is { GenericMissions.GameObject.ActiveInHierarchy: true }, 5);
            yield return new WaitForSeconds(1.5f);
            Shot("7-jobs");
            var slot = Menu<Velmor.Characters.CharacterScreen>()?.GenericMissions?.ShownSlots()
                .FirstOrDefault(s => s._startButton is { Interactable: true, GameObject.ActiveInHierarchy: true });
            if (Failed || slot == null)
            {
                Fail("Mira's jobs offer none to start");
                yield break;
            }

            var jobs = save.StartedGenericMissions.Count;
            Click(slot._startButton!.GameObject);
            yield return Wait("a job started", () => save.StartedGenericMissions.Count > jobs, 10);
            if (Failed)
            {
                yield break;
            }

            var job = save.StartedGenericMissions[^1];
            yield return new WaitForSeconds(1.5f);
            Shot("8-job-started");
            yield return AnswerPopups("Close Button", "OK Button");
            var left = TimedActionsManager.Instance!.CheckTimedActionProgress(job.ActionId).TotalSeconds;
            var minutes = (int)Math.Ceiling(left / 60.0) + 1;
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: job {job.GenericMissionId} started ({Number(left)} s to go); the game's clock moves on {minutes} min (QA time cheat)"));
            AntiCheat.AddMinutesUsingQACheat(minutes);
            yield return new WaitForSeconds(2f);
            var coins = Coins(CurrencyType.Soft);
            var building = string.IsNullOrEmpty(job.BuildingInstanceId) ? null : GridMap.Instance!.GetElement(job.BuildingInstanceId);
            for (var i = 0; i < 4 && save.StartedGenericMissions.Contains(job) && !Failed; i++)
            {
                if (building != null)
                {
                    TapOnMap(building);
                }
                else
                {
                    TapOnCharacter(character);
                }

                var asked = Time.UnscaledTimeSinceStart;
                while (save.StartedGenericMissions.Contains(job) && Time.UnscaledTimeSinceStart - asked < 5f)
                {
                    yield return null;
                }
            }

            yield return Wait("the job collected", () => !save.StartedGenericMissions.Contains(job) && save.RecordsInAnimation.Count == 0, 10);
            yield return new WaitForSeconds(1f);
            Shot("9-job-collected");
            if (!Failed)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: job {job.GenericMissionId} collected: coins {coins} -> {Coins(CurrencyType.Soft)}"));
            }
        }

        /// <summary>
        /// Asks for a tap on a character of the city, at the centre of its touch area, or, while another character
        /// walks over it, at a point of it the other does not cover (the tap would go to the other one).
        /// </summary>
        private static void TapOnCharacter(Velmor.Characters.CharacterElementNode character)
        {
            var at = character._touchCollider is { } touch ? FreePointOf(character, touch.Bounds) : character.Transform.Position;
            var point = Camera.Main!.WorldToScreenPoint(at);
            Say(string.Create(CultureInfo.InvariantCulture, $"road: click {(int)point.X} {(int)point.Y}"));
        }

        private static System.Numerics.Vector3 FreePointOf(Velmor.Characters.CharacterElementNode character, Rect bounds)
        {
            var others = GridMap.Instance!.GetComponentsInChildren<Velmor.Characters.CharacterElementNode>()
                .Where(c => !ReferenceEquals(c, character) && c.GameObject.ActiveInHierarchy && c._touchCollider != null)
                .Select(c => c._touchCollider!.Bounds).ToList();
            var points = new[] { 0.5f, 0.2f, 0.8f }.SelectMany(y => new[] { 0.5f, 0.2f, 0.8f }.Select(x =>
                new System.Numerics.Vector2(bounds.X + (bounds.Width * x), bounds.Y + (bounds.Height * y))));
            var free = points.Select(p => (System.Numerics.Vector2?)p).FirstOrDefault(p => !others.Exists(o => o.Contains(p!.Value))) ?? bounds.Center;
            return new System.Numerics.Vector3(free.X, free.Y, 0f);
        }
    }
}
