/*
 * Gathers what a collection event shows: texture ids, colours, time window, final reward and loot
 * boxes. LoadEventData copies these from the record and the server options, and the sprite
 * properties then resolve the current ids through EventSprites each time they are read. Name and
 * Description read the kept record instead, so they depend on LoadEventData having run.
 * CollectionEventsManager fills a fresh instance at each event start, once the live events
 * catalogue is ready, and publishes it only after loading.
 */
using Velmor.API.Localization;
using Velmor.API.Options;
using Velmor.API.SpecialEvents;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.SpecialEvents;

/// <summary>The display data of a running collection event, filled from its server record and the server options.</summary>
public class CollectionEventData
{
    /// <summary>
    /// Stays 0 until a record is loaded, whereas the texture ids below start at DEFAULT_ID.
    /// </summary>
    public int EventId;

    /// <summary>
    /// The darker and saturated colours are computed from this one during loading; assigning it
    /// later does not update them.
    /// </summary>
    public Color CurrencyTextColor = Color.White;
    public Color DarkerCurrencyColor = Color.White;
    public Color SaturatedCurrencyColor = Color.White;

    public int ButtonSlotTextureId = BaseEvent.DEFAULT_ID;
    public int ButtonIconTextureId = BaseEvent.DEFAULT_ID;
    public int CurrencyTextureId = BaseEvent.DEFAULT_ID;
    public int DashboardTextureId = BaseEvent.DEFAULT_ID;
    public int IllustrationTextureId = BaseEvent.DEFAULT_ID;
    public int SlotTextureId = BaseEvent.DEFAULT_ID;
    public int CharacterId = BaseEvent.DEFAULT_ID;

    public int RewardElementId = BaseEvent.DEFAULT_ID;
    /// <summary>
    /// The loot box ids come from the server options, not from the event record.
    /// </summary>
    public int LootBox50Id = DefaultData.COLLECTION_EVENT_50_REWARD;
    public int LootBox80Id = DefaultData.COLLECTION_EVENT_80_REWARD;

    /// <summary>
    /// Both times are UTC, as they are counted from DateTime.UnixEpoch.
    /// </summary>
    public DateTime EndTimestamp;
    public DateTime StartTimestamp;
    /// <summary>
    /// The length of the whole window, not the time left.
    /// </summary>
    public double TotalTimeInSeconds;

    public int RewardAmount;
    public string RewardType = string.Empty;

    private CollectionEvent? _collectionEvent;
    private Sprite? _currencySprite;
    /// <summary>
    /// A separate flag lets a sprite deliberately set to null stay null instead of falling back to
    /// the texture id.
    /// </summary>
    private bool _currencySpriteSet;

    public string Name => LanguageEntry.TextOrEnglish(_collectionEvent?.EventName);

    public string Description => LanguageEntry.TextOrEnglish(_collectionEvent?.EventDescription);

    /// <summary>The event currency's picture (loaded on first use unless set).</summary>
    public Sprite? CurrencySprite
    {
        // A sprite loaded here is not stored, so a changed id, or a database that has become
        // ready, takes effect at the next read.
        get => _currencySpriteSet ? _currencySprite : EventSprites.Load(CurrencyTextureId);
        set
        {
            _currencySprite = value;
            _currencySpriteSet = true;
        }
    }

    public Sprite? ButtonSlotSprite => EventSprites.Load(ButtonSlotTextureId);
    public Sprite? ButtonIconSprite => EventSprites.Load(ButtonIconTextureId);
    public Sprite? DashboardSprite => EventSprites.Load(DashboardTextureId);
    public Sprite? IllustrationSprite => EventSprites.Load(IllustrationTextureId);
    public Sprite? SlotSprite => EventSprites.Load(SlotTextureId);
    public Sprite? CharacterSprite => EventSprites.Load(CharacterId);
    /// <summary>
    /// The element id itself serves as the picture id; the loot box sprites work the same way.
    /// </summary>
    public Sprite? RewardSprite => EventSprites.Load(RewardElementId);
    public Sprite? LootBox50Sprite => EventSprites.Load(LootBox50Id);
    public Sprite? LootBox80Sprite => EventSprites.Load(LootBox80Id);
    public Sprite? RewardThumbnailSprite => EventSprites.LoadThumbnail(RewardElementId);
    public Sprite? LootBox50ThumbnailSprite => EventSprites.LoadThumbnail(LootBox50Id);
    public Sprite? LootBox80ThumbnailSprite => EventSprites.LoadThumbnail(LootBox80Id);
    public Sprite? CharacterThumbnailSprite => EventSprites.LoadThumbnail(CharacterId);
    public Sprite? SlotThumbnailSprite => EventSprites.LoadThumbnail(SlotTextureId);

    /// <summary>The catalogue's definition of the final reward building; none without the catalogue.</summary>
    public GridElementBaseData? RewardGridElement =>
        BalanceManager.Initialized ? BalanceManager.Instance?.Data?.GetGridElement(RewardElementId) : null;

    public string RewardName => RewardGridElement?.Name ?? string.Empty;

    /// <summary>The record this data was loaded from.</summary>
    public CollectionEvent? Record => _collectionEvent;

    /// <summary>
    /// Fills the data from the record and the server options (those of the loaded game data unless given; the
    /// built-in loot boxes without any).
    /// </summary>
    public void LoadEventData(CollectionEvent collectionEvent, CustomOptions? options = null)
    {
        // Checked before the first assignment, so a null record leaves the existing data
        // untouched.
        ArgumentNullException.ThrowIfNull(collectionEvent);
        // StartRoutine reads the options before it waits for the catalogue and passes them in;
        // this lookup serves callers that pass none.
        options ??= ActiveEventsManager.Entities?.CustomOptions;
        _collectionEvent = collectionEvent;
        EventId = collectionEvent.EventId;
        ButtonSlotTextureId = collectionEvent.ButtonSlotTextureId;
        ButtonIconTextureId = collectionEvent.ButtonIconTextureId;
        CurrencyTextureId = collectionEvent.CurrencyTextureId;
        DashboardTextureId = collectionEvent.DashboardTextureId;
        IllustrationTextureId = collectionEvent.IllustrationTextureId;
        SlotTextureId = collectionEvent.SlotTextureId;
        CharacterId = collectionEvent.CharacterId;
        RewardElementId = collectionEvent.RewardElementId;
        RewardAmount = collectionEvent.RewardAmount;
        RewardType = collectionEvent.RewardType ?? string.Empty;
        StartTimestamp = DateTime.UnixEpoch.AddSeconds(collectionEvent.StartTimestamp);
        EndTimestamp = DateTime.UnixEpoch.AddSeconds(collectionEvent.EndTimestamp);
        // A start of 1000 and an end of 87400 give 86400 seconds, one day.
        TotalTimeInSeconds = (EndTimestamp - StartTimestamp).TotalSeconds;
        LootBox50Id = options?.CollectionEvent50Reward ?? DefaultData.COLLECTION_EVENT_50_REWARD;
        LootBox80Id = options?.CollectionEvent80Reward ?? DefaultData.COLLECTION_EVENT_80_REWARD;
        // Must be set before the two lines below, which derive from it. For example, "0F0" reads
        // as green (0, 1, 0); the darker form is (0, 0.5, 0), and the saturated form moves the hue
        // from 0.333 to 0.367, giving about (0, 1, 0.2).
        CurrencyTextColor = EventColors.FromRecordText(collectionEvent.CurrencyTextColor);
        DarkerCurrencyColor = EventColors.Darker(CurrencyTextColor);
        SaturatedCurrencyColor = EventColors.Saturated(CurrencyTextColor);
    }
}
