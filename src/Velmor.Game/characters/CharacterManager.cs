/*
 * Starts the roster of owned characters and works through their unlocks as a queue. Init starts a
 * coroutine that waits for the profile, the map and at least one road, then creates the saved
 * characters' nodes, builds the queue and sets it going. UnlockCharacter adds an id,
 * UnlockPendingCharacters takes one out and starts its scene, and AfterCharacterUnlockScene frees
 * the character and asks for the next, so the queue drains by itself. Requests that come before
 * the queue exists wait in a separate list. The status methods work on the same records, looked up
 * by id.
 */
using System.Collections;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Tutorials;

namespace Velmor.Characters;

/// <summary>
/// The roster of owned characters: puts their nodes on the map once the city has roads, and unlocks new ones
/// one at a time, each with its arrival scene. Changes are made in the profile's own list in place.
/// </summary>
public class CharacterManager : SingletonBehaviour<CharacterManager>, IAPILogger
{
    /// <summary>
    /// Tries are one second apart, so with 5 a scene that cannot start holds the queue for about
    /// five seconds.
    /// </summary>
    public static int MAX_UNLOCK_SCENE_ATTEMPTS = 5;

    public static bool VERBOSE = false;

    /// <summary>
    /// Null until the start routine runs, then the same list object as the profile's
    /// UnlockedCharacters: adding here adds to the save data.
    /// </summary>
    public List<CharacterState>? OwnedCharacters;

    /// <summary>Ids waiting for their unlock, taken from the end.</summary>
    public List<int>? CharactersToUnlock;

    /// <summary>
    /// True from the moment an id leaves the queue until AfterCharacterUnlockScene; this is what
    /// keeps two scenes from overlapping.
    /// </summary>
    public bool UnlockingCharacters;

    // Unlocks asked for before the start routine made the queue (the zones ask while the map loads).
    private readonly List<int> _earlyUnlocks = [];
    /// <summary>
    /// Covers the time between Init and the end of the start routine, when Initialized is still
    /// false, so a repeated Init does not start a second routine.
    /// </summary>
    private bool _starting;

    public bool DebugActive => VERBOSE;

    public string Prefix => "CharacterManager";

    public Color Color => new(0f, 0.5f, 0f, 1f);

    /// <summary>Ids asked for before the start, in order; merged into the queue when the roster starts.</summary>
    public IReadOnlyList<int> UnlockRequests => _earlyUnlocks;

    public void Init()
    {
        if (Initialized || _starting)
        {
            return;
        }

        _starting = true;
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        // Checked once per frame. Each Initialized test stands before the Instance it guards, and
        // a map without roads keeps the roster waiting.
        while (!Profile.Initialized || !GridMap.Initialized || !CharactersPathfindingManager.Initialized
            || CharactersPathfindingManager.Instance!.RoadAmount <= 0)
        {
            yield return null;
        }

        OwnedCharacters = Profile.Instance!.Data.UnlockedCharacters;
        var map = GridMap.Instance!;
        var placed = new HashSet<int>();
        foreach (var state in OwnedCharacters)
        {
            if (state == null)
            {
                continue;
            }

            // Add returns false for an id already seen. The extra record stays in the list, but
            // lookups by id return the first one, which is the one with the node.
            if (!placed.Add(state.Id))
            {
                Logger.LogError("Character " + state.Id + " is saved twice; only its first record gets a node", this);
                continue;
            }

            // Without a loaded catalogue this test is skipped and the character still gets its
            // node.
            if (BalanceManager.Instance?.Data is { } catalogue && catalogue.GetCharacterData(state.Id) == null)
            {
                // Kept in the save (a later catalogue may know it again), but nothing to show on the map.
                Logger.LogError("Character " + state.Id + " is saved but the catalogue has no definition of it; it gets no node", this);
                continue;
            }

            map.CreateNewElement(state);
        }

        // The queue is built from OwnedCharacters, so this comes after the list is assigned; the
        // queue is set moving only when the roster is marked as initialized.
        InitializeCharactersPendingToUnlock();
        _initialized = true;
        _starting = false;
        UnlockPendingCharacters();
    }

