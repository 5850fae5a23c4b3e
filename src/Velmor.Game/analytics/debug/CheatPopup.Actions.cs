/*
 * Builds the cheat menu as a tree of nodes and carries out what its leaves do. A leaf either acts
 * at once or first asks for one or two numbers through an input popup, whose callback then runs
 * the matching method. The methods reach the game through small accessors that give null while a
 * manager does not exist, and most then do nothing or show a message. Some changes written
 * straight to the save are followed by a game restart, while event, texture format and scale
 * leaves redraw the menu so that their colours show the new state.
 */
using System.Collections;
using System.Globalization;
using Velmor.Analytics;
using Velmor.Assets;
using Velmor.City;
using Velmor.Core;
using Math = System.Math;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;
using Velmor.SpecialEvents;
using Velmor.UI;

namespace Velmor.Debugging;

/// <summary>The tree of the cheat menu and its leaves. Every change names the source QACheat.</summary>
public partial class CheatPopup
{
    /// <summary>
    /// Holds 1 when autosave is off and 0 when it is on; a missing key counts as 0.
    /// </summary>
    public const string AUTOSAVE_DISABLED_KEY = "autosave_disabled";
    /// <summary>
    /// Holds 1 when local saving is on and -1 when it is off; a missing key counts as 1. It must
    /// not be 0, because the toggle works by changing the sign.
    /// </summary>
    public const string LOCAL_SAVE_KEY = "localsave_status";
    /// <summary>
    /// Seconds between finishing one event and starting another of its kind. Keep it below
    /// SWITCH_REDRAW_DELAY, or the menu is redrawn before the new event has been started.
    /// </summary>
    public const float SWITCH_START_DELAY = 0.2f;
    public const float SWITCH_REDRAW_DELAY = 0.5f;

    /// <summary>How long "Save Player And Upload" waits for the profile's answer before it releases its blocker.</summary>
    public const float UPLOAD_TIMEOUT_SECONDS = 30f;

    /// <summary>
    /// Looked up again on each use, so a callback that runs later gets the profile of that moment.
    /// Null means there is no save to change, and the cheats that use it then skip their change.
    /// </summary>
    private static ProfileData? Save => Profile.Exists ? Profile.Instance?.Data : null;

    /// <summary>
    /// Null while no event manager exists. Input callbacks read it again instead of keeping the
    /// manager from when the popup was opened.
    /// </summary>
    private static ActiveEventsManager? Events => ActiveEventsManager.Exists ? ActiveEventsManager.Instance : null;

    /// <summary>
    /// Null until the balance data is available; item and element cheats then treat every id as
    /// unknown.
    /// </summary>
    private static BalanceData? Catalogue => BalanceManager.Exists ? BalanceManager.Instance?.Data : null;

