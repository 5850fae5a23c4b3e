/*
 * Leads the player from a mission task to the place where it can be done: a building, a zone, a
 * character, a screen or a HUD button. A public front passes its name, arguments and action to
 * Guide, and that action either touches World directly or hands an iterator to Run, which starts
 * it as a coroutine. Routines chain by yielding another routine with a wait of 0, since the outer
 * one has already taken the pause. The class part keeps no fields of its own; what is placed,
 * unlocked or busy is read from Host and World when needed, often again after a wait because game
 * time has passed.
 */
using System.Collections;
using Velmor.City;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.UI;
using HandType = Velmor.UI.IndicatorHandObject.HandIndicatorType;

namespace Velmor.NarrativeMissions;

/// <summary>
/// The guidance: each <c>GoTo...</c> returns at once and, unless it acts at once, runs its <c>Internal...</c>
/// routine on the missions manager (so it ends with the city scene). A routine first checks its target (a missing
/// one ends it before anything happens), may move the camera, takes the pause (the current menu hides and the
/// screen locks for the wait duration of game time), checks again, then taps the target or opens its screen and
/// points the hand. A routine that continues into another target waits on that target's routine with no pause.
/// </summary>
public partial class MissionNavigation
{
    /// <summary>
    /// In seconds, as it ends up in WaitForSeconds. Besides being the usual waitDuration, it is
    /// used directly inside the zone, supplier and moment routines, so those still take time when
    /// called with a wait of 0.
    /// </summary>
    private const float PAUSE = MissionNavigationHelper.PAUSE_DURATION;

    /// <summary>The city scene as the guidance touches it.</summary>
    protected static IGuidanceWorld World => Host.Guidance;

    /// <summary>
    /// Every guidance starts here with its name and arguments; the game runs it. A test that only wants to know
    /// where a task sends the player records the call instead.
    /// </summary>
    protected virtual void Guide(string routine, object?[] args, Action start) => start();

    /// <summary>Runs a guidance routine on the missions manager; without one (no city scene) nothing happens.</summary>
    protected static void Run(IEnumerator routine)
    {
        // Exists is asked before Instance is read. When the manager is absent the iterator is
        // simply dropped, and because an iterator runs none of its body until it is stepped, no
        // menu is hidden and no screen is locked.
        if (NarrativeMissionsManager.Exists && NarrativeMissionsManager.Instance is { } host)
        {
            host.StartCoroutine(routine);
        }
    }

    /// <summary>
    /// Gives an empty list for INVALID_ID and for any null link between the save and the city, so
    /// callers can test Count or use a list pattern without a null check. Routines call it again
    /// after a wait instead of keeping an old result.
    /// </summary>
    private static List<GridElementState> Placed(int elementId) =>
        elementId == MissionNavigationHelper.INVALID_ID ? [] : Host.Save?.City?.GetElementStates(elementId, false, false) ?? [];

    private static void Hand(HandType type) => World.ShowHandInCurrentScreenOrPopup(type);

    /// <summary>Hides the current menu; with a wait above 0 also locks the screen for that many seconds of game time.</summary>
    public static IEnumerator HideScreenAndWait(float secondsToWait)
    {
        // The menu hides whatever the wait is, so a nested call with 0 still clears a menu that is
        // current by then.
        if (World.HasCurrentMenu)
        {
            World.HideCurrentMenu();
        }

        if (secondsToWait > 0f)
        {
            World.LockScreen();
            // The finally pairs the lock with its unlock both when the wait runs out and when the
            // iterator is disposed halfway. Moving the unlock after the yield without it would
            // leave the screen locked in the second case.
            try
            {
                yield return new WaitForSeconds(secondsToWait);
            }
            finally
            {
                World.UnlockScreen();
            }
        }
    }

