using Velmor.Assets;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.SpecialEvents;

namespace Velmor.Characters;

/// <summary>
/// The skins tab of the character screen: a large preview of the character in the dressed skin, its name, and
/// one slot per skin the player may see (by required level), with its cards, rarity, locks and buttons.
/// </summary>
public class SkinSelectorSubScreen : CharacterSubScreen
{
    public Image? _characterPortrait;
    public Label? _characterName;
    public RectTransform? SlotsContainer;
    public GameObject? _slotTemplate;
    public RectTransform? _previewSkeletonParent;
    public GameObject? _lockedSkinByEventInfo;
    private List<SkinSelectorSlot>? _slots;
    private int _currentCharacterId;
    private CharacterSkinData? _dressedSkin;
    private CharacterData? _characterData;
    private SkeletonGraphicVM? _skeletonGraphicHelper;
    private bool _followingEventEnd;

    public IReadOnlyList<SkinSelectorSlot> Slots => _slots ?? [];

    public CharacterSkinData? DressedSkin => _dressedSkin;

    public SkeletonGraphicVM? Preview => _skeletonGraphicHelper;

    public int CurrentCharacterId => _currentCharacterId;

    private static BalanceData? Catalogue => BalanceManager.Instance?.Data;

    private static CharacterSkinManager Skins => CharacterSkinManager.Instance!;

    public override void OnShow(int characterId)
    {
        _currentCharacterId = characterId;
        _characterData = Catalogue?.GetCharacterData(characterId);
        var entry = _characterData?.GetSkeletonEntry();
        if (!_followingEventEnd)
        {
            GameEvents.OnCollectionEventFinished += CleanSlotsWithInvalidEventSkins;
            _followingEventEnd = true;
        }

        ReleasePreview();
        if (entry != null)
        {
            _skeletonGraphicHelper = new SkeletonGraphicVM(_previewSkeletonParent?.Transform, entry);
            _skeletonGraphicHelper.Instantiate();
        }

        LoadSkinFromCharacterState();
        DestroySlots();
        var skins = (Catalogue?.GetSkinsForCharacterId(characterId, true) ?? []).OrderBy(s => s.LevelReq).ToList();
        var invalid = Catalogue?.GetInvalidEventSkinsIds() ?? [];
        _slots = [];
        if (entry != null && _slotTemplate != null)
        {
            foreach (var skin in skins)
            {
                if (!CanDisplaySkinSlot(skin, invalid))
                {
                    continue;
                }

                var copy = GameObject.Instantiate(_slotTemplate, SlotsContainer?.Transform);
                copy.SetActive(true);
                var slot = copy.GetComponent<SkinSelectorSlot>()!;
                slot._screen = this;
                slot.Setup(skin, _characterData!);
                _slots.Add(slot);
            }
        }

        base.OnShow(characterId);
    }

    public override void OnClose()
    {
        DestroySlots();
        _slots = null;
        ReleasePreview();
        if (_followingEventEnd)
        {
            GameEvents.OnCollectionEventFinished -= CleanSlotsWithInvalidEventSkins;
            _followingEventEnd = false;
        }

        base.OnClose();
    }

    protected override void OnDestroy()
    {
        if (_followingEventEnd)
        {
            GameEvents.OnCollectionEventFinished -= CleanSlotsWithInvalidEventSkins;
            _followingEventEnd = false;
        }

        ReleasePreview();
    }

    private void LoadSkinFromCharacterState()
    {
        var state = CharacterManager.IsReady() ? CharacterManager.Instance!.GetCharacterState(_currentCharacterId) : null;
        if (state == null)
        {
            Logger.LogError("Charcacter state id=[" + _currentCharacterId + "] not found");
            return;
        }

        if (state.SkinId < 0)
        {
            Logger.LogError("Default skin is not setted on character state id=[" + _currentCharacterId + "]");
            return;
        }

        if (!Skins.IsSkinUnlocked(state.SkinId))
        {
            Logger.LogError("Selected skin is not unlocked SkinId=[" + state.SkinId + "]");
            return;
        }

        if (Catalogue?.GetCharacterSkin(state.SkinId) is { } skin)
        {
            Dress(skin, false);
        }
    }

