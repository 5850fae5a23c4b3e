/*
 * Builds, fills and clears the popup for new player levels. Build lays it out with one hidden
 * entry template for buildings and one for zones, and ShowLevelUpScreenPopup fetches and shows it.
 * OnWillShow walks the unpaid levels; for each, PayAndList credits the wallet, copies a template
 * for each character building and zone, and adds to the two running totals that the reward lines
 * display. Close removes the copies and zeroes the totals, so the same popup object can serve a
 * later level. The save's LevelUpRewardsPaidLevel keeps a level from being paid twice.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.NarrativeMissions;
using Velmor.UI;
using Math = System.Math;
using Velmor.API.Localization;

namespace Velmor.Rewards;

/// <summary>An entry of the level-up popup's list of what the new level unlocks.</summary>
public class LevelUpUnlockedReward : Behaviour
{
}

/// <summary>A character building the new level unlocks: its picture, its name and its character.</summary>
public class LevelUpUnlockedCharBuilding : LevelUpUnlockedReward
{
    public Image? buildingImage;
    public Image? characterImage;
    public Label? buildingLabel;

    public void Setup(CharacterBuildingData buildingData)
    {
        ArgumentNullException.ThrowIfNull(buildingData);
        SetBuilding(buildingData);
        SetCharacter(buildingData.CharacterId);
    }

    public void SetBuilding(CharacterBuildingData buildingData)
    {
        ArgumentNullException.ThrowIfNull(buildingData);
        if (buildingImage != null)
        {
            buildingImage.Sprite = buildingData.GetSprite();
        }

        if (buildingLabel != null)
        {
            buildingLabel.Text = buildingData.Name;
        }
    }

    public void SetCharacter(int characterId)
    {
        // A missing catalogue, an unknown character and one without a full-body picture all end as
        // null here, which hides the image below.
        var picture = BalanceManager.Instance?.Data?.GetCharacterData(characterId)?.FullBody;
        if (characterImage == null)
        {
            return;
        }

        characterImage.GameObject.SetActive(picture != null);
        characterImage.Sprite = picture;
    }
}

/// <summary>A zone the new level opens: its name.</summary>
public class LevelUpUnlockedZone : LevelUpUnlockedReward
{
    public Label? zoneNameLabel;

    public void Setup(ZoneData zoneData)
    {
        ArgumentNullException.ThrowIfNull(zoneData);
        if (zoneNameLabel != null)
        {
            zoneNameLabel.Text = EconomyServices.Current.Localize(zoneData.NameToLocalize);
        }
    }
}

/// <summary>
/// The popup of a new player level (popup LevelUp 14): showing it pays the level's hard and soft rewards and lists
/// what it unlocks, character buildings first, then zones; closing it empties the list and, from level 4, opens the
/// new-chapter screen. Each level pays once: the save keeps the last level paid, and a showing pays and lists every
/// level above it up to the current one (two levels gained at once are both paid, on the first showing).
/// </summary>
public class LevelUpScreen : PopupScreen
{
    public const int NEW_CHAPTER_STARTING_LEVEL = 4;

    public Label? _playerLevel;
    public CurrencyDisplay? _hardCurrencyReward;
    public CurrencyDisplay? _softCurrencyReward;
    public LevelUpUnlockedZone? _zoneTemplate;
    public LevelUpUnlockedCharBuilding? _buildingTemplate;
    public RectTransform? _container;
    public GameObject? _btnCloseInfo;
    /// <summary>
    /// Hard currency paid since the last Close, summed over levels: 5 and 10 show as 15. A repeated
    /// showing before Close pays nothing but still displays this sum.
    /// </summary>
    private int _shownHard;
    private int _shownSoft;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.LevelUp;

    private static EconomyServices Services => EconomyServices.Current;

    /// <summary>
    /// Payment is left to OnWillShow. The callback runs after ShowPopup has been called, and does
    /// not run when there is no screen manager.
    /// </summary>
    public static void ShowLevelUpScreenPopup(Action<LevelUpScreen>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the level-up popup");
            return;
        }

        ui.GetPopupScreenAsync<LevelUpScreen>(PopupScreenType.LevelUp, popup =>
        {
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        var save = Services.Save;
        // Without a save there is neither a level to read nor a wallet to credit, so the method
        // stops before touching the labels or the paid mark.
        if (save == null)
        {
            Logger.LogError("LevelUpScreen: the save is not loaded; nothing was paid");
            return;
        }

        var stats = save.Stats;
        var level = stats.PlayerLevel;
        SetText(_playerLevel, level.ToString(CultureInfo.InvariantCulture));
        // A negative mark is read as the current level: at level 12 with a mark of -1 nothing is
        // paid and the mark becomes 12. A mark of 0 is an ordinary value and pays from level 1.
        var paid = stats.LevelUpRewardsPaidLevel < 0 ? level : stats.LevelUpRewardsPaidLevel;
        // Starts one above the mark and includes the current level: mark 5 and level 7 pay 6 and
        // 7, while mark 7 and level 7 pay nothing.
        for (var newLevel = paid + 1; newLevel <= level; newLevel++)
        {
            PayAndList(save, newLevel);
        }

        // Max keeps the mark from moving down: with mark 7 and level 5 it stays 7, so reaching 6
        // and 7 again pays nothing.
        stats.LevelUpRewardsPaidLevel = Math.Max(paid, level);
        ShowReward(_hardCurrencyReward, CurrencyType.Hard, _shownHard);
        ShowReward(_softCurrencyReward, CurrencyType.Soft, _shownSoft);
        // Saving comes after both the wallet and the mark have changed. A save made between the
        // two could store the currency without the mark that stops it being paid again.
        Services.SaveProfile();
    }

    /// <summary>
    /// Handles a single level. The check against the paid mark is in OnWillShow, so a second call
    /// for the same level would pay it again.
    /// </summary>
    private void PayAndList(ProfileData save, int level)
    {
        var text = level.ToString(CultureInfo.InvariantCulture);
        // The reward table is looked up by the level as text. A missing table gives 0, and an
        // amount of 0 or less credits nothing and leaves the total alone.
        var hard = Services.LevelUpData?.GetHardReward(text) ?? 0;
        var soft = Services.LevelUpData?.GetSoftReward(text) ?? 0;
        if (hard > 0)
        {
            save.Wallet.Add(EarnSource.LevelUp, Currency.CreateCurrency(hard, CurrencyType.Hard, string.Empty));
            _shownHard += hard;
        }

        if (soft > 0)
        {
            save.Wallet.Add(EarnSource.LevelUp, Currency.CreateCurrency(soft, CurrencyType.Soft, string.Empty));
            _shownSoft += soft;
        }

        var catalogue = BalanceManager.Instance?.Data;
        // Without a catalogue the list is empty: the currency is still paid, but no unlock is
        // listed or announced.
        var elements = catalogue?.GetGridElementsFromLevel(level) ?? [];
        foreach (var element in elements)
        {
            // Other kinds of element get no entry, only the event below. A missing template or
            // container skips the listing alone.
            if (element is CharacterBuildingData building && _buildingTemplate != null && _container != null)
            {
                var entry = GameObject.Instantiate(_buildingTemplate.GameObject, _container.GameObject.Transform).GetComponent<LevelUpUnlockedCharBuilding>()!;
                // The template is inactive, so its copy has to be switched on.
                entry.GameObject.SetActive(true);
                entry.Setup(building);
            }
        }

        // A second pass over all the elements, whatever their type, so the event is raised after
        // this level's building entries exist and even where none was made.
        foreach (var element in elements)
        {
            GameEvents.TriggerOnNewGridElement(element);
        }

        foreach (var zone in catalogue?.GetZonesFromLevel(level) ?? [])
        {
            if (_zoneTemplate != null && _container != null)
            {
                var entry = GameObject.Instantiate(_zoneTemplate.GameObject, _container.GameObject.Transform).GetComponent<LevelUpUnlockedZone>()!;
                entry.GameObject.SetActive(true);
                entry.Setup(zone);
            }
        }
    }

    private static void ShowReward(CurrencyDisplay? display, CurrencyType type, int amount)
    {
        if (display == null)
        {
            return;
        }

        // With nothing paid, Set is skipped and the line hidden, so a level paying only soft
        // currency shows one line. SetActive runs in both cases, so a line hidden once returns
        // when it has an amount.
        if (amount > 0)
        {
            display.Set(Currency.CreateCurrency(amount, type, string.Empty), true, string.Empty, string.Empty);
        }

        display.GameObject.SetActive(amount > 0);
    }

    /// <summary>The close button: hides the popup, empties the list and, from level 4, tells the new chapter.</summary>
    public override void Close()
    {
        base.Close();
        if (_container != null)
        {
            // ToArray takes a snapshot, so destroying entries cannot disturb the collection being
            // walked.
            foreach (var child in _container.GameObject.Transform.Children.ToArray())
            {
                // The base class covers both kinds of entry. The templates sit in the same
                // container with the same components and must be spared, or the next showing would
                // have nothing to copy.
                if (child.GameObject.GetComponent<LevelUpUnlockedReward>() != null && !IsTemplate(child.GameObject))
                {
                    GameObject.Destroy(child.GameObject);
                }
            }
        }

        // Without this reset the next popup would add its rewards to those already seen: 10, then
        // 5, would show as 15.
        _shownHard = 0;
        _shownSoft = 0;
        // The test reads the current level, not what was paid: level 3 opens nothing, level 4 and
        // above do. A missing save counts as level 0.
        if ((Services.Save?.Stats.PlayerLevel ?? 0) >= NEW_CHAPTER_STARTING_LEVEL)
        {
            NewChapterScreen.ShowNewChapterScreen(null);
        }
    }

    /// <summary>
    /// Compares object identity, because a copy carries the same components as its template.
    /// </summary>
    private bool IsTemplate(GameObject candidate) =>
        ReferenceEquals(candidate, _zoneTemplate?.GameObject) || ReferenceEquals(candidate, _buildingTemplate?.GameObject);

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>The popup's template: the level in a star, the two rewards, the list of unlocks, a close button.</summary>
    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Level Up Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        // Both anchors are the centre, so the offsets alone set the size: 1040 by 660.
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-520f, -330f), new Vector2(520f, 330f));
        var title = EconomyTemplates.Text(panel, "Title", LocalizationService.BoldCaption("levelup_title", "Level up!"), 44f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -90f), new Vector2(-120f, -20f));
        var star = RectTransform.Create("Level Star", panel);
        // The parts are stacked by fixed offsets: the star spans 90 to 230 below the panel's top,
        // the rewards 240 to 310, and the list 360 to 630 (30 to 300 above the bottom). Moving one
        // means checking its neighbours.
        EconomyTemplates.Place(star, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-70f, -230f), new Vector2(70f, -90f));
        var starImage = star.GameObject.AddComponent<Image>();
        starImage.Sprite = HudArt.Level;
        starImage.PreserveAspect = true;
        var level = EconomyTemplates.Text(star, "Level", string.Empty, 44f, EconomyTemplates.DarkInk);

        var rewards = RectTransform.Create("Rewards", panel);
        EconomyTemplates.Place(rewards, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-300f, -310f), new Vector2(300f, -240f));
        // Two columns of 48% with a 4% gap: 288 units each and 24 between them in the 600-unit
        // row.
        var hard = RewardLine(rewards, rounded, "Hard Reward", new Vector2(0f, 0f), new Vector2(0.48f, 1f));
        var soft = RewardLine(rewards, rounded, "Soft Reward", new Vector2(0.52f, 0f), new Vector2(1f, 1f));

        var list = RectTransform.Create("Unlocked", panel);
        EconomyTemplates.Place(list, Vector2.Zero, new Vector2(1f, 0f), new Vector2(40f, 30f), new Vector2(-40f, 300f));
        var row = list.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16f;
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;

        var buildingTemplate = BuildingEntry(list, rounded);
        var zoneTemplate = ZoneEntry(list, rounded);
        var close = EconomyTemplates.CloseButton(panel, rounded);
        // The component is added once the parts exist and is handed them directly. The showing
        // code skips null references, so a forgotten assignment appears as a missing piece, not an
        // exception.
        var popup = root.GameObject.AddComponent<LevelUpScreen>();
        popup._playerLevel = level;
        popup._hardCurrencyReward = hard;
        popup._softCurrencyReward = soft;
        popup._container = list;
        popup._buildingTemplate = buildingTemplate;
        popup._zoneTemplate = zoneTemplate;
        popup._btnCloseInfo = close.GameObject;
        close.OnClick.AddListener(popup.Close);
        return root.GameObject;
    }

    private static CurrencyDisplay RewardLine(RectTransform parent, Sprite? rounded, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var box = EconomyTemplates.Box(parent, name, rounded, EconomyTemplates.Slot, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        return EconomyTemplates.CurrencyLine(box, "Amount", EconomyTemplates.Ink);
    }

    private static LevelUpUnlockedCharBuilding BuildingEntry(RectTransform list, Sprite? rounded)
    {
        // The 250 height fits the list's 270. The width of 220 is repeated as the preferred width
        // for the row layout, so change both together.
        var box = EconomyTemplates.Box(list, "Unlocked Building", rounded, EconomyTemplates.Slot, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(220f, 250f));
        box.GameObject.AddComponent<LayoutElement>().PreferredWidth = 220f;
        var picture = RectTransform.Create("Building", box);
        EconomyTemplates.Place(picture, new Vector2(0f, 0.25f), Vector2.One, new Vector2(14f, 0f), new Vector2(-60f, -14f));
        var buildingImage = picture.GameObject.AddComponent<Image>();
        buildingImage.PreserveAspect = true;
        var character = RectTransform.Create("Character", box);
        // The portrait starts at 121 of the 220 units while the building picture reaches 160, so
        // the two overlap.
        EconomyTemplates.Place(character, new Vector2(0.55f, 0.25f), new Vector2(1f, 0.8f), Vector2.Zero, new Vector2(-8f, 0f));
        var characterImage = character.GameObject.AddComponent<Image>();
        characterImage.PreserveAspect = true;
        var label = EconomyTemplates.Text(box, "Name", string.Empty, 24f, EconomyTemplates.Ink);
        EconomyTemplates.Place(label.RectTransform, Vector2.Zero, new Vector2(1f, 0.25f), new Vector2(6f, 4f), new Vector2(-6f, 0f));
        var entry = box.GameObject.AddComponent<LevelUpUnlockedCharBuilding>();
        entry.buildingImage = buildingImage;
        entry.characterImage = characterImage;
        entry.buildingLabel = label;
        // Kept inactive so the template itself does not show among the unlocks.
        box.GameObject.SetActive(false);
        return entry;
    }

    private static LevelUpUnlockedZone ZoneEntry(RectTransform list, Sprite? rounded)
    {
        var box = EconomyTemplates.Box(list, "Unlocked Zone", rounded, EconomyTemplates.Video, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(220f, 250f));
        box.GameObject.AddComponent<LayoutElement>().PreferredWidth = 220f;
        var caption = EconomyTemplates.Text(box, "Caption", LocalizationService.Caption("levelup_new_area", "New area"), 22f, EconomyTemplates.Ink);
        // Three bands share the 250 height: caption from 0.8 up, picture 0.36 to 0.8, name below
        // 0.36, or 50, 110 and 90 units before margins. They meet edge to edge, so resizing one
        // shifts its neighbour.
        EconomyTemplates.Place(caption.RectTransform, new Vector2(0f, 0.8f), Vector2.One, Vector2.Zero, new Vector2(0f, -6f));

        // The picture of a new patch of map, between the caption and the area's name.
        var picture = RectTransform.Create("Area", box);
        EconomyTemplates.Place(picture, new Vector2(0f, 0.36f), new Vector2(1f, 0.8f), new Vector2(40f, 0f), new Vector2(-40f, 0f));
        var image = picture.GameObject.AddComponent<Image>();
        image.Sprite = HudArt.Area;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Empty until Setup writes the zone's name into the copy; the caption above is fixed when
        // the template is built.
        var label = EconomyTemplates.Text(box, "Zone", string.Empty, 28f, EconomyTemplates.Ink);
        EconomyTemplates.Place(label.RectTransform, Vector2.Zero, new Vector2(1f, 0.36f), new Vector2(8f, 8f), new Vector2(-8f, 0f));
        label.WordWrap = true;
        var entry = box.GameObject.AddComponent<LevelUpUnlockedZone>();
        entry.zoneNameLabel = label;
        box.GameObject.SetActive(false);
        return entry;
    }
}
