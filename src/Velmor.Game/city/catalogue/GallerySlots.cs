using System.Numerics;
using Velmor.Characters;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// One catalogue slot: the element's name and picture, its price (or "free"), the information balloon, and the
/// pointing hand's target. Slots are reused by the recycling list: every fill starts from the definition alone.
/// </summary>
public class BaseItemGallery : Behaviour
{
    public const string FREE_KEY = "no_price_element";
    public const int WEIGHT_OFFSET = 100000;

    /// <summary>Added for an element the match-3 progress still locks.</summary>
    public const int MATCH3_LOCK_WEIGHT = 300000;

    /// <summary>Added for an element the player level still locks.</summary>
    public const int LEVEL_LOCK_WEIGHT = 200000;

    public Button? _purchaseButton;
    public Label? _name;
    public CurrencyDisplay? _purchaseElement;
    public Label? _altenativeButtonText;
    public Button? _infoButton;
    public Image? _characterImage;
    public Image? _buildingImage;
    public SupplierInfo? _supplierInfo;
    public GalleryItemInfoDisplay? _infoDisplay;
    public IndicatorHand.HandDirection _handDirection = IndicatorHand.HandDirection.PointDown;
    public RectTransform? _handIndicatorReferenceTransform;
    protected Action<bool>? _onInfoButtonClickCallback;
    protected GridElementBaseData? _gridElementBaseData;
    protected int _currentXp;
    protected int _currentM3Level;
    private GameObject? _highlightLayer;
    private bool _infoHooked;

    /// <summary>The definition shown; none before the first fill.</summary>
    public GridElementBaseData? Definition => _gridElementBaseData;

    public bool IsHighlighted => _highlightLayer != null;

    /// <summary>The catalogue order: ascending visibility weight, then the name without regard to case.</summary>
    public static int CompareGridElementBaseData(GridElementBaseData a, GridElementBaseData b)
    {
        var (match3, player) = Levels(null);
        return CompareGridElementBaseData(a, b, match3, player);
    }

    /// <summary>The catalogue order with the player's current match-3 level and player level given.</summary>
    public static int CompareGridElementBaseData(GridElementBaseData a, GridElementBaseData b, int match3Level, int playerLevel)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var byWeight = CalculateVisibilityWeight(a, match3Level, playerLevel).CompareTo(CalculateVisibilityWeight(b, match3Level, playerLevel));
        return byWeight != 0 ? byWeight : string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The elements in catalogue order (a stable sort: equal elements keep their listing order).</summary>
    public static List<GridElementBaseData> SortForCatalogue(IEnumerable<GridElementBaseData> elements, int match3Level, int playerLevel)
    {
        ArgumentNullException.ThrowIfNull(elements);
        return [.. elements.OrderBy(e => e, Comparer<GridElementBaseData>.Create((a, b) => CompareGridElementBaseData(a, b, match3Level, playerLevel)))];
    }

    public static long CalculateVisibilityWeight(GridElementBaseData definition)
    {
        var (match3, player) = Levels(null);
        return CalculateVisibilityWeight(definition, match3, player);
    }

    /// <summary>
    /// Open elements weigh their unlock levels plus the offset; one the match-3 progress locks (its level not below
    /// the current one) weighs more again, and one only the player level locks sits between the two.
    /// </summary>
    public static long CalculateVisibilityWeight(GridElementBaseData definition, int match3Level, int playerLevel)
    {
        ArgumentNullException.ThrowIfNull(definition);
        long m = definition.Match3UnlockLevel;
        long l = definition.MinLevelRequired;
        var weight = m + l + WEIGHT_OFFSET;
        if (m >= match3Level)
        {
            weight += m + MATCH3_LOCK_WEIGHT;
        }

        if (playerLevel < l)
        {
            weight += m + LEVEL_LOCK_WEIGHT;
        }

        return weight;
    }

    /// <summary>The shown element id; -1 without one.</summary>
    public int GetElementId() => _gridElementBaseData?.ElementId ?? -1;

    /// <summary>Clears the pictures and destroys the slot object.</summary>
    public virtual void Release()
    {
        if (_buildingImage != null)
        {
            _buildingImage.Sprite = null;
        }

        if (_characterImage != null)
        {
            _characterImage.Sprite = null;
        }

        Highlight(false);
        GameObject.Destroy(GameObject);
    }

