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

        /// <summary>Mira's job that saws planks (the east zone asks for planks).</summary>
        private const int MIRAS_PLANKS_JOB = 7;

        /// <summary>
        /// Day 2 (after the daily bonus every day starts with): a loot box opened on its screen when the HUD shows it,
        /// Mira's planks job started and collected, then the rest of the story's second mission (see
        /// <see cref="TheSecondMission"/>).
        /// </summary>
        private IEnumerator DayTwo()
        {
            if (!Failed && Hud()!._lootBoxHudComponent is { ActiveInHierarchy: true })
            {
                yield return OpenALootBox();
            }

            if (!Failed)
            {
                yield return DoAJob(MIRA, MIRAS_PLANKS_JOB, "7");
            }

            // The east zone asks for 4 planks: Mira's job brings 2, and the tap that collects it usually takes the
            // sawmill's ready production too. When the sawmill was not ready then, its production makes up the rest.
            if (!Failed && Owned(PLANK) < EAST_ZONE_PLANKS)
            {
                yield return CollectPlanks(EAST_ZONE_PLANKS - Owned(PLANK));
            }

            if (!Failed)
            {
                yield return TheSecondMission();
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
        /// A job: a free character tapped in the city opens its jobs; the given one (or, with 0, the first one it can
        /// do) is started; the game's clock moves on past its time (QA time cheat); a tap on the building it works in
        /// collects it. Screenshots are numbered from <paramref name="shot"/>. With <paramref name="openJobs"/> the
        /// jobs are opened that way (a mission's go button) instead of a tap on the character.
        /// </summary>
        private IEnumerator DoAJob(int characterId, int jobId, string shot, Func<IEnumerator>? openJobs = null)
        {
            var save = Profile.Instance!.Data!;
            var name = CharacterName(characterId);
            var character = GridMap.Instance!.GetComponentsInChildren<Velmor.Characters.CharacterElementNode>()
                .FirstOrDefault(c => c.CharacterId == characterId && c.GameObject.ActiveInHierarchy);
            if (character == null)
            {
                Fail(name + " is not in the city to take a job");
                yield break;
            }

            if (openJobs != null)
            {
                yield return openJobs();
                yield return WaitBriefly(static () => Menu<Velmor.Characters.CharacterScreen>() != null);
            }

            // A character standing on another one cannot be tapped alone (the tap may open the other's story): the
            // day waits a little for the two to walk apart.
            var apart = Time.UnscaledTimeSinceStart;
            while (Menu<Velmor.Characters.CharacterScreen>() == null && !StandsApart(character) && Time.UnscaledTimeSinceStart - apart < 10f)
            {
                yield return null;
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

            yield return Wait(name + "'s jobs", static () => Menu<Velmor.Characters.CharacterScreen>() is { GenericMissions.GameObject.ActiveInHierarchy: true }, 5);
            yield return new WaitForSeconds(1.5f);
            Shot(shot + "-jobs");
            var slot = Menu<Velmor.Characters.CharacterScreen>()?.GenericMissions?.ShownSlots()
                .FirstOrDefault(s => (jobId == 0 || s.GetMissionId() == jobId) && s._startButton is { Interactable: true, GameObject.ActiveInHierarchy: true });
            if (Failed || slot == null)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"{name}'s jobs offer {(jobId == 0 ? "none" : "not job " + jobId)} to start"));
                yield break;
            }

            var jobs = save.StartedGenericMissions.Count;
            ClickVisible(slot._startButton!.GameObject);
            yield return Wait("a job started", () => save.StartedGenericMissions.Count > jobs, 10);
            if (Failed)
            {
                yield break;
            }

            var job = save.StartedGenericMissions[^1];
            yield return new WaitForSeconds(1.5f);
            Shot(shot + "-job-started");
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
            Shot(shot + "-job-collected");
            if (!Failed)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: job {job.GenericMissionId} collected: coins {coins} -> {Coins(CurrencyType.Soft)}, planks {Owned(PLANK)}"));
            }
        }

        private const int SECOND_MISSION = 2;
        private const int TOBIN = 6002;
        private const int ELSA = 6003;
        private const int EAST_ZONE = 2;
        private const int TOBINS_SAWMILL_JOB = 2;
        private const int PLANK = 5002;
        private const int EAST_ZONE_PLANKS = 4;

        private static string CharacterName(int id) => id switch
        {
            MIRA => "Mira",
            TOBIN => "Tobin",
            ELSA => "Elsa",
            _ => id.ToString(CultureInfo.InvariantCulture),
        };

        private static int Owned(int itemId) => Profile.Instance!.Data!.Inventory.Where(i => i.ID == itemId).Sum(i => i.Amount);

        /// <summary>The second mission's task of a kind in its running step, or null.</summary>
        private static Velmor.NarrativeMissions.TaskData? SecondMissionTask(Velmor.NarrativeMissions.TaskGroupStepData.TaskTypes type) =>
            Velmor.NarrativeMissions.NarrativeMissionsManager.Instance?.GetStartedMission(SECOND_MISSION) is { Data.Steps: { } steps, State.CurrentStepIndex: var index }
            && index >= 0 && index < steps.Count && steps[index] is Velmor.NarrativeMissions.TaskGroupStepData group
                ? group.Tasks.FirstOrDefault(t => t.GetTaskType() == type)
                : null;

        private static bool SecondMissionTaskDone(Velmor.NarrativeMissions.TaskGroupStepData.TaskTypes type) =>
            SecondMissionTask(type) is { } task && task.isCompleted(task.Progress());

        /// <summary>
        /// The rest of the story's second mission, as a player does it: the east zone unlocked (paid with coins and
        /// planks, the missing coins bought in the bank), Elsa arriving with it; Tobin's sawmill job; a pack of gems
        /// bought in the bank through the store's purchase sheet; the social account connected; Tobin's last line
        /// and the mission's reward. Each task is started from its go button on the mission's screen.
        /// </summary>
        private IEnumerator TheSecondMission()
        {
            if (Velmor.NarrativeMissions.NarrativeMissionsManager.Instance?.GetStartedMission(SECOND_MISSION) is null)
            {
                Fail("the second mission is not running");
                yield break;
            }

            var steps = new Func<IEnumerator>[]
            {
                UnlockTheEastZone,
                () => SettleTheCity("12"),
                () => DoAJob(TOBIN, TOBINS_SAWMILL_JOB, "13", () => GoToSecondMissionTask(Velmor.NarrativeMissions.TaskGroupStepData.TaskTypes.CompleteGenericMission, "13-mission-2")),
                BuyAPackOfGems,
                ConnectTheSocialAccount,
                FinishTheSecondMission,
            };
            foreach (var step in steps)
            {
                if (Failed)
                {
                    yield break;
                }

                yield return step();
            }
        }

        /// <summary>Opens the second mission's screen from its HUD entry (unless it is open) and presses the go button of its task of the given kind.</summary>
        private IEnumerator GoToSecondMissionTask(Velmor.NarrativeMissions.TaskGroupStepData.TaskTypes type, string shot)
        {
            yield return AnswerPopups("Close Button", "OK Button");
            if (!MissionOpen(SECOND_MISSION))
            {
                yield return TapUntil(() => Click(MissionEntry(SECOND_MISSION)!), () => MissionOpen(SECOND_MISSION));
            }

            yield return Wait("the second mission's screen", () => MissionOpen(SECOND_MISSION), 15, quiet: true);
            yield return new WaitForSeconds(1.5f);
            Shot(shot);
            var screen = UIManager.Instance?.GetOpenedMenuScreen<Velmor.NarrativeMissions.MissionScreen>();
            var slot = screen?._taskSlots.FirstOrDefault(t => t._currentTask?.GetTaskType() == type);
            if (Failed || slot?._goButton is not { GameObject.ActiveInHierarchy: true } go)
            {
                Fail("the second mission's screen has no go button for its task " + type);
                yield break;
            }

            Say("road ok: the second mission's go button for " + type);
            Click(go.GameObject);
        }

        /// <summary>
        /// The east zone: its go button brings the camera to the zone and opens its expansion popup; the expand
        /// button asks for coins the player lacks, so the not-enough-coins popup leads to the bank, where coins are
        /// bought with gems; the expansion is paid (coins and planks), its timer runs out on the moved clock, the
        /// ready zone is tapped and Elsa arrives with it.
        /// </summary>
        private IEnumerator UnlockTheEastZone()
        {
            var save = Profile.Instance!.Data!;
            var zone = GridMap.Instance!.GetComponentsInChildren<Zone>(true).FirstOrDefault(z => z.ZoneId == EAST_ZONE);
            if (zone?.Data == null || zone.State == null)
            {
                Fail("the city has no east zone to unlock");
                yield break;
            }

            var price = zone.Data.CurrencyCost;
            for (var attempt = 0; attempt < 2 && !Failed && zone.State.Status == ZoneStatus.Idle; attempt++)
            {
                yield return GoToSecondMissionTask(Velmor.NarrativeMissions.TaskGroupStepData.TaskTypes.UnlockZone, "10-mission-2");
                yield return Wait("the east zone's expansion popup", static () => Popup<ZoneExpansionPopup>() is { _expandButton.ActiveInHierarchy: true }, 20);
                yield return new WaitForSeconds(1.5f);
                Shot("10-zone-popup");
                if (Failed)
                {
                    yield break;
                }

                var coins = Coins(price.Type);
                var planks = Owned(PLANK);
                Click(Popup<ZoneExpansionPopup>()!._expandButton!);
                yield return WaitBriefly(() => zone.State.Status != ZoneStatus.Idle || Popup<Velmor.Bank.NotEnoughCurrencyPopup>() != null);
                if (zone.State.Status != ZoneStatus.Idle)
                {
                    var paidCoins = coins - Coins(price.Type);
                    var paidPlanks = planks - Owned(PLANK);
                    var items = zone.Data.RequiredItems.Where(i => i.ID == PLANK).Sum(i => i.Amount);
                    if (paidCoins != price.Amount || paidPlanks != items)
                    {
                        Fail(string.Create(CultureInfo.InvariantCulture, $"the east zone's expansion took {paidCoins} coins and {paidPlanks} planks (it costs {price.Amount} and {items})"));
                        yield break;
                    }

                    Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the east zone's expansion paid: {paidCoins} coins, {paidPlanks} planks"));
                    break;
                }

                yield return BuyMissingCoins(price.Amount - coins);
            }

            if (Failed)
            {
                yield break;
            }

            yield return Wait("the east zone expanding", () => zone.State.Status == ZoneStatus.Expanding, 10);
            yield return new WaitForSeconds(1f);
            Shot("11-zone-expanding");
            var minutes = (int)Math.Ceiling(zone.Data.SecondsToUnlock / 60.0) + 1;
            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the east zone expands for {zone.Data.SecondsToUnlock} s; the game's clock moves on {minutes} min (QA time cheat)"));
            AntiCheat.AddMinutesUsingQACheat(minutes);
            yield return Wait("the east zone ready", () => zone.State.Status == ZoneStatus.Ready, 20);
            yield return new WaitForSeconds(1f);
            Shot("11-zone-ready");
            if (Failed)
            {
                yield break;
            }

            for (var attempt = 0; attempt < 4 && !Failed && !save.UnlockedZones.Contains(EAST_ZONE); attempt++)
            {
                yield return AnswerPopups("Close Button", "OK Button");
                var point = Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector3(zone.TooltipCenter.X, zone.TooltipCenter.Y, 0f));
                Say(string.Create(CultureInfo.InvariantCulture, $"road: click {(int)point.X} {(int)point.Y}"));
                yield return WaitBriefly(() => save.UnlockedZones.Contains(EAST_ZONE));
            }

            yield return Wait("the east zone unlocked", () => save.UnlockedZones.Contains(EAST_ZONE), 5);
            yield return new WaitForSeconds(2f);
            Shot("12-elsa-arrives");
            yield return Wait("Elsa arrived with the east zone", static () => Velmor.Characters.CharacterManager.Instance?.HasCharacterArrived(ELSA) == true, 60);
            yield return new WaitForSeconds(1f);
            Shot("12-zone-unlocked");
            if (!Failed && !SecondMissionTaskDone(Velmor.NarrativeMissions.TaskGroupStepData.TaskTypes.UnlockZone)
                && Velmor.NarrativeMissions.NarrativeMissionsManager.Instance?.GetStartedMission(SECOND_MISSION)?.State?.CurrentStepIndex is { } stepIndex && stepIndex <= 2)
            {
                Fail("the unlocked east zone did not count for the second mission");
            }
        }

        /// <summary>The not-enough-coins popup's bank button; the smallest coin pack that covers what is missing bought with gems (confirmed); the bank closed.</summary>
        private IEnumerator BuyMissingCoins(int missing)
        {
            var save = Profile.Instance!.Data!;
            yield return new WaitForSeconds(1f);
            Shot("10-not-enough-coins");
            var popup = Popup<Velmor.Bank.NotEnoughCurrencyPopup>();
            var bank = popup?.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == "Bank Button" && b.GameObject.ActiveInHierarchy);
            if (popup == null || bank == null)
            {
                Fail("the expand button neither expanded the east zone nor said what is missing");
                yield break;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: not enough coins for the east zone ({popup.MissingAmount} missing), to the bank"));
            Click(bank.GameObject);
            yield return Wait("the bank on its coins", static () => Menu<Velmor.Bank.BankScreen>() is { } b && b.GetComponentsInChildren<Velmor.Bank.IAPSlot>().Any(s => s.Data?.CurrencyReward.Type == CurrencyType.Soft && s.GameObject.ActiveInHierarchy), 20);
            yield return new WaitForSeconds(1.5f);
            Shot("10-bank-coins");
            if (Failed)
            {
                yield break;
            }

            var gems = Coins(CurrencyType.Hard);
            var slot = Menu<Velmor.Bank.BankScreen>()!.GetComponentsInChildren<Velmor.Bank.IAPSlot>()
                .Where(s => s is { Data.CurrencyReward.Type: CurrencyType.Soft, GameObject.ActiveInHierarchy: true, BuyButton: not null } && s.Data!.CurrencyReward.Amount >= missing
                    && s.Data.RequestCurrency.Type == CurrencyType.Hard && s.Data.RequestCurrency.Amount <= gems)
                .OrderBy(s => s.Data!.RequestCurrency.Amount).FirstOrDefault();
            if (slot == null)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the bank sells no {missing} coins for the {gems} gems the player has"));
                yield break;
            }

            var coins = Coins(CurrencyType.Soft);
            ClickVisible(slot.BuyButton!.GameObject);
            yield return WaitBriefly(static () => UIManager.Instance?.CurrentPopup is { IsShowing: true });
            yield return new WaitForSeconds(1f);
            Shot("10-coins-confirm");
            yield return AnswerPopups("Confirm Button", "OK Button");
            yield return Wait("the coins bought", () => Coins(CurrencyType.Soft) >= coins + slot.Data!.CurrencyReward.Amount && save.RecordsInAnimation.Count == 0, 20);
            yield return new WaitForSeconds(1f);
            Shot("10-coins-bought");
            if (Failed)
            {
                yield break;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: {slot.Data!.CurrencyReward.Amount} coins bought for {gems - Coins(CurrencyType.Hard)} gems: coins {coins} -> {Coins(CurrencyType.Soft)}"));
            yield return CloseTheCurrentMenu();
        }

        /// <summary>
        /// A pack of gems: the task's go button opens the bank on its gems; the smallest pack's buy button opens
        /// the store's purchase sheet; its Buy button pays; the gems land in the wallet and the store's receipt is
        /// processed (kept among the processed purchases, so it is never credited twice).
        /// </summary>
        private IEnumerator BuyAPackOfGems()
        {
            var save = Profile.Instance!.Data!;
            yield return GoToSecondMissionTask(Velmor.NarrativeMissions.TaskGroupStepData.TaskTypes.BuyCurrencyPack, "14-mission-2");
            yield return Wait("the bank on its gems", static () => Menu<Velmor.Bank.BankScreen>() is { } b && b.GetComponentsInChildren<Velmor.Bank.IAPSlot>().Any(s => s.Data?.CurrencyReward.Type == CurrencyType.Hard && s.GameObject.ActiveInHierarchy), 20);
            yield return new WaitForSeconds(1.5f);
            Shot("14-bank-gems");
            var slot = Menu<Velmor.Bank.BankScreen>()?.GetComponentsInChildren<Velmor.Bank.IAPSlot>()
                .Where(s => s is { Data.CurrencyReward.Type: CurrencyType.Hard, GameObject.ActiveInHierarchy: true, BuyButton: not null } && !string.IsNullOrEmpty(s.Data!.ProductIdentifier))
                .OrderBy(s => s.Data!.ReferencePriceInDollars).FirstOrDefault();
            if (Failed || slot == null)
            {
                Fail("the bank offers no pack of gems");
                yield break;
            }

            var gems = Coins(CurrencyType.Hard);
            var receipts = save.ProcessedPurchaseIds.Count;
            ClickVisible(slot.BuyButton!.GameObject);
            var sheet = GameObject.FindFirstObjectByType<Velmor.Engine.Services.LocalStoreSheet>();
            yield return Wait("the store's purchase sheet", () => sheet is { IsShown: true }, 20);
            yield return new WaitForSeconds(1f);
            Shot("14-store-sheet");
            if (Failed)
            {
                yield break;
            }

            Say("road ok: the store's purchase sheet shows " + sheet!.Shown.Product + " for " + sheet.Shown.Price);
            Click(sheet.BuyButton!.GameObject);
            yield return Wait("the gems bought", () => Coins(CurrencyType.Hard) >= gems + slot.Data!.CurrencyReward.Amount && save.RecordsInAnimation.Count == 0, 30);
            yield return AnswerPopups("OK Button", "Close Button");
            yield return new WaitForSeconds(1f);
            Shot("14-gems-bought");
            if (Failed)
            {
                yield break;
            }

            if (save.ProcessedPurchaseIds.Count <= receipts)
            {
                Fail("the store's receipt of the pack of gems was not kept among the processed purchases");
                yield break;
            }

            Say(string.Create(CultureInfo.InvariantCulture, $"road ok: pack {slot.Data!.ProductIdentifier} bought through the store's sheet: gems {gems} -> {Coins(CurrencyType.Hard)}, receipt {save.ProcessedPurchaseIds[^1]} processed"));
            yield return CloseTheCurrentMenu();
            yield return Wait("the pack of gems counted for the second mission", static () => SecondMissionTaskDone(Velmor.NarrativeMissions.TaskGroupStepData.TaskTypes.BuyCurrencyPack), 10);
        }

        /// <summary>The social account: the task's go button opens the connect popup; its connect button signs in; the login reward lands.</summary>
        private IEnumerator ConnectTheSocialAccount()
        {
            var save = Profile.Instance!.Data!;
            yield return GoToSecondMissionTask(Velmor.NarrativeMissions.TaskGroupStepData.TaskTypes.ConnectToFacebook, "15-mission-2");
            yield return Wait("the social connect popup", static () => Popup<Velmor.Boot.FacebookConnectPopup>() is { _connectButton.GameObject.ActiveInHierarchy: true }, 20);
            yield return new WaitForSeconds(1.5f);
            Shot("15-social-connect");
            if (Failed)
            {
                yield break;
            }

            var gems = Coins(CurrencyType.Hard);
            Click(Popup<Velmor.Boot.FacebookConnectPopup>()!._connectButton!.GameObject);
            yield return Wait("the social account connected", () => save.ClaimedFacebookLogin && Popup<Velmor.Boot.FacebookConnectPopup>() == null && save.RecordsInAnimation.Count == 0, 30);
            yield return new WaitForSeconds(1f);
            Shot("15-social-connected");
            if (!Failed)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: social account connected: gems {gems} -> {Coins(CurrencyType.Hard)}"));
            }
        }

        /// <summary>The mission's pause runs out on the moved clock; Tobin's last line; the mission's reward; the mission is finished.</summary>
        private IEnumerator FinishTheSecondMission()
        {
            var save = Profile.Instance!.Data!;
            var coins = Coins(CurrencyType.Soft);
            yield return AnswerPopups("Close Button", "OK Button");
            Say("road: the game's clock moves on 1 min for the mission's pause (QA time cheat)");
            AntiCheat.AddMinutesUsingQACheat(1);
            yield return ReadDialogsAndPopups("16", () => Velmor.NarrativeMissions.NarrativeMissionsManager.Instance?.IsMissionCompleted(SECOND_MISSION) == true
                && save.RecordsInAnimation.Count == 0 && UIManager.Instance?.IsUIFree() == true, 60,
                lines => Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the second mission's last lines read ({lines})")), closeMissions: true);
            yield return new WaitForSeconds(1f);
            Shot("16-mission-2-finished");
            if (!Failed)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"road ok: the second mission finished: coins {coins} -> {Coins(CurrencyType.Soft)}, player level {save.Stats.PlayerLevel}"));
            }

            yield return SettleTheCity("16");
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

        private static bool StandsApart(Velmor.Characters.CharacterElementNode character) =>
            character._touchCollider is not { } touch || FreePoints(character, touch.Bounds).Any();

        private static System.Numerics.Vector3 FreePointOf(Velmor.Characters.CharacterElementNode character, Rect bounds)
        {
            var free = FreePoints(character, bounds).Select(p => (System.Numerics.Vector2?)p).FirstOrDefault() ?? bounds.Center;
            return new System.Numerics.Vector3(free.X, free.Y, 0f);
        }

        private static IEnumerable<System.Numerics.Vector2> FreePoints(Velmor.Characters.CharacterElementNode character, Rect bounds)
        {
            var others = GridMap.Instance!.GetComponentsInChildren<Velmor.Characters.CharacterElementNode>()
                .Where(c => !ReferenceEquals(c, character) && c.GameObject.ActiveInHierarchy && c._touchCollider != null)
                .Select(c => c._touchCollider!.Bounds).ToList();
            return new[] { 0.5f, 0.2f, 0.8f }.SelectMany(y => new[] { 0.5f, 0.2f, 0.8f }.Select(x =>
                new System.Numerics.Vector2(bounds.X + (bounds.Width * x), bounds.Y + (bounds.Height * y))))
                .Where(p => !others.Exists(o => o.Contains(p)));
        }
    }
}
