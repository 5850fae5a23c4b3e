using System.Globalization;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.NarrativeMissions;
using Velmor.UI;
using LocalizationService = Velmor.API.Localization.LocalizationService;

namespace Velmor.Activities;

/// <summary>
/// The jobs tab of the character screen: one slot per job the character can do, the startable ones first. Slots
/// are kept from one showing to the next.
/// </summary>
public class GenericMissionsSubScreen : Velmor.Characters.CharacterSubScreen
{
    public Image? _characterPortrait;
    public Label? _characterName;
    public RectTransform? SlotsContainer;
    public GameObject? _slotTemplate;
    private int _currentCharacter = -1;
    private readonly List<GenericMissionSlotDisplay> _slots = [];

    public int ShownCharacter => _currentCharacter;

    /// <summary>The slots in their order in the container (hidden ones included).</summary>
    public IReadOnlyList<GenericMissionSlotDisplay> Slots => _slots;

    /// <summary>The shown slots, first to last as the container lays them out.</summary>
    public List<GenericMissionSlotDisplay> ShownSlots() =>
        [.. _slots.Where(s => s.GameObject.ActiveSelf).OrderBy(s => s.Transform.GetSiblingIndex())];

    private static BalanceData? Catalogue => BalanceManager.Instance?.Data;

    public override void OnShow(int characterId)
    {
        _currentCharacter = characterId;
        var character = Catalogue?.GetCharacterData(characterId);
        if (_characterPortrait != null)
        {
            _characterPortrait.Sprite = character?.FullBody ?? character?.Icon;
            _characterPortrait.Enabled = _characterPortrait.Sprite != null;
        }

        if (_characterName != null)
        {
            _characterName.Text = character?.Name ?? string.Empty;
        }

        var missions = (Catalogue?.GetGenericMissionsFor(characterId) ?? [])
            .Where(m => m != null && m.HasAnyReward && m.Requirements.MeetsAllRequiredElementsActive() && m.Requirements.MeetsInProgressMissionRequirements())
            .ToList();
        if (missions.Count == 0)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Character id: {0} does not have any generic missions assigned, check balance data", characterId));
            SlotsContainer?.GameObject.SetActive(false);
        }
        else
        {
            CommonTools.SimpleListPool(missions, _slots, AddNewMissionSlot, 0, true);
            SlotsContainer?.GameObject.SetActive(true);
            var sorted = _slots.OrderBy(s => s, Comparer<GenericMissionSlotDisplay>.Create(GenericMissionSlotDisplay.Compare)).ToList();
            for (var i = 0; i < sorted.Count; i++)
            {
                sorted[i].Transform.SetSiblingIndex(i);
            }

            _slots.Clear();
            _slots.AddRange(sorted);
        }

        base.OnShow(characterId);
    }

    /// <summary>One more slot from the template under the container, shown and appended.</summary>
    public GenericMissionSlotDisplay AddNewMissionSlot()
    {
        var template = _slotTemplate ?? throw new InvalidOperationException("The jobs tab has no slot template");
        var copy = GameObject.Instantiate(template, SlotsContainer?.Transform);
        copy.SetActive(true);
        var slot = copy.GetComponent<GenericMissionSlotDisplay>()!;
        slot._subScreen = this;
        _slots.Add(slot);
        return slot;
    }

    /// <summary>Moves the first shown slot whose job gives that item to the front; nothing when none does.</summary>
    public void PutElementInFrontByItemRewarded(int itemId) => ShownSlots().Find(s => s.GetItemRewardId() == itemId)?.Transform.SetAsFirstSibling();

    /// <summary>Moves the shown slot of that job to the front; nothing when none shows it.</summary>
    public void PutElementInFrontByMissionId(int missionId) => ShownSlots().Find(s => s.GetMissionId() == missionId)?.Transform.SetAsFirstSibling();

    /// <summary>Closes the character screen this tab belongs to.</summary>
    public void CloseCharacterScreen()
    {
        if (_characterScreen != null)
        {
            _characterScreen.Close();
        }
        else if (UIManager.Exists && UIManager.Instance!.GetOpenedMenuScreen(MenuScreenType.Character) is { } screen)
        {
            screen.Close();
        }
    }
}

/// <summary>A lock panel of a job slot: a text and an icon, each shown only when there is one.</summary>
public class GenericMissionsSlotLock : Behaviour
{
    public Label? _text;
    public Image? _icon;

    public void Setup(string? text, Sprite? icon)
    {
        if (_text != null)
        {
            _text.Text = text ?? string.Empty;
            _text.GameObject.SetActive(!string.IsNullOrEmpty(text));
        }

        if (_icon != null)
        {
            _icon.Sprite = icon;
            _icon.GameObject.SetActive(icon != null);
        }

        GameObject.SetActive(true);
    }

    public void Disable() => GameObject.SetActive(false);
}

/// <summary>The lock panel of a job whose building the player cannot get yet: in the catalogue, by player level or by puzzle level.</summary>
public class GenericMissionsSlotLockByBuildingLvl : Behaviour
{
    public const string INGALLERY_LOC_KEY = "generic_buildingLockedInGallery";
    public const string Plvl_LOC_KEY = "generic_buildingLockedByPLvl";
    public const string M3_LOC_KEY = "generic_buildingLockedByM3Lvl";

    public Label? _buildingName;
    public Label? _description;
    public Label? _level;
    public Image? _icon;
    public Image? _m3Icon;
    public Image? _pLvlIcon;
    public GameObject? _goToButton;

    public void Setup(GridElementBaseData element)
    {
        ArgumentNullException.ThrowIfNull(element);
        _icon?.GameObject.SetActive(false);
        _pLvlIcon?.GameObject.SetActive(false);
        _m3Icon?.GameObject.SetActive(false);
        var save = EconomyServices.Current.Save;
        var playerLevel = save?.Stats?.PlayerLevel ?? 0;
        var puzzleLevel = save?.Match3Data?.Level?.CurrentLevel ?? 0;
        string? description = null;
        int? level = null;
        var goTo = false;
        if (element.GalleryTabType != GalleryTabType.None && BalanceManager.Instance?.Data?.IsAvailableForGallery(element) == true)
        {
            description = LocalizationService.Caption(INGALLERY_LOC_KEY, "Get it from the catalogue");
            if (_icon != null)
            {
                _icon.Sprite = element.ThumbnailSprite;
                _icon.GameObject.SetActive(_icon.Sprite != null);
            }

            goTo = true;
        }
        else if (playerLevel < element.MinLevelRequired)
        {
            _pLvlIcon?.GameObject.SetActive(true);
            description = LocalizationService.Caption(Plvl_LOC_KEY, "Unlocks at level");
            level = element.MinLevelRequired;
        }
        else if (puzzleLevel < element.Match3UnlockLevel)
        {
            _m3Icon?.GameObject.SetActive(true);
            description = LocalizationService.Caption(M3_LOC_KEY, "Unlocks at puzzle level");
            level = element.Match3UnlockLevel;
        }

        if (_level != null)
        {
            _level.Text = level?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
            _level.GameObject.SetActive(level != null);
        }

        _goToButton?.SetActive(goTo);
        if (_description != null)
        {
            _description.Text = description ?? string.Empty;
            _description.GameObject.SetActive(description != null);
        }

        if (_buildingName != null)
        {
            _buildingName.Text = element.Name;
        }

        GameObject.SetActive(true);
    }

    public void Disable() => GameObject.SetActive(false);
}