    /// <summary>Whether the skin gets a slot: known and valid, an ended event's skin only when held whole, an inactive one only when held.</summary>
    public static bool CanDisplaySkinSlot(CharacterSkinData? skin, List<int> invalidEventSkins)
    {
        if (skin == null || (invalidEventSkins?.Contains(skin.Id) ?? false))
        {
            return false;
        }

        var held = Skins.IsSkinFullCards(skin.Id) || Skins.IsSkinUnlocked(skin.Id);
        if (skin.EventId > 0 && !IsEventRunning(skin.EventId) && !held)
        {
            return false;
        }

        return skin.IsElementActive() || held;
    }

    public static bool IsEventRunning(int eventId) => ActiveEventsManager.IsReady() && ActiveEventsManager.Instance!.IsEventActive(eventId);

    public void Dress(CharacterSkinData skin, bool distpachGameEvent)
    {
        ArgumentNullException.ThrowIfNull(skin);
        _dressedSkin = skin;
        SetSkinPreview(skin.SkinPreviewSprite, skin.Name);
        _skeletonGraphicHelper?.SetSkinAndAnimation(skin.SpineSkinName, skin.AnimationShowoff);
        if (distpachGameEvent)
        {
            Skins.SetSkin(skin.CharacterId, skin.Id);
        }
    }

    public void Unlock(CharacterSkinData skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (Skins.IsSkinUnlocked(skin.Id))
        {
            return;
        }

        if (!CanUnlock(skin))
        {
            Logger.LogWarning("Skin " + skin.Id + " is locked by level or event; it cannot be unlocked now");
            return;
        }

        if (Skins.IsSkinFullCards(skin.Id))
        {
            Skins.UnlockSkin(skin.Id);
        }
        else
        {
            Skins.BuySkin(skin.Id);
        }
    }

    /// <summary>A skin locked for the player's level or an event that is not running cannot be unlocked or bought.</summary>
    private bool CanUnlock(CharacterSkinData skin)
    {
        var slot = _slots?.Find(s => s.GetSkinId() == skin.Id);
        return slot == null ? !SkinSelectorSlot.IsLockedForEvent(skin) && !SkinSelectorSlot.IsLockedForPlayerLevel(skin)
            : !slot.IsLockedForEvent() && !slot.IsLockedForPlayerLevel();
    }

    public bool IsDressedSkin(int skinId) => (skinId == -1 && _dressedSkin == null) || (_dressedSkin != null && _dressedSkin.Id == skinId);

    public void SetSkinPreview(Sprite? previewSprite, string displaySkinName)
    {
        if (_characterPortrait != null)
        {
            _characterPortrait.Sprite = previewSprite;
            _characterPortrait.Enabled = previewSprite != null;
        }

        if (_characterName != null)
        {
            _characterName.Text = displaySkinName ?? string.Empty;
        }
    }

    public void PutElementFront(int focusedSkinId)
    {
        var slot = _slots?.Find(s => s.GetSkinId() == focusedSkinId);
        if (slot == null)
        {
            return;
        }

        slot.Transform.SetAsFirstSibling();
        var skin = slot.GetSkinData();
        _lockedSkinByEventInfo?.SetActive(skin != null && skin.EventId > 0 && !Skins.IsSkinUnlocked(skin.Id));
    }

    public void CleanSlotsWithInvalidEventSkins()
    {
        if (_slots == null)
        {
            return;
        }

        var invalid = Catalogue?.GetInvalidEventSkinsIds() ?? [];
        foreach (var slot in _slots.FindAll(s => invalid.Contains(s.GetSkinId())))
        {
            _slots.Remove(slot);
            GameObject.Destroy(slot.GameObject);
        }
    }

    private void DestroySlots()
    {
        foreach (var slot in _slots ?? [])
        {
            if (slot != null && !slot.GameObject.IsDestroyed)
            {
                GameObject.Destroy(slot.GameObject);
            }
        }

        _slots?.Clear();
    }

    private void ReleasePreview()
    {
        _skeletonGraphicHelper?.Release();
        _skeletonGraphicHelper = null;
    }
}

/// <summary>One skin of the selector: its preview, name, rarity, cards, locks and the dress or unlock button.</summary>
public class SkinSelectorSlot : Behaviour
{
    public const string CARDS_AMOUNT_LOC = "character_screen_skins_cardsAmount";