    public virtual void SetItem(GridElementBaseData definition, Action<bool>? onInfoButtonClick, ProfileData? profileData)
    {
        ArgumentNullException.ThrowIfNull(definition);
        Enable(true);
        _supplierInfo?.Enable(false);
        _onInfoButtonClickCallback = onInfoButtonClick;
        _gridElementBaseData = definition;
        (_currentM3Level, _currentXp) = Levels(profileData);
        _infoDisplay?.Enable(false);

        if (_name != null)
        {
            _name.Text = definition.Name;
        }

        if (_buildingImage != null)
        {
            _buildingImage.Sprite = BuildingPicture(definition);
        }

        if (_characterImage != null)
        {
            SetCharacterImage(_characterImage, definition);
        }

        SetConstructionCost(definition);
        FillInfo(definition);
        SetSelectItemButton();
        if (_infoButton != null)
        {
            _infoButton.GameObject.SetActive(_infoDisplay?.HasInfoToShow() ?? false);
            if (!_infoHooked)
            {
                _infoHooked = true;
                _infoButton.OnClick.AddListener(OpenInfo);
            }
        }
    }

    /// <summary>The element's picture; an element without one shows the placeholder (never a white block), logged once per element.</summary>
    private static Sprite BuildingPicture(GridElementBaseData definition)
    {
        if (definition.GetSprite() is { } picture)
        {
            return picture;
        }

        if (PictureMissingLogged.TryAdd(definition, definition))
        {
            Logger.LogWarning("Catalogue: element " + definition.ElementId + " (" + definition.Name + ") has no picture - the slot shows the placeholder");
        }

        return Velmor.Assets.PlaceholderSprites.Placeholder;
    }

    /// <summary>
    /// A character building shows its character's full-body picture over the building's. A character the catalogue
    /// does not know has no picture: its image is hidden (an image without one would draw a white block) and the
    /// building's own picture shows, logged once per building.
    /// </summary>
    private static void SetCharacterImage(Image image, GridElementBaseData definition)
    {
        var picture = definition is CharacterBuildingData building ? BalanceManager.Instance?.Data?.GetCharacterData(building.CharacterId)?.FullBody : null;
        if (definition is CharacterBuildingData unknown && picture == null && CharacterPictureMissingLogged.TryAdd(unknown, unknown))
        {
            Logger.LogWarning("Catalogue: character building " + unknown.ElementId + " brings character " + unknown.CharacterId
                + ", which has no picture in the catalogue - the slot shows the building alone");
        }

        image.Sprite = picture;
        image.GameObject.SetActive(picture != null);
    }

    // The definitions already logged for a missing picture of their own or of their character (kept only while the
    // catalogue holds them).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GridElementBaseData, GridElementBaseData> PictureMissingLogged = [];
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GridElementBaseData, GridElementBaseData> CharacterPictureMissingLogged = [];

    /// <summary>Lifts the slot above everything (sorting order 32767, taking touches) or puts it back.</summary>
    public virtual void Highlight(bool value)
    {
        if (value && _highlightLayer == null)
        {
            var canvas = GameObject.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = short.MaxValue;
            _highlightLayer = GameObject;
        }
        else if (!value && _highlightLayer != null)
        {
            if (GetComponent<Canvas>() is { } canvas)
            {
                GameObject.Destroy(canvas);
            }

            _highlightLayer = null;
        }
    }

    /// <summary>The price to buy (suppliers show their growing price); nothing to pay shows the localized "free".</summary>
    public virtual void SetConstructionCost(GridElementBaseData definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var price = definition.CalculateBuyPrice();
        if (price.Amount > 0)
        {
            _purchaseElement?.Set(price, true, string.Empty, string.Empty);
            _purchaseElement?.GameObject.SetActive(true);
            _altenativeButtonText?.GameObject.SetActive(false);
        }
        else
        {
            ShowAlternativeText(FREE_KEY, "green");
        }
    }

    public virtual void SetSelectItemButton()
    {
    }

    public virtual void OnItemSelected()
    {
    }

    /// <summary>Points the hand at the slot's reference position.</summary>
    public void Indicate()
    {
        var target = _handIndicatorReferenceTransform ?? RectTransform.Of(GameObject);
        var corners = new Vector3[4];
        target.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        var ui = UIManager.Exists ? UIManager.Instance : null;
        ui?.IndicateUIPosition(centre, _handDirection);
    }

    public void CloseInfoDisplayRequest() => _infoDisplay?.Enable(false);

    /// <summary>Shows or hides the slot.</summary>
    public void Enable(bool value) => GameObject.SetActive(value);