    /// <summary>The whole tree, trimmed for this build's audience.</summary>
    public Node CreateRootNode() => new NodeList("Root",
        new NodeAction("Restart Game", Red, _ => VelmorSDK.RestartGame()),
        new NodeAction("Login with TARN_ID", Blue, _ => LoginWithTarnId()),
        new NodeAction(Availability.NotCS, "Toggle Autosave", _ => ToggleAutosave()),
        new NodeAction("Save Player And Upload", Blue, _ => SavePlayerAndUpload()),
        new NodeAction("Add X Minutes", _ => AskNumber("Add desired minutes", "Enter how many minutes you want to add", AddMinutes)),
        new NodeAction("Add X Hours", _ => AskNumber("Add desired hours", "Enter how many hours you want to add", hours => AddMinutes(hours * 60))),
        new NodeAction(Availability.NotCS, "Level Up (XP)", _ => LevelUp()),
        new NodeAction("Set M3 Level", _ => AskNumber("Set Match3 level", "Enter a number you want to set as Match3's level", SetMatch3Level)),
        new NodeList("Event",
            new NodeAction("Add X Event XP", _ => AddEventXP()),
            new NodeAction("Set Event Level", _ => SetEventLevel()),
            new DynamicNodeList(Availability.NotCS, "Collection Events", () => EventNodes(collection: true)),
            new DynamicNodeList(Availability.NotCS, "Seasonal Events", () => EventNodes(collection: false)),
            new NodeAction(Availability.NotCS, "Finish Event With ID", _ => FinishEventWithId()),
            new NodeAction(Availability.NotCS, "Start Event With ID", _ => StartEventWithId())),
        new NodeList("Currency",
            CurrencyLeaf("Add X Standard", CurrencyType.Soft, "Add Standard currency", "Enter how much SC you want to add", add: true),
            CurrencyLeaf("Delete X Standard", CurrencyType.Soft, "Delete Standard currency", "Enter how much SC you want to delete", add: false),
            CurrencyLeaf("Add X Premium", CurrencyType.Hard, "Add Premium currency", "Enter how much HC you want to add", add: true),
            CurrencyLeaf("Delete X Premium", CurrencyType.Hard, "Delete Premium currency", "Enter how much HC you want to delete", add: false),
            CurrencyLeaf("Add X Special", CurrencyType.Event, "Add Event currency", "Enter how much EC you want to add", add: true),
            CurrencyLeaf("Delete X Special", CurrencyType.Event, "Delete Event currency", "Enter how much EC you want to delete", add: false)),
        new NodeList("Elements and Characters",
            new NodeAction("Add X Item (ID)", _ => AskTwo("Add item amount by ID", "Enter ID and amount you want to add: ID-Amount", AddItem)),
            new NodeAction("Delete X Item (ID)", Red, _ => AskTwo("Delete item amount by ID", "Enter ID and amount you want to delete: ID-Amount", DeleteItem)),
            new NodeAction("Add X Element", _ => AskNumber("Add element(building) by ID", "Enter ID you want to add", AddElement)),
            new NodeAction("Delete X Element", Red, _ => AskNumber("Delete element(building) by ID", "Enter ID you want to delete", DeleteElement)),
            new NodeAction("Unlock X character", _ => AskNumber("Unlock character by ID", "Enter character ID you want to unlock", UnlockCharacter)),
            new NodeAction("Add XX Skin Card", _ => AskTwo("Add skin card amount by ID", "Enter ID and amount you want to add: ID-Amount", AddSkinCard)),
            new NodeAction("Release Character from Animation", _ => AskNumber("Release Character from Generic Mission", "Enter Character ID", ReleaseCharacter))),
        new DynamicNodeList("Add Pack Offer", Red, PackNodes),
        new NodeList("Match3",
            new NodeAction("Gain Life", _ => Lives()?.GainLife(true)),
            new NodeAction("Spend Life", _ => Lives()?.SpendLife()),
            new NodeAction("Gain Infinite Lives", _ => AskTwo("Gain infinite lives", "Enter Amount you want to gain and the duration of each life: Amount-Duration", (amount, duration) => Lives()?.GainInfiniteLives(amount, duration)))),
        new NodeList("O-meter",
            new NodeAction("Add O-meter points", _ => AskNumber("Add O-Meter points", "Enter how much Points you want to add", points => OMeter()?.AddPoints(EarnSource.QACheat, points))),
            new NodeAction("Reset O-meter", Red, _ => OMeter()?.ResetCycle())),
        new NodeList("Special Orders",
            new NodeAction("Reset Special Orders", Red, _ => SpecialOrders()?.ResetAllOrders())),
        new NodeList(Availability.NotCS, "QA", Red,
            new NodeAction("Set Player Level", _ => AskNumber("Set Player level", "Enter a number you want to set as Player's level", SetPlayerLevel)),
            new NodeAction("Toggle Local Saving", _ => ToggleLocalSaving()),
            new NodeList("Debug",
                new NodeAction("Toggle Logging UI", _ => DeviceLoggingManager.Toggle()),
                new NodeAction("Toggle Device Stats", Blue, _ => DeviceProfilingManager.Toggle()),
                new NodeAction("Toggle Marketing Debug", _ => ToggleMarketingDebug()),
                new NodeAction("Unlock Full HUD", _ => UnlockFullHud()),
                new NodeAction("Debug Animations", _ => DebugAnimations()),
                new NodeAction("Trigger Ad", _ => TriggerAd())),
            new NodeList("Stability", Red,
                new NodeAction("Collect Garbage", _ => CollectGarbage()),
                new NodeAction("Log Memory", _ => LogMemory())),
            new NodeList("Reset", Red,
                new NodeAction("Reset Narrative Missions Progress", _ => ResetMissions()),
                new NodeAction("Reset Viewed Pack Offers", _ => Packs()?.ResetViewedPacksByCheats()),
                new NodeAction("Reset All Desires", _ => Desires()?.RefreshAllDesires())),
            new NodeList("Texture",
                new NodeList("Spines",
                    new DynamicNodeList("Preferred Format", () => FormatNodes(spines: true)),
                    new DynamicNodeList("Preferred Scale (PNG only)", () => ScaleNodes(spines: true)),
                    new NodeAction("Purge spines on restart", Red, _ => AssetDatabase.PurgeSpinesOnRestart())),
                new NodeList("Elements",
                    new DynamicNodeList("Preferred Format", () => FormatNodes(spines: false)),
                    new DynamicNodeList("Preferred Scale (PNG only)", () => ScaleNodes(spines: false)),
                    new NodeAction("Purge textures on restart", Red, _ => AssetDatabase.PurgeElementTexturesOnRestart())))));

    /// <summary>
    /// Adds no range check of its own, so an action that cannot take zero or negative numbers has
    /// to test for them itself, as ChangeCurrency and AddItem do.
    /// </summary>
    private static void AskNumber(string title, string description, Action<int> onNumber) => InputCheatPopup.ShowInputCheatPopup(title, description, onNumber, null);