    /// <summary>
    /// Merges three sources without duplicates: saved arrivals, finished character buildings and
    /// early requests. Because ids are taken from the end, the early requests run first: arrival 3,
    /// building character 5 and requests 7 and 8 give [3, 5, 7, 8], played as 8, 7, 5, 3.
    /// </summary>
    private void InitializeCharactersPendingToUnlock()
    {
        CharactersToUnlock = [];
        foreach (var state in OwnedCharacters!)
        {
            // A record still saved as Arriving had its unlock begun but not finished, so its scene
            // is played again. Such a character already counts as unlocked, which is why
            // IsCharacterUnlocked is not asked here.
            if (state is { Status: CharacterBusyStatus.Arriving } && !CharactersToUnlock.Contains(state.Id))
            {
                CharactersToUnlock.Add(state.Id);
            }
        }

        var catalogue = BalanceManager.Instance?.Data;
        var map = GridMap.Instance;
        if (catalogue != null && map != null)
        {
            foreach (var building in catalogue.GetGridElementsOfType<CharacterBuildingData>(false))
            {
                var id = building.CharacterId;
                if (CharactersToUnlock.Contains(id) || IsCharacterUnlocked(id))
                {
                    continue;
                }

                var elements = map.GetElementsWithElementId(building.ElementId);
                // Only the first placed building is looked at. While it is being constructed or
                // waits to be completed, its character stays locked.
                if (elements.Count > 0 && elements[0].State is { } first
                    && first.CurrentAction is not (ActionType.Constructing or ActionType.ConstructionReady))
                {
                    CharactersToUnlock.Add(id);
                }
            }
        }

        foreach (var id in _earlyUnlocks)
        {
            if (!CharactersToUnlock.Contains(id) && !IsCharacterUnlocked(id))
            {
                CharactersToUnlock.Add(id);
            }
        }

        _earlyUnlocks.Clear();
    }

    /// <summary>
    /// Id 1 counts as unlocked even without a record, so GetCharacterState(1) may still be null.
    /// </summary>
    public bool IsCharacterUnlocked(int id) => id == 1 || (OwnedCharacters?.Exists(c => c != null && c.Id == id) ?? false);

    /// <summary>
    /// A character without a record has a null status, which differs from Arriving, so id 1 counts
    /// as arrived too.
    /// </summary>
    public bool HasCharacterArrived(int id) => IsCharacterUnlocked(id) && GetCharacterState(id)?.Status != CharacterBusyStatus.Arriving;

    public CharacterState? GetCharacterState(int characterId) => OwnedCharacters?.Find(c => c != null && c.Id == characterId);

    /// <summary>
    /// Needs a record, not just a true IsCharacterUnlocked: id 1 without one throws as well.
    /// </summary>
    public CharacterBusyStatus GetCharacterStatus(int id) =>
        (GetCharacterState(id) ?? throw new InvalidOperationException("Tried to check status of a character that is not unlocked by the player")).Status;

    /// <summary>
    /// Changes the status alone; the building and mission ids set by the two methods below keep
    /// their last values.
    /// </summary>
    public void SetCharacterStatus(int characterId, CharacterBusyStatus newState)
    {
        var state = GetCharacterState(characterId) ?? throw new InvalidOperationException("Tried to set status of a character that is not unlocked by the player");
        Logger.Log("Set character with id: " + characterId + " to status: " + newState, this);
        state.Status = newState;
    }

    public void SetCharacterStatusInMoment(int characterId, int momentBuildingId)
    {
        var state = GetCharacterState(characterId) ?? throw new InvalidOperationException("Tried to set moment status of a character that is not unlocked by the player");
        state.Status = CharacterBusyStatus.InMoment;
        state.HavingRideAtBuildingId = momentBuildingId;
    }

    public void SetCharacterStatusInGenericMission(int characterId, int genericMissionId)
    {
        var state = GetCharacterState(characterId) ?? throw new InvalidOperationException("Tried to set status of a character that is not unlocked by the player");
        state.Status = CharacterBusyStatus.InGenericMission;
        state.DoingGenericMissionId = genericMissionId;
    }

    public List<int> GetAllFreeCharacters()
    {
        var owned = OwnedCharacters ?? [];
        Logger.Log("Owned characters: " + owned.Count, this);
        return [.. owned.Where(c => c is { Status: CharacterBusyStatus.Free }).Select(c => c.Id)];
    }