    // The map.
    public virtual void GoToBuildingInMap(int buildingId) => Guide(nameof(GoToBuildingInMap), [buildingId], () =>
    {
        // A building counts as on the map only when the city contains it and at least one state is
        // found; the first state is the target. A missing save or city compares as not true and so
        // takes the locked-zone path, which ends by itself when no zone holds the building.
        if (Host.Save?.City?.ContainsElement(buildingId) == true && Placed(buildingId) is [var first, ..])
        {
            GoToBuildingInMap(first);
        }
        else
        {
            GoToBuildingInLockedZone(buildingId);
        }
    });

    /// <summary>
    /// Shares its routine name with the overload above but records the instance id, not the element
    /// id. A placed building therefore passes through Guide twice when the first call is allowed to
    /// start: once with each id.
    /// </summary>
    public virtual void GoToBuildingInMap(GridElementState state) =>
        Guide(nameof(GoToBuildingInMap), [state?.InstanceId], () => Run(InternalGoToBuildingInMap(state, PAUSE)));

    public IEnumerator InternalGoToBuildingInMap(GridElementState? state, float waitDuration)
    {
        if (state == null || World.ElementPosition(state.InstanceId) is not { } position)
        {
            yield break;
        }

        // The duration of 0 makes this a jump, done before the menu hides, so the target is
        // already in view during the pause.
        World.SetCameraFocus(position, 0f, null);
        yield return HideScreenAndWait(waitDuration);
        // The state may have changed during the wait. If construction or production has become
        // ready, the routine stops with the camera on the building and the menu hidden, but with
        // no tap and no hand.
        if (state.CurrentAction is ActionType.ConstructionReady or ActionType.ProductionReady)
        {
            yield break;
        }

        World.TapElement(state.InstanceId);
        // The hand goes into the current screen or popup, so it must follow the tap.
        Hand(HandType.Upgrade);
    }

    public virtual void GoToBuildingInLockedZone(int buildingId) =>
        Guide(nameof(GoToBuildingInLockedZone), [buildingId], () => Run(InternalGoToBuildingInLockedZone(buildingId, PAUSE)));

    public IEnumerator InternalGoToBuildingInLockedZone(int buildingId, float waitDuration)
    {
        // Only the first zone that blocks the building is used. Both the zone and the position of
        // the building inside it must be found, or the routine ends with the menu untouched.
        if (World.ZonesWithBlockedElement(buildingId) is not [var zone, ..] || World.BlockedElementPosition(zone, buildingId) is not { } position)
        {
            yield break;
        }

        // The parameter is there to fit the camera callback and is not read, so the zone is tapped
        // whatever value arrives.
        void TapZone(bool moved)
        {
            World.TapZone(zone);
            Hand(HandType.ProgressButton);
        }

        if (waitDuration > 0f)
        {
            // The camera travels for as long as the screen is locked, and the tap comes from the
            // camera's callback, not from the end of the lock. Adding a tap after the wait would
            // tap the zone twice.
            World.SetCameraFocus(position, waitDuration, TapZone);
            yield return HideScreenAndWait(waitDuration);
        }
        else
        {
            // A jump calls nothing back: the zone is tapped here.
            World.SetCameraFocus(position, 0f, null);
            // Only hides the menu, since a wait of 0 neither locks nor pauses; it comes before the
            // tap so that whatever the tap opens is not hidden again.
            yield return HideScreenAndWait(0f);
            TapZone(true);
        }
    }

    public virtual void GoToZone(int zoneId) => Guide(nameof(GoToZone), [zoneId], () => Run(InternalGoToZone(zoneId, PAUSE)));

    public IEnumerator InternalGoToZone(int zoneId, float waitDuration)
    {
        if (World.ZonePosition(zoneId) is not { } position)
        {
            yield break;
        }

        yield return HideScreenAndWait(waitDuration);
        // The move takes PAUSE even when waitDuration is 0. Coming from
        // InternalGoToUnlockCharacter, the outer routine waits PAUSE, this one waits 0 and then
        // moves for PAUSE, which matches the timing of a direct GoToZone.
        yield return World.BlockCameraWhileMovingTo(position, PAUSE);
        World.TapZone(zoneId);
        Hand(HandType.ProgressButton);
    }

