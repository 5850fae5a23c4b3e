using Velmor.Core;
using Velmor.Data;
using Velmor.SDK;

namespace Velmor.NarrativeMissions;

/// <summary>
/// What the narrative missions read of the rest of the game: the save, the catalogue, the characters, the live
/// events and analytics. The live form reads the running managers; tests install a derived host through
/// <see cref="GameServices.NarrativeMissions"/>.
/// </summary>
public class NarrativeMissionsHost
{
    private static readonly CustomLogger Log = new(true, "Narrative analytics");

    /// <summary>The installed host.</summary>
    public static NarrativeMissionsHost Current => GameServices.Current.NarrativeMissions;

    /// <summary>The player's save; none while no profile is up.</summary>
    public virtual ProfileData? Save => Profile.ReadyData();

    public virtual void SaveProfile()
    {
        if (Profile.Exists && Profile.Initialized)
        {
            Profile.Instance?.SaveLocal();
        }
    }

    /// <summary>The assembled catalogue; none until the balance manager is ready.</summary>
    public virtual BalanceData? Catalogue => BalanceManager.Initialized ? BalanceManager.Instance?.Data : null;

    /// <summary>The manager's start waits for these, tested in this order: profile, catalogue, characters, scripted scenes, live events.</summary>
    public virtual bool ServicesReady =>
        Profile.Initialized
        && BalanceManager.Initialized
        && Velmor.Characters.CharacterManager.Initialized
        && Velmor.Tutorials.ScriptedSceneManager.Initialized
        && Velmor.SpecialEvents.ActiveEventsManager.Initialized;

    /// <summary>The player owns the character (character 1 always counts as owned).</summary>
    public virtual bool IsCharacterUnlocked(int characterId) =>
        characterId == 1 || (Velmor.Characters.CharacterManager.Exists && Velmor.Characters.CharacterManager.Instance?.IsCharacterUnlocked(characterId) == true);

    /// <summary>The owned characters whose status is free (the roster's answer, else the save's).</summary>
    public virtual List<int> FreeCharacters()
    {
        if (Velmor.Characters.CharacterManager.Exists && Velmor.Characters.CharacterManager.Instance is { OwnedCharacters: not null } roster)
        {
            return roster.GetAllFreeCharacters();
        }

        return [.. (Save?.UnlockedCharacters ?? []).Where(c => c is { Status: Velmor.Characters.CharacterBusyStatus.Free }).Select(c => c.Id)];
    }

    /// <summary>An index drawn uniformly from [0, count).</summary>
    public virtual int RandomIndex(int count) => Velmor.Engine.Random.Range(0, count);

    public virtual bool IsEventActive(int eventId) =>
        Velmor.SpecialEvents.ActiveEventsManager.Initialized && Velmor.SpecialEvents.ActiveEventsManager.Instance?.IsEventActive(eventId) == true;

    /// <summary>The saved mission belongs to a live event that is not running.</summary>
    public virtual bool IsEventNarrativeMissionFromInactiveEvent(MissionState state) => Catalogue?.IsEventNarrativeMissionFromInactiveEvent(state) == true;

    /// <summary>"missionStarted".</summary>
    public virtual void OnMissionStarted(Mission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        Velmor.Analytics.MissionEvents.OnMissionStarted(mission);
    }

    /// <summary>The attribution mission check, "tutorialComplete" for the tutorial mission, then "missionCompleted".</summary>
    public virtual void OnMissionComplete(Mission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        Velmor.Analytics.MissionEvents.OnMissionComplete(mission);
    }

    /// <summary>Where the task kinds send the player (see <see cref="MissionNavigation"/>).</summary>
    public virtual MissionNavigation Navigation { get; } = new();

    /// <summary>The city scene as the guidance routines touch it.</summary>
    public virtual IGuidanceWorld Guidance { get; } = new LiveGuidanceWorld();

    /// <summary>Seconds left on a timed action; zero when it does not exist or no timers run.</summary>
    public virtual TimeSpan TimedActionRemaining(int actionId) =>
        TimedActionsManager.Initialized && TimedActionsManager.Instance is { } timers ? timers.CheckTimedActionProgress(actionId) : TimeSpan.Zero;