    /// <summary>The player's current match-3 level and player level from a profile (the live one when none is given).</summary>
    protected static (int Match3Level, int PlayerLevel) Levels(ProfileData? profileData)
    {
        var profile = profileData ?? (Profile.Exists ? Profile.Instance?.Data : null);
        return (profile?.Match3Data.Level.CurrentLevel ?? 0, profile?.Stats.PlayerLevel ?? 0);
    }

    /// <summary>The price hidden and a localized text in its place, outlined in a named colour.</summary>
    protected void ShowAlternativeText(string key, string outline)
    {
        _purchaseElement?.GameObject.SetActive(false);
        if (_altenativeButtonText != null)
        {
            _altenativeButtonText.GameObject.SetActive(true);
            _altenativeButtonText.Text = EconomyServices.Current.Localize(key);
            _altenativeButtonText.GetComponent<StyledTextWithMaterials>()?.SetOutlineColor(outline);
        }
    }

    private void FillInfo(GridElementBaseData definition)
    {
        var info = _infoDisplay;
        if (!definition.IsElementActive())
        {
            info?.DisableInfoElements();
            return;
        }

        switch (definition)
        {
            case SupplierBuildingData supplier when supplier.ProducesSupplierReward():
                info?.SetInfo(supplier);
                _supplierInfo?.Enable(true);
                _supplierInfo?.SetSuppliesInfo(supplier.ProduceItem);
                break;
            case BuildingData building when building.ProducesRewards():
                info?.SetInfo(building);
                break;
            case MomentBuildingData moment:
                info?.SetInfo(moment);
                break;
            default:
                info?.DisableInfoElements();
                break;
        }
    }

    private void OpenInfo()
    {
        _infoDisplay?.Enable(true);
        _onInfoButtonClickCallback?.Invoke(true);
    }
}

/// <summary>
/// A slot of the city catalogue: owned, locked, stored and new-element layouts over the base slot. Pressing the
/// purchase button raises <see cref="OnSelect"/> when the element can be placed.
/// </summary>
public class GalleryItem : BaseItemGallery
{
    public const string OWNED_KEY = "owned_element";

    /// <summary>Seconds a new element's badge stays fully on screen before it counts as seen.</summary>
    public const float VIEW_SECONDS = 1f;

    public GameObject? _normalLayout;
    public Image? _background;
    public Sprite? _normalSprite;
    public Sprite? _ownedSprite;
    public Image? _notification;
    public ItemLockedLayout? _itemLockedLayout;
    public Button? _lockedButton;
    protected bool _canBePlaced;
    protected bool notifying;
    private readonly Vector3[] _corners = new Vector3[4];
    private bool _lockedHooked;

    public event Action<GridElementBaseData>? OnSelect;

    public bool CanBePlaced => _canBePlaced;

    /// <summary>The slot shows "owned" (a unique element already on the map).</summary>
    public bool IsOwned { get; private set; }

    public bool IsMatch3Locked { get; private set; }

    public bool IsLevelLocked { get; private set; }

    /// <summary>The slot shows the stored layout.</summary>
    public bool IsStored { get; private set; }

    public bool IsNotifying => notifying;

    public bool NotificationShown => _notification != null && _notification.GameObject.ActiveSelf;

    public override void SetItem(GridElementBaseData definition, Action<bool>? onInfoButtonClick, ProfileData? profileData)
    {
        StopAllCoroutines();
        notifying = false;
        IsStored = false;
        base.SetItem(definition, onInfoButtonClick, profileData);
        SetLockedLayout(definition);
    }

    public override void SetConstructionCost(GridElementBaseData definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var placed = EconomyServices.Current.Save?.City.ContainsElement(definition.ElementId) ?? false;
        var locked = definition.Match3UnlockLevel >= _currentM3Level || _currentXp < definition.MinLevelRequired;
        bool owned;
        if (locked)
        {
            _canBePlaced = false;
            owned = placed && !definition.AllowMultipleInstances;
        }
        else if (placed)
        {
            _canBePlaced = definition.AllowMultipleInstances;
            owned = !definition.AllowMultipleInstances;
        }
        else
        {
            _canBePlaced = true;
            owned = false;
        }

        IsOwned = owned;
        _purchaseButton?.GameObject.SetActive(!owned);
        if (owned && locked)
        {
            // A unique element on the map that the player's levels still lock (a starting-city building): the lock
            // overlay tells when it opens; the slot does not call it owned.
            if (_background != null)
            {
                _background.Sprite = _normalSprite ?? _background.Sprite;
            }

            _purchaseElement?.GameObject.SetActive(false);
            _altenativeButtonText?.GameObject.SetActive(false);
        }
        else if (owned)
        {
            if (_background != null)
            {
                _background.Sprite = _ownedSprite ?? _background.Sprite;
            }

            ShowAlternativeText(OWNED_KEY, "red");
        }
        else
        {
            if (_background != null)
            {
                _background.Sprite = _normalSprite ?? _background.Sprite;
            }

            base.SetConstructionCost(definition);
        }
    }