    /// <summary>
    /// The two numbers reach the callback in the order the prompt names them, for example ID first
    /// and amount second for "ID-Amount".
    /// </summary>
    private static void AskTwo(string title, string description, Action<int, int> onNumbers) => InputCheatPopup.ShowInputCheatPopup(title, description, onNumbers, null);

    /// <summary>
    /// Uses the error form of the input popup for successes as well as failures, since it only has
    /// text to show.
    /// </summary>
    private static void Message(string title, string description) => InputCheatPopup.ShowErrorInputCheatPopup(title, description, null);

    /// <summary>
    /// Moves time forward through the timers' manager when there is one and through AntiCheat
    /// otherwise, never both, so the minutes are not added twice. The hours leaf comes here too: 2
    /// hours arrive as 120 minutes.
    /// </summary>
    public static void AddMinutes(int minutes)
    {
        if (TimedActionsManager.Exists && TimedActionsManager.Instance is { } timers)
        {
            timers.AddDebugMinutes(minutes);
        }
        else
        {
            AntiCheat.AddMinutesUsingQACheat(minutes);
        }
    }

    public static void ToggleAutosave()
    {
        var old = Preferences.GetInt(AUTOSAVE_DISABLED_KEY, 0);
        // 1 - old swaps 0 and 1. The message below is worded from the old value: an old 1 meant
        // disabled, so autosave is now reported as ON.
        Preferences.SetInt(AUTOSAVE_DISABLED_KEY, 1 - old);
        Message("Login with TarnId", "Autosave has been turned " + (old == 1 ? "ON" : "OFF") + " for the next restart. Please restart the game.");
    }

    /// <summary>Uploads the save now; the blocker goes with the profile's answer, or after a time-out when no upload starts.</summary>
    public void SavePlayerAndUpload()
    {
        ShowWaitBlocker();
        // Shared by the profile's answer and the timer. Whichever calls Done first sets it, and
        // the later call returns early, so the blocker is hidden once and one result is logged.
        var answered = false;
        void Done(bool ok)
        {
            if (answered)
            {
                return;
            }

            answered = true;
            Logger.Log("Save Player And Upload: " + (ok ? "uploaded" : "not uploaded"));
            HideWaitBlocker();
        }

        // Without a profile no answer could come, so the blocker is released at once and no timer
        // is started.
        if (!Profile.Exists || Profile.Instance is not { } profile)
        {
            Done(false);
            return;
        }

        profile.ForceSaveToCloud(Done);
        // The timer is not cancelled when the answer comes; it still fires after 30 seconds and
        // finds answered already set. An answer later than that is dropped, and the log keeps "not
        // uploaded".
        RunAfter(UPLOAD_TIMEOUT_SECONDS, () => Done(false));
    }

    public void LevelUp()
    {
        if (Save?.Stats is not { } stats)
        {
            return;
        }

        // At the top level there is no further step to fill by experience, so the tester is sent
        // to the cheat that writes the level directly.
        if (!stats.CanGainExperience())
        {
            Message("Level Up", "You're at MAX level. Use the 'Set Player Level' cheat to go above.");
            return;
        }

        // Adds exactly what is missing to the cap of the current level: with a cap of 500 and 380
        // gained, 120 is added. Going through AddExperience leaves the level-up itself to the
        // normal game path.
        stats.AddExperience(EarnSource.QACheat, stats.GetExperienceLevelCap() - stats.Experience);
        stats.CheatedXP = true;
        Close();
    }

    /// <summary>
    /// Writes the number to the save as entered, with no range check, and then restarts the game.
    /// Without a save neither happens.
    /// </summary>
    public static void SetMatch3Level(int level)
    {
        if (Save is { } save)
        {
            save.Match3Data.Level.CurrentLevel = level;
            VelmorSDK.RestartGame();
        }
    }

    /// <summary>
    /// Sets the level directly instead of through experience, so the limit that stops LevelUp does
    /// not apply here. The experience value is left as it was, and the save is marked with
    /// CheatedXP before the restart.
    /// </summary>
    public static void SetPlayerLevel(int level)
    {
        if (Save is { } save)
        {
            save.Stats.PlayerLevel = level;
            save.Stats.CheatedXP = true;
            VelmorSDK.RestartGame();
        }
    }

    public static void AddEventXP()
    {
        // Checked before asking, so the tester learns that no season pass is active without typing
        // a number first.
        if (Events?.CurrentSeasonPassEventData == null)
        {
            Message("Add Event XP Experience", "There are no Season Pass Events Active - Cannot add Event XP");
            return;
        }

        // Events is read again when the number arrives, because the manager may have gone while
        // the popup was open.
        AskNumber("Add Event XP Experience", "Enter the amount of Event XP to add", xp => Events?.SeasonPassEventsManager.AddEventExperience(xp));
    }