    /// <summary>Ids of the owned characters whose definition exists and can have desires, in owned order.</summary>
    public List<int> GetAllUnlockedWithDesires()
    {
        var catalogue = BalanceManager.Instance?.Data;
        return [.. (OwnedCharacters ?? []).Where(c => c != null && catalogue?.GetCharacterData(c.Id) is { HasDesires: true }).Select(c => c.Id)];
    }

    /// <summary>
    /// Steps through the owned list and wraps round: with ids 1, 4 and 9, 4 gives 9 and 9 gives 1.
    /// An id that is not owned, or is 0 or less, gives the first character; an empty roster gives
    /// -1.
    /// </summary>
    public int GetNextCharacter(int characterId)
    {
        var owned = OwnedCharacters?.Where(c => c != null).ToList() ?? [];
        if (owned.Count == 0)
        {
            return -1;
        }

        var index = characterId > 0 ? owned.FindIndex(c => c.Id == characterId) : -1;
        return index < 0 ? owned[0].Id : owned[(index + 1) % owned.Count].Id;
    }

    public ZoneData? GetZoneThatUnlocksCharacter(int characterId) =>
        BalanceManager.Instance?.Data?.Zones.Find(z => z?.CharactersToUnlock is { Length: > 0 } ids && ids.Contains(characterId));

    public CharacterBuildingData? GetBuildingThatUnlocksCharacter(int characterId) =>
        BalanceManager.Instance?.Data?.GetGridElementsOfType<CharacterBuildingData>(false).Find(b => b.CharacterId == characterId);

    /// <summary>Queues a character for its unlock (unless owned or queued) and moves the queue on.</summary>
    public void UnlockCharacter(int id)
    {
        if (CharactersToUnlock == null)
        {
            // The roster has not started: keep the request for the start routine.
            if (!_earlyUnlocks.Contains(id))
            {
                Logger.Log("Unlock of character " + id + " kept until the roster starts", this);
                _earlyUnlocks.Add(id);
            }

            return;
        }

        if (!IsCharacterUnlocked(id) && !CharactersToUnlock.Contains(id))
        {
            CharactersToUnlock.Add(id);
        }

        UnlockPendingCharacters();
    }

    public void UnlockPendingCharacters()
    {
        // May be called at any time: while a scene is running it does nothing, and the end of that
        // scene calls it again.
        if (UnlockingCharacters || CharactersToUnlock is not { Count: > 0 })
        {
            return;
        }

        var id = CharactersToUnlock[^1];
        CharactersToUnlock.RemoveAt(CharactersToUnlock.Count - 1);
        // Set before the coroutine starts, so a request made during the unlock only joins the
        // queue.
        UnlockingCharacters = true;
        StartCoroutine(UnlockCharacterWithScene(id));
    }

    public IEnumerator UnlockCharacterWithScene(int id)
    {
        // A replayed arrival already has its record and node. A new one is stored as Arriving
        // first, so an unlock cut short is found again at the next start.
        if (GetCharacterState(id) == null)
        {
            var state = new CharacterState { Id = id, Status = CharacterBusyStatus.Arriving };
            OwnedCharacters!.Add(state);
            GridMap.Instance?.CreateNewElement(state);
        }

        var attempts = MAX_UNLOCK_SCENE_ATTEMPTS;
        while (attempts > 0)
        {
            // False means the scene did not start, and it is tried again after a second. Once it
            // has started, only its callback moves the queue on, so the callback has to come or
            // UnlockingCharacters stays true.
            if (SceneUnlockCharacter.RunForCharacter(id, () => AfterCharacterUnlockScene(id)))
            {
                yield break;
            }

            attempts--;
            yield return new WaitForSeconds(1f);
        }

        Logger.LogError("UnlockCharacterWithScene - couldn't run unlocking scene for [" + id + "]", this);
        // The character is freed even without its scene; otherwise the flag would block the rest
        // of the queue.
        AfterCharacterUnlockScene(id);
    }

    /// <summary>
    /// The order matters: listeners of the event see a character that is already Free, and since
    /// the flag is cleared only afterwards, an unlock they ask for is queued and then started by
    /// the last call.
    /// </summary>
    public void AfterCharacterUnlockScene(int id)
    {
        if (GetCharacterState(id) is { } state)
        {
            state.Status = CharacterBusyStatus.Free;
        }

        Logger.Log("Unlocked character, id: " + id, this);
        GameEvents.TriggerOnCharacterUnlock(id);
        UnlockingCharacters = false;
        UnlockPendingCharacters();
    }
}