    public override void SetSelectItemButton()
    {
        if (_purchaseButton == null)
        {
            return;
        }

        _purchaseButton.OnClick.RemoveAllListeners();
        if (_canBePlaced)
        {
            _purchaseButton.OnClick.AddListener(OnItemSelected);
        }
    }

    public override void OnItemSelected()
    {
        if (_gridElementBaseData != null)
        {
            OnSelect?.Invoke(_gridElementBaseData);
        }
    }

    /// <summary>A stored element: no price, the localized "free" instead.</summary>
    public void SetStoredLayout()
    {
        IsStored = true;
        ShowAlternativeText(FREE_KEY, "green");
    }

    public void ShowNotification(bool shown) => _notification?.GameObject.SetActive(shown);

    /// <summary>The locked overlay's button: an element the match-3 progress locks explains how far that is.</summary>
    public void OnLockedButtonPressed()
    {
        if (_gridElementBaseData != null && _gridElementBaseData.Match3UnlockLevel >= _currentM3Level)
        {
            PlayM3ToUnlockDecoPopup.ShowPlayM3ToUnlockDecoPopup(_gridElementBaseData.Match3UnlockLevel, null);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (NotificationShown && !notifying && _gridElementBaseData != null && FullyOnScreen())
        {
            StartCoroutine(Viewing(_gridElementBaseData));
        }
    }

    private System.Collections.IEnumerator Viewing(GridElementBaseData definition)
    {
        notifying = true;
        yield return new WaitForSeconds(VIEW_SECONDS);
        ShowNotification(false);
        GameEvents.TriggerOnNewGridElementViewed(definition);
        notifying = false;
    }

    private bool FullyOnScreen()
    {
        RectTransform.Of(GameObject).GetWorldCorners(_corners);
        foreach (var corner in _corners)
        {
            var point = RectTransformUtility.WorldToScreenPoint(null, corner);
            if (point.X < 0f || point.Y < 0f || point.X > Screen.Width || point.Y > Screen.Height)
            {
                return false;
            }
        }

        return true;
    }

    private void SetLockedLayout(GridElementBaseData definition)
    {
        IsMatch3Locked = definition.Match3UnlockLevel >= _currentM3Level;
        IsLevelLocked = _currentXp < definition.MinLevelRequired;
        var locked = IsMatch3Locked || IsLevelLocked;
        _itemLockedLayout?.Enable(locked, IsMatch3Locked ? definition.Match3UnlockLevel : -1, IsLevelLocked ? definition.MinLevelRequired : -1);
        if (_normalLayout != null)
        {
            foreach (var image in _normalLayout.GetComponentsInChildren<Image>(true))
            {
                image.Greyscale = locked;
            }
        }

        if (_name != null)
        {
            _name.Color = locked ? Color.FromRgba(170, 170, 170) : Color.FromRgba(236, 240, 246);
        }

        if (_purchaseButton != null)
        {
            _purchaseButton.Interactable = !locked;
        }

        _supplierInfo?.SetInfoGrayScale(locked);
        if (_lockedButton != null && !_lockedHooked)
        {
            _lockedHooked = true;
            _lockedButton.OnClick.AddListener(OnLockedButtonPressed);
        }
    }
}

/// <summary>The information balloon of a catalogue slot: what a building produces, or what an activity offers.</summary>
public class GalleryItemInfoDisplay : Behaviour
{
    public const string EVERY_TIME_LOC_KEY = "info_balloon_everyTime";
    public const string DURATION_LOC_KEY = "info_balloon_duration";

    public CanvasGroup? _infoDisplay;
    public GameObject? _rewards;
    public GameObject? _descriptionOnly;
    public Label[] _timeTexs = [];
    public BaseRewardUI? _item;
    public BaseRewardUI? _xp;
    public BaseRewardUI? _currency;
    public UICharacterSlot[] _characters = [];
    public GameObject? _plusCharacters;
    public GameObject? _charactersPanel;