    public Image? _previewImage;
    public RectTransform? _previewSkeletonParent;
    public Label? _skinNameLabel;
    public GameObject? _raritiesRoot;
    public List<GameObject> _rarities = [];
    public GameObject? _dressBtn;
    public GameObject? _dressed;
    public GameObject? _unlockBtn;
    public Image? _cardImage;
    public Label? _cardsAmount;
    public Color _incompleteCardsColor = Color.Red;
    public Color _completeCardsColor = Color.White;
    public GameObject? _cardsRoot;
    public GameObject? _lockedByEventRoot;
    public Label? _lockedByEventLabel;
    public GameObject? _lvlRequiredRoot;
    public Label? _lockedByLevelLabel;
    private CharacterSkinData? _skinData;
    public SkinSelectorSubScreen? _screen;
    private SkeletonGraphicVM? _skeletonGraphicHelper;
    private bool _following;

    public SkeletonGraphicVM? Skeleton => _skeletonGraphicHelper;

    private static CharacterSkinManager Skins => CharacterSkinManager.Instance!;

    private SkinSelectorSubScreen? Screen => _screen ??= GetComponentInParent<SkinSelectorSubScreen>();

    // Every slot is a copy of the screen's slot template, and a copy keeps the listeners of the template's buttons
    // as they are: its buttons are bound here, to the copy itself, or they would press the template's slot.
    protected override void Awake()
    {
        base.Awake();
        _dressBtn?.GetComponent<Button>()?.OnClick.AddListener(DressBtn);
        _unlockBtn?.GetComponent<Button>()?.OnClick.AddListener(UnlockBtn);
    }