    public static void SetEventLevel()
    {
        if (Events?.CurrentSeasonPassEventData == null)
        {
            Message("Set Event Level", "There are no Season Pass Events Active - Cannot Set Event Level");
            return;
        }

        AskNumber("Set Event Level", "Enter the Event Level", level =>
        {
            if (Save is { } save)
            {
                // Level and experience are both written before the level-up event is raised, so
                // its listeners read the new state. Experience goes to 0 so that progress gained
                // in the old level does not count towards the next one.
                save.SeasonPassEventStatus.EventLevel = level;
                save.SeasonPassEventStatus.EventExperience = 0;
                GameEvents.TriggerOnEventLevelUp();
            }
        });
    }

    public static void FinishEventWithId()
    {
        var events = Events;
        // An event id above 0 means that an event of that kind is current. Both kinds are tested,
        // since a collection event and a season pass can be active together.
        var collection = events != null && events.CollectionEventsManager.CurrentEventId > 0;
        var pass = events != null && events.SeasonPassEventsManager.CurrentEventId > 0;
        if (events == null || (!collection && !pass))
        {
            Message("Force Finish Event", "There are no active Events");
            return;
        }

        // The prompt is built to list what can be finished, with one entry for each active kind,
        // because the tester has to type an id.
        var description = " Enter the ID of the Event to finish and the Time until it does: \n The Currently Active Events are \n ";
        if (collection)
        {
            var id = events.CollectionEventsManager.CurrentEventId;
            description += string.Format(CultureInfo.InvariantCulture, "Event With Id {0} Named {1} \n ", id, EnglishName(id, collection: true));
        }

        if (pass)
        {
            var id = events.SeasonPassEventsManager.CurrentEventId;
            description += string.Format(CultureInfo.InvariantCulture, "Event With Id {0} Named {1}", id, EnglishName(id, collection: false));
        }

        // The second number is a delay in seconds. The id is passed on as typed and is not
        // compared with the events listed in the prompt.
        AskTwo("Force Finish Event", description, (id, seconds) => Events?.FinishEventInSeconds(id, seconds));
    }

    public static void StartEventWithId()
    {
        var events = Events;
        // Refuses only when both kinds are taken. With a collection event running and no season
        // pass, the prompt still opens, since a season pass could be started.
        if (events != null && events.CollectionEventsManager.CurrentEventId > 0 && events.SeasonPassEventsManager.CurrentEventId > 0)
        {
            Message("Start Event", "All types of Event are already Active, please first finish one and then try starting another");
            return;
        }

        AskTwo("Start Event", "Enter the ID of the Event to start and the Time until it starts", (id, seconds) => Events?.StartEventInSeconds(id, seconds));
    }

    /// <summary>
    /// Searches only the records of the given kind, so the caller must pass the kind the id belongs
    /// to. Gives "?" when the records, the event or its English name are missing, so a prompt can
    /// always be built.
    /// </summary>
    private static string EnglishName(int id, bool collection)
    {
        var entities = ActiveEventsManager.Entities;
        BaseEvent? record = collection
            ? entities?.CollectionEvents?.FirstOrDefault(e => e.EventId == id)
            : entities?.SeasonPassEvents?.FirstOrDefault(e => e.EventId == id);
        return record?.EventName?.En ?? "?";
    }