    // Characters and the gallery.
    public virtual void GoToUnlockCharacter(int characterId) =>
        Guide(nameof(GoToUnlockCharacter), [characterId], () => Run(InternalGoToUnlockCharacter(characterId, PAUSE)));

    public IEnumerator InternalGoToUnlockCharacter(int characterId, float waitDuration)
    {
        yield return HideScreenAndWait(waitDuration);
        // Zone 0 means that no zone unlocks the character; the gallery building that gives the
        // character is tried instead. Either way the next routine gets a wait of 0, as the pause
        // was taken above.
        var zone = World.ZoneThatUnlocksCharacter(characterId);
        yield return zone != 0 ? InternalGoToZone(zone, 0f) : InternalGoToGalleryElementThatGivesCharacter(characterId, 0f);
    }

    public virtual void GoToGalleryElementThatGivesCharacter(int characterId) =>
        Guide(nameof(GoToGalleryElementThatGivesCharacter), [characterId], () => Run(InternalGoToGalleryElementThatGivesCharacter(characterId, PAUSE)));

    public IEnumerator InternalGoToGalleryElementThatGivesCharacter(int characterId, float waitDuration)
    {
        // Reached from InternalGoToUnlockCharacter, this exit leaves the menu already hidden,
        // because the caller paused before looking for a target.
        if (World.BuildingThatUnlocksCharacter(characterId) is not { } building)
        {
            yield break;
        }

        yield return InternalGoToGalleryElement(building.ElementId, building.Tab, waitDuration);
    }

    public virtual void GoToGalleryElement(int elementId, GalleryTabType tab) =>
        Guide(nameof(GoToGalleryElement), [elementId, tab], () => Run(InternalGoToGalleryElement(elementId, tab, PAUSE)));

    /// <summary>
    /// Has its own routine name, so a recording override can tell it from GoToGalleryElement. The
    /// wait of 0 means the menu hides but the screen is not locked.
    /// </summary>
    public virtual void GoToGalleryElementWithoutPause(int elementId, GalleryTabType tab) =>
        Guide(nameof(GoToGalleryElementWithoutPause), [elementId, tab], () => Run(InternalGoToGalleryElement(elementId, tab, 0f)));

    public IEnumerator InternalGoToGalleryElement(int elementId, GalleryTabType tab, float waitDuration)
    {
        var catalogue = Host.Catalogue;
        var element = catalogue?.GetGridElement(elementId);
        // The gallery opens only for an element that exists, is active and is available there. The
        // null-forgiving mark holds because a non-null element can only have come from a non-null
        // catalogue.
        if (element == null || !element.IsElementActive() || !catalogue!.IsAvailableForGallery(element))
        {
            yield break;
        }

        yield return HideScreenAndWait(waitDuration);
        // The gallery may arrive as null, in which case it is neither scrolled nor marked. The
        // routine does not wait for this callback.
        World.ShowGallery(tab, gallery =>
        {
            gallery?.ScrollAtElement(elementId);
            gallery?.IndicateElementOnceFullyOpened(elementId);
        });
    }

    public virtual void GoToGalleryElementThatSuppliesItem(int itemId) =>
        Guide(nameof(GoToGalleryElementThatSuppliesItem), [itemId], () => Run(InternalGoToGalleryElementThatSuppliesItem(itemId, PAUSE)));

    public IEnumerator InternalGoToGalleryElementThatSuppliesItem(int itemId, float waitDuration)
    {
        if (Host.Catalogue?.GetSupplierOf(itemId) is not { } supplier)
        {
            yield break;
        }

        yield return HideScreenAndWait(waitDuration);
        // A supplier kept in market storage is shown under the tab saved with it, otherwise under
        // its catalogue tab. For example, if the catalogue says tab A but the stored entry says
        // tab B, the gallery opens on B.
        var stored = Host.Save?.MarketStorage?.StoredBuildings?.Find(s => s != null && s.ElementID == supplier.ElementId);
        yield return InternalGoToGalleryElement(supplier.ElementId, stored != null ? (GalleryTabType)stored.GalleryTab : supplier.GalleryTabType, 0f);
    }