    /// <summary>The character is owned and no longer on its way in.</summary>
    public virtual bool HasCharacterArrived(int characterId) =>
        Velmor.Characters.CharacterManager.Exists && Velmor.Characters.CharacterManager.Instance?.HasCharacterArrived(characterId) == true;

    /// <summary>The element id of the building that brings the character; 0 when none does.</summary>
    public virtual int BuildingThatUnlocksCharacter(BalanceData? catalogue, int characterId) =>
        catalogue?.GetGridElementsOfType<Velmor.City.CharacterBuildingData>(false).Find(b => b.CharacterId == characterId)?.ElementId ?? 0;

    public virtual bool IsSkinUnlocked(int skinId) =>
        Velmor.Characters.CharacterSkinManager.Exists && Velmor.Characters.CharacterSkinManager.Instance?.IsSkinUnlocked(skinId) == true;

    /// <summary>The points meter runs at this match-3 level.</summary>
    public virtual bool OMeterActiveForLevel(int level) =>
        Velmor.OMeter.OMeterManager.Exists && Velmor.OMeter.OMeterManager.Instance?.ShouldBeActiveForLevel(level) == true;

    /// <summary>The camera stops following and moves to the building's first state over 0.01 s, else at once to the character.</summary>
    public virtual void KeepCameraOn(int buildingId, int characterId)
    {
        if (!Velmor.City.GameInput.Exists || Velmor.City.GameInput.Instance is not { } input)
        {
            return;
        }

        input.StopFollow();
        var map = Velmor.City.GridMap.Exists ? Velmor.City.GridMap.Instance : null;
        var states = buildingId != 0 ? Save?.City.GetElementStates(buildingId, false, false) : null;
        if (states is { Count: > 0 })
        {
            if (map?.GetElement(states[0].InstanceId) is { } element)
            {
                var at = element.Transform.Position;
                input.SetCameraFocus(new System.Numerics.Vector3(at.X, at.Y, 0f), 0.01f, null);
            }

            return;
        }

        if (characterId != 0 && map?.GetCharacterElement(characterId) is { } node)
        {
            var at = node.Transform.Position;
            input.SetCameraFocus(new System.Numerics.Vector3(at.X, at.Y, 0f), 0f, null);
        }
    }

    /// <summary>Holds the characters where the last dialog line left them until <paramref name="until"/> answers true.</summary>
    public virtual void KeepCharactersInPlace(int[] characters, float[] directions, int buildingId, Func<bool> until) =>
        Logger.Log("Keeping characters " + string.Join(",", characters) + " in place: the scripted scene that holds them is not in the game yet");

    // The desires and the special orders as the task kinds see them.
    public virtual void SetCustomDesireForCharacter(int characterId, int repetitions)
    {
        if (Velmor.Desires.DesiresManager.Exists && Velmor.Desires.DesiresManager.Instance is { } desires)
        {
            desires.SetCustomDesireForCharacter(characterId, repetitions);
        }
    }

    public virtual void SetCustomDesire(int characterId, Velmor.Item.ItemRecord requestItem, Velmor.Economy.Currency rewardCurrency, bool canRefresh)
    {
        if (Velmor.Desires.DesiresManager.Exists && Velmor.Desires.DesiresManager.Instance is { } desires)
        {
            desires.SetCustomDesire(characterId, requestItem, rewardCurrency, canRefresh);
        }
    }

    public virtual int DesireCharacter(Velmor.Desires.Desire desire) => desire?.CharacterId ?? 0;

    public virtual (int ItemId, int Amount) DesireRequiredItem(Velmor.Desires.Desire desire) =>
        desire?.ItemRequired is { } item ? (item.ID, item.Amount) : (0, 0);

    public virtual Velmor.Economy.Currency? DesireReward(Velmor.Desires.Desire desire) => desire?.CurrencyReward;

    /// <summary>The number of special orders on the board.</summary>
    public virtual int SpecialOrdersCount() =>
        Velmor.SpecialOrders.SpecialOrdersManager.Exists ? Velmor.SpecialOrders.SpecialOrdersManager.Instance?.Orders.Count ?? 0 : 0;
}
