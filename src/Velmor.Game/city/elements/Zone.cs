using System.Collections;
using System.Numerics;
using Velmor.Analytics;
using Velmor.API;
using Velmor.API.Zones;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.API.Localization;
using Velmor.API.Options;
using Velmor.UI;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.City;

public enum ZoneStatus
{
    Idle = 0,
    Expanding = 1,
    Ready = 2,
}

/// <summary>The saved progress of one zone expansion (the profile's ExpansionInProgress).</summary>
public class ZoneState : IDataBound, IProgressCheckable
{
    public int ID;

    public int InstanceID;

    public int ActionID;

    public ZoneStatus Status = ZoneStatus.Idle;

    public ActionResult TimedActionState = ActionResult.Incomplete;

    public virtual IVisualizable? GetData() => BalanceManager.Instance?.Data?.Zones.Find(z => z != null && z.ID == ID);

    public virtual int GetTimedActionOriginId() => InstanceID;

    /// <summary>The in-progress screen of the expansion: its timer, skippable, under the zone's name.</summary>
    public virtual ActionProgressData GetProgressData()
    {
        var data = GetData() as ZoneData;
        var actionId = ActionID;
        return new ActionProgressData
        {
            IsMovable = false,
            Skip = () => TimedActionsManager.Instance?.SkipTimedAction(actionId, ActionResult.Skipped),
            Sprite = BalanceManager.Instance?.Data?.zoneSprite,
            Title = data == null ? string.Empty : LocalizationService.Instance.LocalizeString(data.NameToLocalize),
            ActionId = actionId,
        };
    }

    public virtual SpendSource SkipSpendSource() => SpendSource.SpeedUpZoneExpansion;

    public virtual VideoSource SkipVideoSource() => VideoSource.SpeedUpZoneExpansion;
}

/// <summary>The definition of one zone: a rectangle of cells between two corner cells, its price and what it brings.</summary>
public class ZoneData : IVisualizable
{
    public int ID;
    public Func<Sprite?>? _imageSpriteLoader;
    public string NameToLocalize = string.Empty;
    public string Description = string.Empty;
    public bool Available;
    public int RequiredLevel;
    public Currency CurrencyCost = new();
    public ItemRecord[] RequiredItems = [];
    public int SecondsToUnlock;
    public int[]? CharactersToUnlock;
    public Vector3Int TopCorner;
    public Vector3Int BottomCorner;

    /// <summary>The zone's picture; none without a loader.</summary>
    public Sprite? Image => _imageSpriteLoader?.Invoke();

    /// <summary>Fills the definition from the server's zone record; the key is the zone id as text.</summary>
    public void Init(string id, ZonesInfo info)
    {
        if (!int.TryParse(id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out ID))
        {
            Logger.LogError($"[zones_info] Zone key '{id}' is not a number - the zone gets id 0");
        }

        NameToLocalize = info.Name;
        Description = info.Description;
        Available = info.Available == 1;
        RequiredLevel = (int)info.Level;
        SecondsToUnlock = (int)info.Time;
        CurrencyCost = Currency.CreateCurrency((int)info.Value, info.Currency, string.Empty);
        CharactersToUnlock = info.Character is { Count: > 0 } characters ? [.. characters.Select(c => (int)c)] : null;
        RequiredItems = [.. (info.ItemIdsNeeded ?? []).Where(i => i != null).Select(i => new ItemRecord(SpendSource.ZoneExpansion, (int)i.Id, (int)i.Amount))];
        TopCorner = new Vector3Int((int)info.FirstRow, (int)info.FirstCol);
        BottomCorner = new Vector3Int((int)info.LastRow, (int)info.LastCol);
        var texture = (int)info.TextureId;
        _imageSpriteLoader = texture >= 1
            ? () => Velmor.Assets.AssetDatabase.Exists ? Velmor.Assets.AssetDatabase.Instance?.GetElementSprite(texture, false) : null
            : null;
    }

    public Vector2[] GetGridPoints()
    {
        var size = GetSizeInGridUnits();
        return [new(0, 0), new(0, size.Y), new(size.X, size.Y), new(size.X, 0)];
    }

    public Vector2[] GetTouchPoints() => [];

    public Vector3Int GetSizeInGridUnits() => new(TopCorner.X - BottomCorner.X, TopCorner.Y - BottomCorner.Y);

    public Sprite? GetSprite() => null;