    public void Setup(CharacterSkinData skinData, CharacterData characterData)
    {
        ArgumentNullException.ThrowIfNull(skinData);
        _skinData = skinData;
        if (_previewImage != null)
        {
            _previewImage.Sprite = skinData.SkinPreviewSprite;
            _previewImage.Enabled = _previewImage.Sprite != null;
        }

        _skeletonGraphicHelper?.Release();
        _skeletonGraphicHelper = null;
        if (characterData?.GetSkeletonEntry() is { } entry)
        {
            _skeletonGraphicHelper = new SkeletonGraphicVM(_previewSkeletonParent?.Transform, entry);
            _skeletonGraphicHelper.Instantiate();
            _skeletonGraphicHelper.SetSkinAndAnimation(skinData.SpineSkinName, skinData.AnimationShowoff);
        }

        _raritiesRoot?.SetActive(skinData.Rarity > 0);
        for (var i = 0; i < _rarities.Count; i++)
        {
            _rarities[i]?.SetActive(i == skinData.Rarity - 1);
        }

        if (_skinNameLabel != null)
        {
            _skinNameLabel.Text = skinData.Name;
        }

        UpdateSkinCards();
        if (_lockedByEventLabel != null)
        {
            // Event names come with the live events; an event skin's lock shows without one until then.
            _lockedByEventLabel.Text = string.Empty;
        }

        if (_lockedByLevelLabel != null)
        {
            _lockedByLevelLabel.Text = skinData.LevelReq.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        UpdateLocks();
        UpdateButtons();
        Follow();
    }

    public void UpdateSkinCards()
    {
        var skin = _skinData;
        if (skin == null)
        {
            return;
        }

        var held = Skins.GetCardsInPossession(skin.Id);
        var catalogue = BalanceManager.Instance?.Data;
        if (catalogue?.GetCharacterSkinCardData(skin.SkinCardId) is { } card)
        {
            if (_cardsAmount != null)
            {
                var text = Velmor.Economy.EconomyServices.Current.Localize(CARDS_AMOUNT_LOC);
                if (!text.Contains("%i", StringComparison.Ordinal))
                {
                    // Without its text (a missing key) the count still shows.
                    text = "%i/%j";
                }

                _cardsAmount.Text = text.Replace("%i", held.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                    .Replace("%j", skin.CardsAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
                _cardsAmount.Color = held < skin.CardsAmount ? _incompleteCardsColor : _completeCardsColor;
            }

            if (_cardImage != null)
            {
                _cardImage.Sprite = CardPicture(card, catalogue);
            }
        }

        var unlocked = Skins.IsSkinUnlocked(skin.Id);
        _cardsRoot?.SetActive(skin.CardsAmount > 0 && (!unlocked || held >= skin.CardsAmount));
    }

    /// <summary>
    /// The card's own picture; a card without one shows the catalogue's fallback skin picture, and without that the
    /// placeholder (an image without a picture would draw a blank tile), the miss logged once per card.
    /// </summary>
    private static Sprite CardPicture(CharacterSkinCardData card, BalanceData catalogue)
    {
        if (card.CardSprite is { } picture)
        {
            return picture;
        }

        if (CardPictureMissingLogged.TryAdd(card, card))
        {
            Logger.LogWarning("Skins: card " + card.Id + " has no picture - its slots show "
                + (catalogue.DefaultSkinSprite != null ? "the default skin picture" : "the placeholder"));
        }

        return catalogue.DefaultSkinSprite ?? PlaceholderSprites.Placeholder;
    }

    // The cards already logged for a missing picture (kept only while the catalogue holds them).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CharacterSkinCardData, CharacterSkinCardData> CardPictureMissingLogged = [];

    public bool IsLockedForEvent() => _skinData != null && IsLockedForEvent(_skinData);

    public bool IsLockedForPlayerLevel() => _skinData != null && IsLockedForPlayerLevel(_skinData);

    public static bool IsLockedForEvent(CharacterSkinData skin) =>
        skin.EventId > 0 && !SkinSelectorSubScreen.IsEventRunning(skin.EventId) && CharacterSkinManager.Instance!.FindSkinState(skin.Id) is not { Unlocked: true };

    public static bool IsLockedForPlayerLevel(CharacterSkinData skin) =>
        !IsLockedForEvent(skin) && (Profile.Instance?.Data?.Stats.PlayerLevel ?? 0) < skin.LevelReq;

    public void UpdateButtons()
    {
        var skin = _skinData;
        if (skin == null)
        {
            return;
        }

        var dressed = Screen?.IsDressedSkin(skin.Id) ?? false;
        var unlocked = Skins.IsSkinUnlocked(skin.Id);
        _dressed?.SetActive(dressed);
        _unlockBtn?.SetActive(!dressed && !unlocked);
        _dressBtn?.SetActive(!dressed && unlocked);
    }

    private void UpdateLocks()
    {
        _lockedByEventRoot?.SetActive(IsLockedForEvent());
        _lvlRequiredRoot?.SetActive(IsLockedForPlayerLevel());
    }

    public int GetSkinId() => _skinData?.Id ?? 0;

    public CharacterSkinData? GetSkinData() => _skinData;

    public void DressBtn()
    {
        if (_skinData == null)
        {
            return;
        }

        Screen?.Dress(_skinData, true);
        UpdateButtons();
    }

    public void UnlockBtn()
    {
        if (_skinData != null)
        {
            Screen?.Unlock(_skinData);
        }
    }

    private void Follow()
    {
        if (_following)
        {
            return;
        }

        _following = true;
        GameEvents.OnLevelUpdate += OnLevelUpdate;
        GameEvents.OnCharacterSkinUnlocked += OnSkinUnlocked;
        GameEvents.OnCharacterSkinEquiped += OnSkinEquiped;
        GameEvents.OnCharacterSkinCardsAdded += OnCardsAdded;
    }

    private void OnLevelUpdate() => UpdateLocks();

    private void OnSkinUnlocked(int skinId)
    {
        if (skinId == GetSkinId())
        {
            UpdateSkinCards();
            UpdateButtons();
        }
    }

    private void OnSkinEquiped(int characterId, int skinId) => UpdateButtons();

    private void OnCardsAdded(int skinId, int amount)
    {
        if (skinId == GetSkinId())
        {
            UpdateSkinCards();
        }
    }

    protected override void OnDestroy()
    {
        if (_following)
        {
            GameEvents.OnLevelUpdate -= OnLevelUpdate;
            GameEvents.OnCharacterSkinUnlocked -= OnSkinUnlocked;
            GameEvents.OnCharacterSkinEquiped -= OnSkinEquiped;
            GameEvents.OnCharacterSkinCardsAdded -= OnCardsAdded;
            _following = false;
        }

        _skeletonGraphicHelper?.Release();
        _skeletonGraphicHelper = null;
    }
}

/// <summary>A character's full-body picture and name; its button opens the character's jobs tab.</summary>
public class CharacterSlotDisplay : Behaviour
{
#pragma warning disable IDE1006, CA1051 // Named as the slot's layout names them.
    public Image? characterImage;
    public Label? characterNameText;
#pragma warning restore IDE1006, CA1051
    private int _characterId;

    public int CharacterId => _characterId;

    public void SetUp(int characterId)
    {
        _characterId = characterId;
        var data = BalanceManager.Instance?.Data?.GetCharacterData(characterId);
        if (characterImage != null)
        {
            characterImage.Sprite = data?.FullBody;
        }

        if (characterNameText != null)
        {
            characterNameText.Text = data?.Name ?? string.Empty;
        }
    }

    public void ShowGenericMissions() => CharacterScreen.ShowCharacterScreenInGenerics(_characterId, null);
}