    // Buildings that give items.
    public virtual void GoToSupplier(int supplierId, int itemId, bool mustBeOnMap) =>
        Guide(nameof(GoToSupplier), [supplierId, itemId, mustBeOnMap], () => Run(InternalGoToSupplier(supplierId, itemId, mustBeOnMap, PAUSE)));

    public IEnumerator InternalGoToSupplier(int supplierId, int itemId, bool mustBeOnMap, float waitDuration)
    {
        if (supplierId == MissionNavigationHelper.INVALID_ID)
        {
            yield break;
        }

        yield return HideScreenAndWait(waitDuration);
        var placed = Placed(supplierId);
        // With no supplier placed, mustBeOnMap decides: true ends here with only the menu hidden,
        // false continues to the gallery. That route looks the supplier up again from the item id,
        // not from supplierId.
        if (placed.Count == 0)
        {
            if (!mustBeOnMap)
            {
                yield return InternalGoToGalleryElementThatSuppliesItem(itemId, 0f);
            }

            yield break;
        }

        if (World.ElementPosition(placed[0].InstanceId) is { } position)
        {
            World.SetCameraFocus(position, 0f, null);
        }

        // A second pause after the camera jump, taken even when waitDuration is 0 and without a
        // screen lock. The placed list is read again afterwards because buildings may have changed
        // meanwhile.
        yield return new WaitForSeconds(PAUSE);
        placed = Placed(supplierId);
        // One building with ready production is enough to stop the tap, even if it is not the one
        // in view. With two placed, the first idle and the second ProductionReady, nothing is
        // tapped.
        if (placed.Count == 0 || placed.Exists(s => s.CurrentAction == ActionType.ProductionReady))
        {
            yield break;
        }

        World.TapElement(placed[0].InstanceId);
    }

    public virtual void GoToCraftBuildingOnMap(int buildingId, int itemId) =>
        Guide(nameof(GoToCraftBuildingOnMap), [buildingId, itemId], () => Run(InternalGoToCraftBuildingOnMap(buildingId, itemId, PAUSE)));

    public IEnumerator InternalGoToCraftBuildingOnMap(int buildingId, int itemId, float waitDuration)
    {
        if (buildingId == MissionNavigationHelper.INVALID_ID)
        {
            yield break;
        }

        yield return HideScreenAndWait(waitDuration);
        // Looked up after the pause, so a building that is gone by then ends the routine with only
        // the menu hidden.
        if (Placed(buildingId) is not [var first, ..])
        {
            yield break;
        }

        World.TapElement(first.InstanceId);
        World.ShowFactoryScreen(buildingId, screen =>
        {
            // The item is moved to the front first because the hand points at the first element;
            // in the other order it could point at a different item.
            screen?.PutElementInFront(itemId);
            Hand(HandType.FirstElement);
        });
    }

    public virtual void GoToBuildingMoment(int momentBuildingId, bool mustBeOnMap) =>
        Guide(nameof(GoToBuildingMoment), [momentBuildingId, mustBeOnMap], () => Run(InternalGoToBuildingMoment(momentBuildingId, mustBeOnMap, PAUSE)));

    public IEnumerator InternalGoToBuildingMoment(int buildingId, bool mustBeOnMap, float waitDuration)
    {
        // Runs before the definition is looked up, so an unknown id still hides the menu and takes
        // the pause.
        yield return HideScreenAndWait(waitDuration);
        if (Host.Catalogue?.GetBuildingMoment(buildingId) is not { } definition)
        {
            yield break;
        }

        var placed = Placed(buildingId);
        if (placed.Count == 0)
        {
            if (!mustBeOnMap)
            {
                yield return InternalGoToGalleryElement(buildingId, definition.GalleryTabType, 0f);
            }

            yield break;
        }

        // An idle building is preferred over the first one. If the first is ProductionReady and
        // the second Idle, the second is chosen; with none idle, the first is.
        var target = placed.Find(s => s.CurrentAction == ActionType.Idle) ?? placed[0];
        if (World.ElementPosition(target.InstanceId) is { } position)
        {
            World.SetCameraFocus(position, 0f, null);
        }

        yield return new WaitForSeconds(PAUSE);
        World.TapElement(target.InstanceId);
    }