    /// <summary>One leaf per event record, last record first; green while it runs. A click switches it (0.2 s after finishing another of its kind) and redraws 0.5 s later.</summary>
    public List<Node> EventNodes(bool collection)
    {
        var entities = ActiveEventsManager.Entities;
        IEnumerable<BaseEvent> records = collection ? entities?.CollectionEvents ?? [] : entities?.SeasonPassEvents ?? [];
        var nodes = new List<Node>();
        foreach (var record in records)
        {
            var id = record.EventId;
            // Read once while the list is built: the leaf's colour stays as it is until the list
            // is built again, which is why SwitchEvent ends with a redraw.
            var running = (Events?.IsEventActive(id) == true);
            nodes.Add(new NodeAction(Availability.NotCS, string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", id, record.EventName?.En ?? string.Empty), running ? Green : Red, explorer => SwitchEvent(explorer, id, collection)));
        }

        nodes.Reverse();
        return nodes;
    }

    private void SwitchEvent(NodeExplorer explorer, int id, bool collection)
    {
        var events = Events;
        if (events == null)
        {
            return;
        }

        // Only the current event of the same kind stands in the way; one of the other kind is left
        // running.
        var current = collection ? events.CollectionEventsManager.CurrentEventId : events.SeasonPassEventsManager.CurrentEventId;
        // Three cases. A click on the running event finishes it. If another of its kind runs, say
        // 7 when 9 is clicked, 7 is finished now and 9 started 0.2 seconds later. If none runs,
        // the clicked one starts at once.
        if ((Events?.IsEventActive(id) == true))
        {
            events.FinishEventInSeconds(id, 0);
        }
        else if (current > 0)
        {
            events.FinishEventInSeconds(current, 0);
            // The pause gives the finished event time to end before the next one takes its place.
            RunAfter(SWITCH_START_DELAY, () => Events?.StartEventInSeconds(id, 0));
        }
        else
        {
            events.StartEventInSeconds(id, 0);
        }

        // Runs after each of the three cases, late enough to include the delayed start.
        RunAfter(SWITCH_REDRAW_DELAY, explorer.ReExplore);
    }

    private Node CurrencyLeaf(string label, CurrencyType type, string title, string description, bool add) =>
        new NodeAction(label, add ? White : Red, _ =>
        {
            // Changes only the type of the remembered selection; its amount and name are kept. The
            // amount is replaced in ChangeCurrency once a number has been entered.
            selectedCurrency = Currency.CreateCurrency(selectedCurrency.Amount, type, selectedCurrency.Name);
            AskNumber(title, description, amount => ChangeCurrency(type, amount, add));
        });

    /// <summary>Adds to the wallet, or spends at most what it holds: a deletion never goes below zero.</summary>
    public void ChangeCurrency(CurrencyType type, int amount, bool add)
    {
        // Zero and negative amounts are ignored for both directions, so a negative deletion cannot
        // turn into a gain, nor a negative addition into a loss.
        if (Save?.Wallet is not { } wallet || amount <= 0)
        {
            return;
        }

        selectedCurrency = Currency.CreateCurrency(amount, type, selectedCurrency.Name);
        if (add)
        {
            wallet.Add(EarnSource.QACheat, selectedCurrency);
            return;
        }

        // When the wallet holds less than asked, the selection is cut to its balance: deleting 50
        // from a wallet of 30 spends 30.
        if (!wallet.CanAfford(selectedCurrency))
        {
            selectedCurrency = Currency.CreateCurrency(wallet.GetOrCreateCurrency(type, 0).Amount, type, selectedCurrency.Name);
        }

        // An empty balance leaves 0 after the cut, and Spend is then not called.
        if (selectedCurrency.Amount > 0)
        {
            wallet.Spend(SpendSource.QACheat, selectedCurrency);
        }
    }

    private static Velmor.Inventory.InventoryManager? Inventory() => Velmor.Inventory.InventoryManager.Exists ? Velmor.Inventory.InventoryManager.Instance : null;

    public static void AddItem(int id, int amount)
    {
        // An id missing from the catalogue is ignored, so the inventory does not receive an item
        // without data. The same happens to each id while the catalogue is not there.
        if (Catalogue?.GetItemData(id) == null || amount <= 0)
        {
            return;
        }

        Inventory()?.AddItem(EarnSource.QACheat, id, amount, true);
    }

    public static void DeleteItem(int id, int amount)
    {
        if (Inventory() is not { } inventory)
        {
            return;
        }

        // Removes no more than the player has: asking for 10 of an item held 3 times removes 3. A
        // negative amount gives a negative minimum, which the test below stops.
        var remove = Math.Min(amount, inventory.AmountOf(id));
        if (remove > 0)
        {
            inventory.RemoveItem(SpendSource.QACheat, id, remove);
        }
    }

    public void AddElement(int id)
    {
        // Needs both a catalogue entry for the id and a live map; otherwise nothing is created and
        // the menu stays open.
        if (Catalogue?.GetGridElement(id) == null || !GridMap.Exists || GridMap.Instance is not { } map)
        {
            return;
        }

        var state = new GridElementState(id, ModeType.USR);
        map.CreateNewElement(state);
        // The element is looked up by the instance id of the new state, not by its type id,
        // because the map may hold several elements of one type.
        if (map.GetElement(state.InstanceId) is { } element)
        {
            map.PlaceElementOnEmptySpace(element);
        }

        // Opens the grid editor in its purchase form with a price of 0, so the tester can place
        // the element without paying. The menu is then closed to clear the view.
        GridEditorScreen.ShowForPurchase(Currency.CreateCurrency(0, CurrencyType.Soft, string.Empty), state, null, GalleryTabType.None, false, null);
        Close();
    }

    /// <summary>Removes one saved element of exactly that id from the map for good.</summary>
    public static void DeleteElement(int id)
    {
        var city = Save?.City;
        // Lists the states saved for this id; the first one decides which instance goes. With
        // three such elements, three runs are needed to remove them all.
        var states = city?.GetElementStates(id, false, false);
        if (city == null || states == null || states.Count == 0)
        {
            return;
        }

        var first = city.GetSavedElement(states[0].InstanceId, id);
        // Removal goes through the live map, so without one the saved element stays.
        if (first != null && GridMap.Exists && GridMap.Instance is { } map)
        {
            map.RemoveElement(first);
        }
    }

    public static void UnlockCharacter(int id)
    {
        if (Velmor.Characters.CharacterManager.Exists)
        {
            Velmor.Characters.CharacterManager.Instance?.UnlockCharacter(id);
        }
    }

    public static void AddSkinCard(int id, int amount)
    {
        if (Velmor.Characters.CharacterSkinManager.Exists)
        {
            Velmor.Characters.CharacterSkinManager.Instance?.AddSkinCard(EarnSource.QACheat, id, amount);
        }
    }

    public static void ReleaseCharacter(int id)
    {
        // The result tells whether a mission in progress was found for the character and
        // cancelled, and picks the message.
        if (Velmor.Activities.GenericMissionsManager.ReleaseCharacter(id))
        {
            Message("Done", string.Format(CultureInfo.InvariantCulture, "Generic Mission that requires a Character with ID={0} was cancelled", id));
        }
        else
        {
            Message("Operation not possible", string.Format(CultureInfo.InvariantCulture, "Could not be found an in progress Generic Mission that requires a Character with ID={0}", id));
        }
    }

    private static Velmor.Shop.PackOffersManager? Packs() => Velmor.Shop.PackOffersManager.Exists ? Velmor.Shop.PackOffersManager.Instance : null;

    /// <summary>One leaf per pack of the catalogue; a click grants it as bought and shows it in its bought form.</summary>
    public static List<Node> PackNodes()
    {
        var nodes = new List<Node>();
        foreach (var pack in Catalogue?.PackOffers ?? [])
        {
            // A pack without a name tag is listed by its id alone, and no text is looked up for
            // it.
            var name = pack.NameLocalizationTag.Length > 0 ? Velmor.API.Localization.LocalizationService.Instance.LocalizeString(pack.NameLocalizationTag) : string.Empty;
            nodes.Add(new NodeAction(string.Format(CultureInfo.InvariantCulture, "[{0}] ", pack.OfferID) + name, _ =>
            {
                // The pack is granted before the popup opens, because granting returns the
                // callback that the popup is given for its closing.
                var onClose = Packs()?.GivePlayerPackOfferWithDelayed(pack);
                Velmor.Shop.OffersPopup.ShowPackOfferPopupAsPurchased(pack.OfferID, onClose);
            }));
        }

        return nodes;
    }

    /// <summary>
    /// This accessor and the three after it give null while their manager does not exist. The menu
    /// leaves call through ?. and so do nothing in that case.
    /// </summary>
    private static Velmor.Lives.LivesManager? Lives() => Velmor.Lives.LivesManager.Exists ? Velmor.Lives.LivesManager.Instance : null;

    private static Velmor.OMeter.OMeterManager? OMeter() => Velmor.OMeter.OMeterManager.Exists ? Velmor.OMeter.OMeterManager.Instance : null;

    private static Velmor.SpecialOrders.SpecialOrdersManager? SpecialOrders() => Velmor.SpecialOrders.SpecialOrdersManager.Exists ? Velmor.SpecialOrders.SpecialOrdersManager.Instance : null;

    private static Velmor.Desires.DesiresManager? Desires() => Velmor.Desires.DesiresManager.Exists ? Velmor.Desires.DesiresManager.Instance : null;

    public static void ToggleLocalSaving()
    {
        // Changing the sign swaps the two states: 1 becomes -1 (disabled), and -1 becomes 1
        // (enabled). The message is worded from the new value, unlike in ToggleAutosave, which
        // uses the old one.
        var value = -Preferences.GetInt(LOCAL_SAVE_KEY, 1);
        Preferences.SetInt(LOCAL_SAVE_KEY, value);
        Message("Switch Save State", "Saving from now on is " + (value < 0 ? "Disabled" : "Enabled") + " until next restart");
    }

    /// <summary>The name the marketing debugger's switch is refused under in a build without testers.</summary>
    public const string MARKETING_DEBUG_TOOL_NAME = "The marketing debugger";

    /// <summary>Flips the marketing service's development mode and says which it is now (tester builds only).</summary>
    public static void ToggleMarketingDebug()
    {
        // Comes before the toggle, so a refused call leaves the development mode as it was.
        if (!QAAudience.Allows(MARKETING_DEBUG_TOOL_NAME))
        {
            return;
        }

        var on = Velmor.Tracking.MarketingSdkWrapper.ToggleDebugger();
        // The number prompt serves only to show the new state, so its callback throws the input
        // away.
        AskNumber("Toggle Marketing Debug", string.Format(CultureInfo.InvariantCulture, "After toggling it, it's currently {0}. Ignore this popup's input.", on ? "ON" : "OFF"), static _ => { });
    }

    public static void UnlockFullHud()
    {
        // Acts only when the home screen is the game HUD; on another home screen the type test
        // fails and nothing happens.
        if (UIManager.Exists && UIManager.Instance?.GetHomeScreen() is GameHudScreen hud)
        {
            hud.EnableAllHudElements();
        }
    }

    public void DebugAnimations()
    {
        if (!UIManager.Exists || UIManager.Instance is not { } ui)
        {
            return;
        }

        // Must come before the request below, which needs the popup's template to be in the screen
        // table.
        QATemplates.EnsureRegistered(ui.ScreensFactory.Table);
        // The menu closes only once the picker has been loaded and shown, so it stays open while
        // loading.
        ui.GetPopupScreenAsync<AnimationsDebugPopup>(PopupScreenType.SelectAnimationsDebugType, popup =>
        {
            ui.ShowPopup(popup);
            Close();
        });
    }

    public static void TriggerAd()
    {
        // The return value says whether a video was started; whether it was watched to the end is
        // logged later by the callback.
        var started = Velmor.Ads.AdsManager.ShowVideoIfAvailable(VideoSource.Cheats, completed => Logger.Log(string.Format(CultureInfo.InvariantCulture, "Video Ad triggered by cheats completed: {0}", completed)));
        Logger.Log(started ? "Starting video Ad triggered by cheats" : "Video Ad triggered by cheats is not possible");
    }

    private static void CollectGarbage()
    {
        // Passing false reads the heap size without waiting for a collection, so the first figure
        // still includes garbage.
        var before = GC.GetTotalMemory(false);
        GC.Collect();
        // Lets finalizers finish before the second reading. Objects that had one are freed by a
        // later collection, so the "after" figure can still count them.
        GC.WaitForPendingFinalizers();
        Logger.Log("Stability: managed heap " + Helper.ParseSize(before) + " before a collection, " + Helper.ParseSize(GC.GetTotalMemory(false)) + " after");
    }

    private static void LogMemory() =>
        Logger.Log("Stability: allocated " + Helper.ParseSize(SystemInfo.AllocatedMemoryBytes) + ", used " + Helper.ParseSize(SystemInfo.TotalUsedMemoryBytes) + ", heap " + Helper.ParseSize(SystemInfo.ManagedHeapUsedBytes));

    public static void ResetMissions()
    {
        if (Save is { } save)
        {
            // Finished and started missions are both emptied, so no mission is left half recorded,
            // and the restart makes the game begin again from the empty lists.
            save.FinishedMissions = [];
            save.StartedMissions = [];
            VelmorSDK.RestartGame();
        }
    }

    /// <summary>
    /// Each row holds the text stored as the override, the texture format the device is asked
    /// about, and the labels for spines and elements. FormatNodes compares the stored text exactly,
    /// so a changed text no longer matches an override saved earlier.
    /// </summary>
    private static readonly (string Format, TextureFormat Platform, string Spine, string Element)[] Formats =
    [
        ("astc_6x6", TextureFormat.ASTC_6x6, "ASTC 6x6", "ASTC 6x6 (HD)"),
        ("etc2_rgb4a1", TextureFormat.ETC2_RGBA8, "ETC2_RGB4A1", "ETC2_RGB4A1 (SD)"),
        (DeviceStatsUtils.PNG, TextureFormat.RGBA32, "PNG", "PNG (HD/SD/LD)"),
    ];

    /// <summary>Default, one leaf per format (blue when stored, red when the device cannot draw it) and "No textures"; each click redraws.</summary>
    public static List<Node> FormatNodes(bool spines)
    {
        // Stands for "no override": it equals none of the names in Formats, so getting it back
        // proves that nothing is stored.
        const string NONE = "\u0000";
        var stored = spines ? DeviceStatsUtils.GetOverriddenSpineTextureFormatOrReturn(NONE) : DeviceStatsUtils.GetOverriddenElementTextureFormatOrReturn(NONE);
        var noTextures = spines ? DeviceStatsUtils.WasOverriddenToShowNoSpineTextures() : DeviceStatsUtils.WasOverriddenToShowNoElementTextures();
        var nodes = new List<Node>
        {
            new NodeAction("Default", stored == NONE ? Blue : White, explorer =>
            {
                if (spines)
                {
                    DeviceStatsUtils.RestorePreferredSpineTextureFormat();
                }
                else
                {
                    DeviceStatsUtils.RestorePreferredElementTextureFormat();
                }

                explorer.Refresh();
            }),
        };
        foreach (var (format, platform, spineName, elementName) in Formats)
        {
            // The stored format is tested first, so it shows blue even on a device that cannot
            // draw it. Red is only a warning: the leaf still stores the format when clicked.
            var color = stored == format ? Blue : PlatformServices.Device.SupportsTextureFormat(platform) ? White : Red;
            nodes.Add(new NodeAction(string.Format(CultureInfo.InvariantCulture, "{0} [{1:g}]", spines ? spineName : elementName, platform), color, explorer =>
            {
                if (spines)
                {
                    DeviceStatsUtils.OverridePreferredSpineTextureFormat(format);
                }
                else
                {
                    DeviceStatsUtils.OverridePreferredElementTextureFormat(format);
                }

                explorer.Refresh();
            }));
        }

        // Its colour comes from a query of its own, not from the stored format name.
        nodes.Add(new NodeAction("No textures", noTextures ? Blue : White, explorer =>
        {
            if (spines)
            {
                DeviceStatsUtils.OverrideToShowNoSpineTextures(true);
            }
            else
            {
                DeviceStatsUtils.OverrideToShowNoElementTextures(true);
            }

            explorer.Refresh();
        }));
        return nodes;
    }

    /// <summary>Default and the scales (spines 0.5 and 1, elements 0.25, 0.5 and 1), blue when stored; each click redraws.</summary>
    public static List<Node> ScaleNodes(bool spines)
    {
        // -1 is handed back unchanged when nothing is stored and is no valid scale, so the exact
        // comparison below is reliable.
        var stored = spines ? DeviceStatsUtils.GetOverriddenSpineTextureScaleOrReturn(-1f) : DeviceStatsUtils.GetOverriddenElementTextureScaleOrReturn(-1f);
        var nodes = new List<Node>
        {
            new NodeAction("Default", stored != -1f ? White : Blue, explorer =>
            {
                // Deletes the stored key instead of writing a scale, so the next read finds no
                // override and Default turns blue.
                Preferences.DeleteKey(spines ? DeviceStatsUtils.PREFERRED_SPINE_TEXTURE_SCALE : DeviceStatsUtils.PREFERRED_ELEMENT_TEXTURE_SCALE);
                explorer.Refresh();
            }),
        };
        float[] scales = spines ? [0.5f, 1f] : [0.25f, 0.5f, 1f];
        foreach (var scale in scales)
        {
            // The 0.01 tolerance absorbs float rounding in the stored value. The scales are at
            // least 0.25 apart, so one leaf at most turns blue, and the -1 of "nothing stored"
            // matches none.
            nodes.Add(new NodeAction(scale.ToString("f2", CultureInfo.InvariantCulture), MathF.Abs(stored - scale) <= 0.01f ? Blue : White, explorer =>
            {
                if (spines)
                {
                    DeviceStatsUtils.OverridePreferredSpineTextureScale(scale);
                }
                else
                {
                    DeviceStatsUtils.OverridePreferredElementTextureScale(scale);
                }

                explorer.Refresh();
            }));
        }

        return nodes;
    }

    /// <summary>
    /// "Login with TARN_ID": switches this device to another player. Only in a tester build against a DEV or QA
    /// server; the requests carry the tester's own credential from this device, never a shipped pass phrase.
    /// </summary>
    public void LoginWithTarnId() =>
        InputCheatPopup.ShowInputCheatPopup("Login with TarnId", "Enter the Tarn_Id you want to load (this will disable autosaves)", (string tarnId) => StartCoroutine(SwitchAccount(tarnId)), null);

    /// <summary>
    /// The pattern after "is" takes in all three environments as one test, so the tester build and
    /// the started SDK are required for each of them.
    /// </summary>
    public static bool CanSwitchAccounts => QAAudience.IsTesterBuild && VelmorSDK.IsStarted && VelmorSDK.ApiEnvironment is ApiEnvironment.DEV or ApiEnvironment.QA or ApiEnvironment.QA1;

    private IEnumerator SwitchAccount(string tarnId)
    {
        // Tested when the id has been entered, not when the menu is built, so the leaf can be
        // opened anywhere but goes no further on other servers.
        if (!CanSwitchAccounts)
        {
            Message("Login with TarnId", "Not available on this server.");
            yield break;
        }

        ShowWaitBlocker();
        // The same handler serves the download and the replacement, so "not found" and "not
        // authorized" are reported alike in both steps.
        var errors = APIErrorHandlerFactory.CustomErrorCallbackHandler(
            new ErrorCodeCallback(ApiStatusCode.NOT_FOUND, _ => Message("Login with TarnId", "Not found.")),
            new ErrorCodeCallback(ApiStatusCode.LOGGED_BUT_STILL_UNAUTHORIZED, _ => Message("Login with TarnId", "Non autorized.")));
        // Waits for the download; the callback sorts its result by code, and only SUCCESS goes on
        // to replace the local account.
        yield return AccountLoader.DownloadAccount(tarnId, response =>
        {
            var result = AccountLoader.GetDownloadedAccount(response);
            switch (result.resultCode)
            {
                case DownloadedAccountResultCode.SUCCESS:
                    // Started as a coroutine of its own, because the callback cannot yield.
                    // SwitchAccount does not wait for it and goes on when the download step ends.
                    StartCoroutine(AccountLoader.ReplaceLocalAccountWith(tarnId, result.processedData, false, errors, true, null));
                    break;
                case DownloadedAccountResultCode.FILE_NOT_FOUND:
                    Message("Login with TarnId", "Downloaded data not found.");
                    break;
                case DownloadedAccountResultCode.INVALID_DATA:
                    Message("Login with TarnId", "Invalid downloaded data.");
                    break;
                case DownloadedAccountResultCode.NO_RESPONSE_DATA:
                    Message("Login with TarnId", "No response data from server.");
                    break;
                default:
                    Message("Login with TarnId", "Unknown error.");
                    break;
            }
        }, errors);
        // Placed after the wait rather than in the callback, so the blocker is also hidden when
        // the download ends without calling back.
        HideWaitBlocker();
    }
}