    /// <summary>The item, experience and currency widgets, in that order.</summary>
    public IEnumerable<BaseRewardUI?> BaseRewards => [_item, _xp, _currency];

    public bool IsEnabled => _infoDisplay != null && _infoDisplay.Alpha > 0f;

    public void Enable(bool value)
    {
        if (_infoDisplay == null)
        {
            return;
        }

        _infoDisplay.Alpha = value ? 1f : 0f;
        _infoDisplay.BlocksRaycasts = value;
        _infoDisplay.Interactable = value;
    }

    public void SetInfo(BuildingData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetTimes(EVERY_TIME_LOC_KEY, data.ProductionTime);
        _item?.GameObject.SetActive(false);
        var currency = data.ProduceCurrency;
        Show(_currency, currency.Amount > 0, w => w.SetCurrency(currency));
        Show(_xp, data.ProduceXP > 0, w => w.SetReward(data.ProduceXP, EconomyServices.Current.ExperienceSprite));
        _descriptionOnly?.SetActive(false);
        _plusCharacters?.SetActive(false);
        _charactersPanel?.SetActive(false);
        UpdateRewardGroup();
    }

    public void SetInfo(SupplierBuildingData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetInfo((BuildingData)data);
        var item = data.ProduceItem;
        Show(_item, item.Amount > 0, w => w.SetReward(item.Amount, EconomyServices.Current.GetItemSprite(item.ID, true)));
        UpdateRewardGroup();
    }

    public void SetInfo(MomentBuildingData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SetTimes(DURATION_LOC_KEY, data.ActiveTime);
        var characters = data.Characters ?? [];
        _charactersPanel?.SetActive(characters.Length > 0);
        var catalogue = BalanceManager.Instance?.Data;
        for (var i = 0; i < _characters.Length; i++)
        {
            var character = i < characters.Length ? catalogue?.GetCharacterData(characters[i].CharacterId) : null;
            _characters[i]?.SetupWithoutName(character);
        }

        _descriptionOnly?.SetActive(true);
        _plusCharacters?.SetActive(characters.Length > _characters.Length);
        UpdateRewardGroup();
    }

    public void DisableInfoElements()
    {
        _rewards?.SetActive(false);
        _plusCharacters?.SetActive(false);
        _descriptionOnly?.SetActive(false);
        _charactersPanel?.SetActive(false);
        foreach (var widget in BaseRewards)
        {
            widget?.GameObject.SetActive(false);
        }
    }

    public bool HasInfoToShow() => Active(_descriptionOnly) || Active(_plusCharacters) || Active(_rewards);

    public bool AnyRewardActive() => BaseRewards.Any(w => w != null && w.GameObject.ActiveSelf);

    private static bool Active(GameObject? part) => part != null && part.ActiveSelf;

    private static void Show(BaseRewardUI? widget, bool shown, Action<BaseRewardUI> fill)
    {
        if (widget == null)
        {
            return;
        }

        widget.GameObject.SetActive(shown);
        if (shown)
        {
            fill(widget);
        }
    }

    private void SetTimes(string key, long seconds)
    {
        var time = CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(System.Math.Max(0L, seconds)));
        var text = EconomyServices.Current.Localize(key).Replace("%i", time, StringComparison.Ordinal);
        foreach (var label in _timeTexs)
        {
            if (label != null)
            {
                label.Text = text;
            }
        }
    }

    private void UpdateRewardGroup() => _rewards?.SetActive(AnyRewardActive());
}

/// <summary>One character's portrait, with or without the name.</summary>
public class UICharacterSlot : Behaviour
{
    public Image? _image;
    public Label? _name;

    public void Setup(CharacterData? characterData)
    {
        if (characterData == null)
        {
            Unset();
            return;
        }

        Setup(characterData.Icon, characterData.Name);
    }

    public void SetupWithoutName(CharacterData? characterData)
    {
        if (characterData == null)
        {
            Unset();
            return;
        }

        Setup(characterData.Icon, string.Empty);
    }

    public void Setup(Sprite? image, string name)
    {
        GameObject.SetActive(true);
        if (_image != null)
        {
            _image.Sprite = image;
        }

        if (_name != null)
        {
            _name.Text = name ?? string.Empty;
            _name.GameObject.SetActive(!string.IsNullOrEmpty(name));
        }
    }

    public void Unset()
    {
        GameObject.SetActive(false);
        if (_image != null)
        {
            _image.Sprite = null;
        }

        if (_name != null)
        {
            _name.Text = string.Empty;
        }
    }
}