    // Characters' jobs and skins.
    public virtual void GoToCharacterMission(int characterId, int genericMissionId) => Guide(nameof(GoToCharacterMission), [characterId, genericMissionId], () =>
    {
        // An owned character goes to the job list; any other is sent on through
        // GoToUnlockCharacter, which passes through Guide again under its own name.
        if (Host.IsCharacterUnlocked(characterId))
        {
            Run(InternalGoToCharacterMission(characterId, genericMissionId, PAUSE));
        }
        else
        {
            GoToUnlockCharacter(characterId);
        }
    });

    public IEnumerator InternalGoToCharacterMission(int characterId, int missionId, float waitDuration)
    {
        if (characterId == MissionNavigationHelper.INVALID_ID || !World.HasCharacterNode(characterId))
        {
            yield break;
        }

        // Focus and lock get the same duration, so the camera's movement and the pause run side by
        // side.
        World.FocusCharacter(characterId, waitDuration);
        yield return HideScreenAndWait(waitDuration);
        // Asked after the pause, so it reflects the character's state at the moment of opening. A
        // busy character gets the activity popup, with no hand and no job list.
        if (World.IsCharacterBusy(characterId))
        {
            World.OpenCharacterActivityPopup(characterId);
            yield break;
        }

        OpenJobsTab(characterId, missionId);
    }

    /// <summary>
    /// Puts the job at the front before showing the hand, which points at the first element. Both
    /// happen in the callback, once the character screen has been handed over or null has come in
    /// its place.
    /// </summary>
    private static void OpenJobsTab(int characterId, int missionId) => World.ShowCharacterScreenInGenerics(characterId, screen =>
    {
        screen?.GenericMissions?.PutElementInFrontByMissionId(missionId);
        Hand(HandType.FirstElementInGallery);
    });

    public virtual void GoToCharacterMissionThatGivesItem(int missionId, int itemId) =>
        Guide(nameof(GoToCharacterMissionThatGivesItem), [missionId, itemId], () => Run(InternalGoToCharacterMissionThatGivesItem(missionId, itemId, PAUSE)));

    public IEnumerator InternalGoToCharacterMissionThatGivesItem(int missionId, int itemId, float waitDuration)
    {
        if (missionId == MissionNavigationHelper.INVALID_ID)
        {
            yield break;
        }

        yield return HideScreenAndWait(waitDuration);
        // The character comes from the mission's own record, so the caller needs only the mission
        // id. An unknown mission leaves just the menu hidden.
        if (Host.Catalogue?.GetGenericMission(missionId, false) is { } mission)
        {
            OpenJobsTab(mission.CharacterID, missionId);
        }
    }

    public virtual void GoToBusyCharacterInGenericMission(int missionId) => Guide(nameof(GoToBusyCharacterInGenericMission), [missionId], () =>
    {
        if (Host.Catalogue?.GetGenericMission(missionId, false) is not { } mission)
        {
            return;
        }

        var free = Host.FreeCharacters();
        // Picks the character who keeps the job from starting, the main one before the secondary.
        // With only character 3 free and a job for 3 and 5, the result is 5; if both are free it
        // is INVALID_ID and nothing happens, not even the menu hiding.
        var busy = !free.Contains(mission.CharacterID) ? mission.CharacterID
            : mission.HasSecondaryCharacter && !free.Contains(mission.SecondaryCharacterId) ? mission.SecondaryCharacterId
            : MissionNavigationHelper.INVALID_ID;
        if (busy != MissionNavigationHelper.INVALID_ID)
        {
            Run(InternalGoToCharacterInGrid(busy, PAUSE));
        }
    });

    public virtual void GoToCharacterInGrid(int characterId) =>
        Guide(nameof(GoToCharacterInGrid), [characterId], () => Run(InternalGoToCharacterInGrid(characterId, PAUSE)));