    public Vector3 GetSpriteSize() => Vector3.Zero;
}

/// <summary>
/// The map object of a zone not unlocked yet: the dark overlay over its cells, its tooltip and level label, the
/// expansion animation, its fences, and the elements saved inside it, which it keeps blocked. The player pays in
/// the expansion popup, waits for the timer and taps the zone once it is ready; the unlock then brings the zone's
/// characters one after another, takes the fences and decorations away and hands the blocked elements to the map.
/// </summary>
public class Zone : VisualElement<ZoneState>
{
    public const string LEVEL_FORMAT = "Level {0}";
    public const string UNAVAILABLE_TEXT = "Unavailable";

    /// <summary>The text ids of the level label: "Level %i" and the zone that cannot be opened.</summary>
    public const string LEVEL_TEXT = "match3_screens_level_info";

    public const string UNAVAILABLE_TEXT_ID = "zone_unavailable";

    public GridSelection? _gridSelection;
    public TextRenderer? _tooltipLevelToUnlock;
    public AnimatedStatusEffects? _statusEffect;
    public LockedZoneFenceManager? _fenceManager;
    public LockedZoneMarker? _lockedZoneMarker;
    public bool clicked;
    private ZoneState? _zoneState;
    private List<GridElement>? _blockedElements;
    private ZoneData? _zoneData;
    public int unlockingCharacter = -1;
    private bool _levelHandlerAdded;

    public int ZoneId => _zoneData?.ID ?? _zoneState?.ID ?? 0;

    public ZoneState? State => _zoneState;

    public ZoneData? Data => _zoneData;

    public Vector2 Center => new Vector2(Transform.Position.X, Transform.Position.Y) + _center;

    public Vector2 TooltipCenter => Center + _tooltipOffset;

    public IReadOnlyList<GridElement> BlockedElements => _blockedElements ?? (IReadOnlyList<GridElement>)[];

    public override void Init(ZoneState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _gridCollider ??= GetComponent<PolygonCollider2D>() ?? GameObject.AddComponent<PolygonCollider2D>();
        _gridCollider.IsTrigger = true;
        base.Init(state);
        _zoneState = state;
        _zoneData = _data as ZoneData;
        if (_zoneData == null)
        {
            Logger.LogError($"[zones_info.json] Zone {state.ID} has no definition - its area stays empty");
            return;
        }

        if (_gridSelection != null)
        {
            _gridSelection.Renderer.SortingOrder = 3;
        }

        if (_tooltipLevelToUnlock != null)
        {
            _tooltipLevelToUnlock.SortingOrder = 5;
        }

        _tooltip?.ShowZone();
        var points = _points;
        if (_fenceManager != null)
        {
            StartCoroutine(_fenceManager.CreateFences(points, IsZoneUnlockeableByPlayer()));
        }

        if (_gridSelection != null)
        {
            _gridSelection.Create(points);
            _gridSelection.SetStatus(true, new Color(0f, 0f, 0f, 0.5f));
        }

        _touchCollider?.SetPath(0, (Vector2[])points.Clone());
        var level = _zoneData.RequiredLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetLevelLabel(LocalizationService.Caption(LEVEL_TEXT, string.Format(System.Globalization.CultureInfo.InvariantCulture, LEVEL_FORMAT, "%i")).Replace("%i", level, StringComparison.Ordinal));

        _center = points.Length == 0 ? Vector2.Zero : points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Length;
        if (_tooltip != null)
        {
            _tooltip.Transform.LocalPosition = new Vector3(_center + _tooltipOffset, 0f);
            if (_statusEffect != null)
            {
                _statusEffect.Transform.LocalPosition = _tooltip.Transform.LocalPosition;
            }
        }

        if (_spriteRenderer != null)
        {
            _spriteRenderer.Transform.LocalPosition = new Vector3(_center, 0f);
        }

        if (_tooltipLevelToUnlock != null)
        {
            // The label reads under the tooltip, in the middle of the zone.
            _tooltipLevelToUnlock.Transform.LocalPosition = new Vector3(_center, 0f);
        }

        SetCanTouchAnywhere(true);
        switch (state.Status)
        {
            case ZoneStatus.Ready:
                _tooltip?.ShowCompleted();
                _statusEffect?.StopEffect();
                ShowLevelLabel(false);
                break;
            case ZoneStatus.Expanding:
                _tooltip?.Hide();
                ShowLevelLabel(false);
                PlayExpansionEffect();
                TimedActionsManager.Instance?.SubscribeToTimedEvents(state.InstanceID, OnActionEnd);
                break;
            default:
                if (!_zoneData.Available)
                {
                    _tooltip?.ShowLocked();
                    SetLevelLabel(LocalizationService.Caption(UNAVAILABLE_TEXT_ID, UNAVAILABLE_TEXT));
                    ShowLevelLabel(true);
                }
                else if (IsZoneUnlockeableByPlayer())
                {
                    _tooltip?.ShowZone();
                    ShowLevelLabel(false);
                }
                else
                {
                    _tooltip?.ShowLocked();
                    ShowLevelLabel(true);
                    AddLevelHandler();
                }

                _statusEffect?.StopEffect();
                break;
        }
    }