    public IEnumerator InternalGoToCharacterInGrid(int characterId, float waitDuration)
    {
        if (characterId == MissionNavigationHelper.INVALID_ID || !World.HasCharacterNode(characterId))
        {
            yield break;
        }

        // Its own pause: the screen locks even for a wait of 0.
        yield return HideScreenAndWait(0f);
        // The focus starts after the menu is hidden and lasts as long as the lock that follows.
        // The popup opens only after the unlock, so it is never shown under this routine's own
        // lock.
        World.FocusCharacter(characterId, waitDuration);
        World.LockScreen();
        try
        {
            yield return new WaitForSeconds(waitDuration);
        }
        finally
        {
            World.UnlockScreen();
        }

        World.OpenCharacterActivityPopup(characterId);
        Hand(HandType.ProgressButton);
    }

    public virtual void GoToSkin(int characterId, int skinId) => Guide(nameof(GoToSkin), [characterId, skinId], () =>
    {
        if (World.HasCurrentMenu)
        {
            World.HideCurrentMenu();
        }

        // The menu is already hidden by now, so the unlock routine finds none to hide unless
        // another has opened, but it still takes its own pause.
        if (!Host.IsCharacterUnlocked(characterId))
        {
            GoToUnlockCharacter(characterId);
            return;
        }

        World.ShowCharacterScreenInSkins(characterId, screen =>
        {
            // The skin is moved to the front before the hand appears, since the hand points at the
            // first skin.
            screen?.SkinsSelector?.PutElementFront(skinId);
            Hand(HandType.FirstSkin);
        });
    });

    // The activity screens.
    public virtual void GoToDesire() => Guide(nameof(GoToDesire), [], () => Run(InternalGoToDesire(PAUSE)));

    public IEnumerator InternalGoToDesire(float waitDuration)
    {
        yield return HideScreenAndWait(waitDuration);
        World.ShowDesiresScreen(null);
    }

    public virtual void GoToCharacterDesire(int characterId) =>
        Guide(nameof(GoToCharacterDesire), [characterId], () => Run(InternalGoToCharacterDesire(characterId, 0, PAUSE)));

    public virtual void GoToCharacterAndItemDesire(int characterId, int itemId) =>
        Guide(nameof(GoToCharacterAndItemDesire), [characterId, itemId], () => Run(InternalGoToCharacterDesire(characterId, itemId, PAUSE)));

    /// <summary>The desires screen with the character's slot first (the one asking for the item, when given); an unowned character's unlock otherwise.</summary>
    public IEnumerator InternalGoToCharacterDesire(int characterId, int itemId, float waitDuration)
    {
        yield return HideScreenAndWait(waitDuration);
        // Comparing with true makes a missing save or character list count as not owned, which
        // leads to the unlock route.
        if (Host.Save?.UnlockedCharacters?.Exists(c => c != null && c.Id == characterId) != true)
        {
            yield return InternalGoToUnlockCharacter(characterId, 0f);
            // Without this exit the desires screen would open on top of the unlock guidance once
            // that routine finished.
            yield break;
        }

        World.ShowDesiresScreen(screen =>
        {
            // INVALID_ID as the item selects the slot by character alone; another id selects the
            // slot of this character that requires the item.
            if (itemId == MissionNavigationHelper.INVALID_ID)
            {
                screen?.PutElementInFrontByCharacter(characterId);
            }
            else
            {
                screen?.PutElementInFrontByCharacterAndItemRequired(characterId, itemId);
            }

            Hand(HandType.ProgressButton);
        });
    }

    public virtual void GoToSpecialOrder() => Guide(nameof(GoToSpecialOrder), [], () => Run(InternalGoToSpecialOrder(PAUSE)));

    public IEnumerator InternalGoToSpecialOrder(float waitDuration)
    {
        yield return HideScreenAndWait(waitDuration);
        World.ShowSpecialOrdersScreen();
    }

    public virtual void GoToOMeter(HandType hand) => Guide(nameof(GoToOMeter), [hand], () => Run(InternalGoToOMeter(hand, PAUSE)));

    public IEnumerator InternalGoToOMeter(HandType indicator, float waitDuration)
    {
        yield return HideScreenAndWait(waitDuration);
        // Set by the callback and polled below, so the routine lasts until the hand has been
        // placed. It is set for a null screen too, where the hand falls back to the current screen
        // or popup; otherwise the wait would not end.
        var handed = false;
        World.ShowOMeterScreen(screen =>
        {
            if (screen != null)
            {
                screen.ShowHandIndicator(indicator);
            }
            else
            {
                Hand(indicator);
            }

            handed = true;
        });
        yield return new WaitUntil(() => handed);
    }

    /// <summary>Opens the screen of the running event that <paramref name="eventId"/> names; with no such event only the menu hides.</summary>
    public virtual void GoToEventScreenWithoutPause(int elementId, int eventId) =>
        Guide(nameof(GoToEventScreenWithoutPause), [elementId, eventId], () => Run(InternalGoToEventScreenWithoutPause(elementId, eventId, 0f)));

    public IEnumerator InternalGoToEventScreenWithoutPause(int elementId, int eventId, float waitDuration)
    {
        yield return HideScreenAndWait(waitDuration);
        var events = World.EventScreens;
        // An id of 0 or below names no event, so it is never compared with the ids of the running
        // events.
        if (eventId <= 0)
        {
            yield break;
        }

        // The collection event is tested first and wins if both running events had the same id.
        if (eventId == events.CurrentCollectionEventId)
        {
            IScrollsToElement? screen = null;
            var handed = false;
            events.ShowCollectionEventScreen(s =>
            {
                screen = s;
                handed = true;
            });
            // Scrolling waits for the screen to be handed over and then half a second more. A null
            // screen still ends the wait, and only the scroll is skipped. The season pass branch
            // differs: it scrolls inside the callback and the routine ends without waiting.
            yield return new WaitUntil(() => handed);
            yield return new WaitForSeconds(0.5f);
            screen?.ScrollAtElement(elementId);
        }
        else if (eventId == events.CurrentSeasonPassEventId)
        {
            events.ShowSeasonPassEventScreen(s => s?.ScrollAtElement(elementId));
        }
    }

    // The HUD and the fronts that act at once.
    public virtual void GoToLootboxes() => Guide(nameof(GoToLootboxes), [], () => PointAtHud(HandType.LootBox));

    public virtual void GoToMatch3Button() => Guide(nameof(GoToMatch3Button), [], () => PointAtHud(HandType.Match3Button));

    /// <summary>
    /// Uses the HUD's own hand call, because Hand looks in the current screen or popup and the menu
    /// has just been hidden. It runs without a coroutine, so it does not depend on the missions
    /// manager.
    /// </summary>
    private static void PointAtHud(HandType type)
    {
        if (World.HasCurrentMenu)
        {
            World.HideCurrentMenu();
        }

        World.ShowHandInHud(type);
    }

    public virtual void GoToFacebook() => Guide(nameof(GoToFacebook), [], () =>
    {
        World.HideCurrentMenu();
        World.ShowFacebookLogin();
    });

    public virtual void GoToProfileNamePopup() => Guide(nameof(GoToProfileNamePopup), [], () =>
    {
        World.HideCurrentMenu();
        World.ShowProfileNamePopup();
    });

    /// <summary>
    /// The bank on the currency's tab. The slot the task names is carried along; the bank's opening by currency
    /// hands nothing back, so no slot is pointed at.
    /// </summary>
    public virtual void GoToCurrencyPack(CurrencyType currencyType, int slot) => Guide(nameof(GoToCurrencyPack), [currencyType, slot], () =>
    {
        // The menu is closed here, not hidden as in the HUD and profile fronts, and this happens
        // before the bank opens so that the bank is not what gets closed.
        World.CloseCurrentMenu();
        World.Bank.ShowInCurrencyTab(currencyType, null);
    });

    /// <summary>The desires screen, opened at once.</summary>
    public virtual void ShowDesiresScreen() => Guide(nameof(ShowDesiresScreen), [], () => World.ShowDesiresScreen(null));
}