    /// <summary>The zone's outline: the outer edges of its corner cells, in the zone object's space, starting at the far corner.</summary>
    protected override void SetGridCollider()
    {
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        if (_data is not ZoneData data || map == null)
        {
            _points = [];
            _gridCollider?.SetPath(0, []);
            return;
        }

        var low = new Vector2(System.Math.Min(data.BottomCorner.X, data.TopCorner.X), System.Math.Min(data.BottomCorner.Y, data.TopCorner.Y));
        var high = new Vector2(System.Math.Max(data.BottomCorner.X, data.TopCorner.X) + 1, System.Math.Max(data.BottomCorner.Y, data.TopCorner.Y) + 1);
        // From the corner the zone stands on around the outline, side i running along the fence's step i.
        var corners = new[] { new Vector2(high.X, high.Y), new Vector2(high.X, low.Y), new Vector2(low.X, low.Y), new Vector2(low.X, high.Y) };
        var points = new Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var world = map.CellCornerToWorld(corners[i]);
            var local = Transform.InverseTransformPoint(world);
            points[i] = new Vector2(local.X, local.Y);
        }

        _points = points;
        _gridCollider?.SetPath(0, points);
    }

    // ---- taps ----

    public override void OnClick()
    {
        var state = _zoneState;
        if (state != null && _zoneData != null)
        {
            switch (state.Status)
            {
                case ZoneStatus.Idle:
                    ZoneExpansionPopup.ShowZoneExpansionPopup(_zoneData, OnUnlockStart, null);
                    break;
                case ZoneStatus.Expanding:
                    InProgressScreen.ShowInProgressScreen(state, state.ID);
                    break;
                case ZoneStatus.Ready:
                    if (!clicked)
                    {
                        clicked = true;
                        Unlock();
                    }

                    break;
            }
        }

        (AudioManager.Exists ? AudioManager.Instance!.SFXPlayer : null)?.PlaySound("sfx_tap", false);
    }

    public override void OnClickHold()
    {
    }

    public override bool CanBeMoved() => false;

    public bool IsZoneUnlockeableByPlayer() => (Profile.Instance?.Data?.Stats.PlayerLevel ?? 0) >= (_zoneData?.RequiredLevel ?? int.MaxValue);

    public void SetCanTouchAnywhere(bool status) => SetInteractable(status);

    public void AddLockedZoneMarkerToZone(LockedZoneMarker marker) => _lockedZoneMarker = marker;

    /// <summary>Keeps a saved element standing in the zone blocked, drawn under the zone's overlay.</summary>
    public void AddBlockedBuilding(GridElement element)
    {
        _blockedElements ??= [];
        _blockedElements.Add(element);
        if (_gridSelection != null)
        {
            element.Sort(_gridSelection.Renderer.SortingOrder - 1);
        }
    }

    public bool HasBlockedElementWithId(int elementId) => GetBlockedElement(elementId) != null;

    public GridElement? GetBlockedElement(int elementId) => _blockedElements?.Find(e => e.ID == elementId);

    /// <summary>True while the zone stands on the map and its area holds the point.</summary>
    public bool IsInZone(Vector3 point)
        => _gridCollider != null && GameObject.ActiveInHierarchy && _gridCollider.Enabled && _gridCollider.OverlapPoint(new Vector2(point.X, point.Y));

    public PolygonCollider2D? GetGridCollider() => _gridCollider;

    public Vector2[] GetVertices2D() => _gridSelection?.Vertices ?? [];

    // ---- expansion ----

    /// <summary>
    /// The expansion was paid: the timer of the zone's unlock time starts. The state joins the saved expansions
    /// before the timer is made and the save is written at once, so a paid expansion survives a restart; a zone
    /// whose unlock time is 0 s is ready straight away (no timer can run for 0 s).
    /// </summary>
    public void OnUnlockStart()
    {
        var state = _zoneState;
        if (state == null || _zoneData == null)
        {
            return;
        }

        _tooltip?.Hide();
        ShowLevelLabel(false);
        PlayExpansionEffect();
        state.TimedActionState = ActionResult.Incomplete;
        state.Status = ZoneStatus.Expanding;
        var expansions = Profile.Instance!.Data.ExpansionInProgress;
        if (!expansions.Contains(state))
        {
            expansions.Add(state);
        }

        if (_zoneData.SecondsToUnlock <= 0)
        {
            OnActionEnd(0, ActionResult.Autocompleted);
        }
        else
        {
            var timers = TimedActionsManager.Instance;
            if (timers == null)
            {
                Logger.LogError($"Zone {state.ID}: no timer service - the expansion waits for the next start");
            }
            else
            {
                timers.SubscribeToTimedEvents(state.InstanceID, OnActionEnd);
                timers.CreateTimedAction(out state.ActionID, state.InstanceID, _zoneData.SecondsToUnlock);
            }
        }

        Profile.Instance.SaveLocal();
    }

    /// <summary>The expansion timer ended (or was skipped): the zone waits for its tap.</summary>
    public void OnActionEnd(int actionId, ActionResult result)
    {
        var state = _zoneState;
        if (state == null)
        {
            return;
        }

        _tooltip?.ShowCompleted();
        _statusEffect?.StopEffect();
        state.Status = ZoneStatus.Ready;
        state.TimedActionState = result;
    }

    /// <summary>
    /// Finishes the expansion at once (a bought pack holds the zone). The ready state is kept in the saved
    /// expansions and the save written, so the bought zone is still ready after a restart.
    /// </summary>
    public void SetReadyToUnlock()
    {
        var state = _zoneState;
        if (state == null)
        {
            return;
        }

        _tooltip?.ShowCompleted();
        _statusEffect?.StopEffect();
        ShowLevelLabel(false);
        state.Status = ZoneStatus.Ready;
        state.TimedActionState = ActionResult.Autocompleted;
        var profile = Profile.Instance!;
        if (!profile.Data.ExpansionInProgress.Contains(state))
        {
            profile.Data.ExpansionInProgress.Add(state);
        }

        MapEvents.OnZoneExpansion(state.ID, ActionResult.Autocompleted);
        profile.SaveLocal();
    }

    /// <summary>The tap on a ready zone: recorded as unlocked, its characters called in, fences and decorations removed.</summary>
    public void Unlock()
    {
        var state = _zoneState;
        if (state == null || _zoneData == null)
        {
            return;
        }

        var data = Profile.Instance!.Data;
        data.ExpansionInProgress.Remove(state);
        if (!data.UnlockedZones.Contains(state.ID))
        {
            data.UnlockedZones.Add(state.ID);
        }

        GameEvents.TriggerOnZoneUnlocked();
        MapEvents.OnZoneExpansion(state.ID, state.TimedActionState);
        if (_zoneData.CharactersToUnlock is { Length: > 0 } characters)
        {
            var roster = CharacterManager.Instance;
            if (roster != null)
            {
                roster.StartCoroutine(UnlockCharacters(characters));
            }
            else
            {
                Logger.LogError($"Zone {state.ID}: no character roster - its characters are not called in");
            }
        }

        StartCoroutine(RemoveLockedZoneFencesAndDecos());
    }

    /// <summary>Calls the zone's characters in: one at once; several one after another, each awaited; owned ones passed over.</summary>
    public IEnumerator UnlockCharacters(int[] ids)
    {
        var roster = CharacterManager.Instance;
        if (roster == null)
        {
            yield break;
        }

        var known = ids.Where(id => IsKnownCharacter(id, ZoneId)).ToArray();
        if (ids.Length == 1)
        {
            if (known.Length == 1)
            {
                roster.UnlockCharacter(known[0]);
            }

            yield break;
        }

        GameEvents.OnCharacterUnlock += OnCharacterUnlock;
        try
        {
            foreach (var id in known)
            {
                if (roster.IsCharacterUnlocked(id))
                {
                    continue;
                }

                unlockingCharacter = id;
                roster.UnlockCharacter(id);
                while (unlockingCharacter != -1)
                {
                    yield return null;
                }
            }
        }
        finally
        {
            GameEvents.OnCharacterUnlock -= OnCharacterUnlock;
        }
    }

    private static bool IsKnownCharacter(int id, int zoneId)
    {
        var catalogue = BalanceManager.Instance?.Data;
        if (catalogue == null || catalogue.GetCharacterData(id) != null)
        {
            return true;
        }

        Logger.LogWarning($"[zones_info.json] Zone {zoneId} brings the unknown character {id} - passed over");
        return false;
    }

    public void OnCharacterUnlock(int id)
    {
        if (id == unlockingCharacter)
        {
            unlockingCharacter = -1;
        }
    }

    private IEnumerator RemoveLockedZoneFencesAndDecos()
    {
        if (_fenceManager != null)
        {
            yield return _fenceManager.AnimateAndRemoveFences();
        }

        if (_lockedZoneMarker != null)
        {
            var wait = EconomyServices.Current.Options?.timeBetweenLockedZoneDecoRemoval ?? DefaultData.TIME_BETWEEN_LOCKED_ZONE_DECO_REMOVAL;
            yield return _lockedZoneMarker.AnimateAndRemoveDecos(wait);
        }

        UnlockElements();
        GameObject.SetActive(false);
    }

    /// <summary>Hands the blocked elements whose saved entries still exist to the map, then forgets them.</summary>
    public void UnlockElements()
    {
        if (_blockedElements == null)
        {
            return;
        }

        var city = Profile.Instance!.Data.City;
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        foreach (var element in _blockedElements)
        {
            // Back to the element's own drawing order (the zone's overlay no longer covers it).
            element.Sort(element.OriginalSort);
            var instanceId = element.State?.InstanceId;
            var entry = instanceId == null ? null : city.GridElementStates.Find(s => s != null && s.InstanceId == instanceId);
            if (entry == null)
            {
                continue;
            }

            element.Init(entry);
            map?.AddNewActiveElement(element);
        }

        _blockedElements.Clear();
    }

    /// <summary>The player's level rose: a zone now within reach shows its tooltip and readies its fences and decorations.</summary>
    public void OnLevelUpdate()
    {
        if (!IsZoneUnlockeableByPlayer())
        {
            return;
        }

        _tooltip?.ShowZone();
        ShowLevelLabel(false);
        RemoveLevelHandler();
        if (_fenceManager != null)
        {
            StartCoroutine(_fenceManager.AddAnimatorsToFences());
        }

        if (_lockedZoneMarker != null)
        {
            StartCoroutine(_lockedZoneMarker.AddAnimatorsToDecos());
        }
    }

    public override void OnGDEditorMode(bool active)
    {
        _tooltip?.SetVisibility(!active);
        _tooltipLevelToUnlock?.GameObject.SetActive(!active);
        _gridSelection?.SetStatus(!active);
    }

    protected override void OnUnsubscribe()
    {
        base.OnUnsubscribe();
        RemoveLevelHandler();
    }

    private void PlayExpansionEffect()
    {
        var animation = EconomyServices.Current.Options?.ZoneExpansionAnimationId ?? 0;
        if (_statusEffect != null && animation != 0)
        {
            _statusEffect.PlayEffect(animation, null);
        }
    }

    private void SetLevelLabel(string text)
    {
        if (_tooltipLevelToUnlock != null)
        {
            _tooltipLevelToUnlock.Text = text;
        }
    }

    private void ShowLevelLabel(bool show) => _tooltipLevelToUnlock?.GameObject.SetActive(show);

    /// <summary>The level label's text (empty without a label).</summary>
    public string LevelLabel => _tooltipLevelToUnlock?.Text ?? string.Empty;

    /// <summary>The level label is on screen.</summary>
    public bool IsLevelLabelShown => _tooltipLevelToUnlock != null && _tooltipLevelToUnlock.GameObject.ActiveSelf;

    private void AddLevelHandler()
    {
        if (!_levelHandlerAdded)
        {
            GameEvents.OnLevelUpdate += OnLevelUpdate;
            _levelHandlerAdded = true;
        }
    }

    private void RemoveLevelHandler()
    {
        if (_levelHandlerAdded)
        {
            GameEvents.OnLevelUpdate -= OnLevelUpdate;
            _levelHandlerAdded = false;
        }
    }
}
