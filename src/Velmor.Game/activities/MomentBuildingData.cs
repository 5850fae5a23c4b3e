/*
 * Carries one activity building's tuning and fills it from two sources. LoadRemoteData copies a
 * moment's scene record into the fields, while LoadData runs the ordinary element load and then
 * restores what the moment must keep. MomentId links the two: a nonzero value tells LoadData that
 * the scene record came first. CheckActiveItems prunes the required item and the rewards against
 * the balance data a single time per instance, so it belongs after LoadRemoteData has filled them.
 * The remaining members answer questions about the loaded result.
 */
using System.Numerics;
using Velmor.API;
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.API.Moments;
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;

namespace Velmor.City;

/// <summary>
/// The definition of an activity building: a decoration that carries a moment's tuning (characters that can be
/// assigned, duration, what is paid at start and the rewards it can give).
/// </summary>
public class MomentBuildingData : DecorationData
{
    public const float BACKGROUND_PIXELS_PER_UNIT = 100f;

    public AssignableCharacter[] Characters = [];
    public long ActiveTime;
    public int MomentId;
    public List<Record> Rewards = [];
    /// <summary>
    /// Null until LoadRemoteData finds a background id and an asset database; HasBackground tests
    /// this delegate, so asking does not load the sprite.
    /// </summary>
    private Func<Sprite?>? _backgroundSpriteLoader;
    public int BackgroundId;
    public Vector2 BackgroundSize;
    public ItemRecord? RequiredItem;
    public CurrencyRecord? RequiredCurrency;
    private bool _itemsChecked;

    /// <summary>
    /// Each read invokes the loader again; this class does not keep the sprite it returns.
    /// </summary>
    public Sprite? Background => _backgroundSpriteLoader?.Invoke();

    public bool HasBackground => _backgroundSpriteLoader != null;

    public bool HasRequiredItem => RequiredItem != null;

    public bool HasRequiredCurrency => RequiredCurrency != null;

    public override void LoadData(Elements element, APIEntities? entities, BalanceData balanceData)
    {
        // Read before the base load, which may put the element's own name in its place. With
        // MomentId still 0 no scene record has been applied, and the name left by the base load
        // stands.
        var momentName = Name;
        base.LoadData(element, entities, balanceData);
        if (MomentId != 0)
        {
            Name = momentName;
        }

        Category = GridElementType.Moment;
    }

    /// <summary>Takes the moment's tuning from its scene record.</summary>
    public void LoadRemoteData(Moment moment)
    {
        ArgumentNullException.ThrowIfNull(moment);
        // OrderBy is stable, so characters with equal Order keep the sequence of the scene record.
        // A missing position becomes (0, 0).
        Characters =
        [
            .. ValidCharacters(moment).OrderBy(c => c.Order).Select(c => new AssignableCharacter
            {
                CharacterId = c.Id,
                AssignPrice = Currency.CreateCurrency(c.CurrencyPrice, c.CurrencyPriceType),
                RewardChance = c.Chance,
                CharacterAnimationId = c.AnimationId,
                PositionInBuilding = new Vector2(c.Position?.X ?? 0, c.Position?.Y ?? 0),
                Scale = c.Scale,
            }),
        ];
        ActiveTime = moment.Duration;
        Name = LanguageEntry.TextOrEnglish(moment.Name);
        MomentId = moment.Id;
        if (moment.BackgroundId != 0)
        {
            BackgroundId = moment.BackgroundId;
            // The element record is optional. Without it a bare Elements carrying just the id is
            // enough to ask for a loader, but BackgroundSize keeps its earlier value, (0, 0) on a
            // fresh instance.
            var record = Velmor.SDK.VelmorSDK.Entities?.ElementsInfo?.Find(e => e != null && e.Id == moment.BackgroundId);
            var assets = Velmor.Assets.AssetDatabase.Instance;
            if (assets != null)
            {
                _backgroundSpriteLoader = assets.GetSpriteLoader(record ?? new Elements { Id = moment.BackgroundId }, BACKGROUND_PIXELS_PER_UNIT);
            }

            if (record != null && record.NoTextureDownload == 0)
            {
                BackgroundSize = new Vector2(record.Framewidth, record.Frameheight);
            }
        }

        if (moment.ReqItemId != 0 && moment.ReqItemAmount > 0)
        {
            RequiredItem = new ItemRecord(EarnSource.ActivityStation, moment.ReqItemId, moment.ReqItemAmount);
        }

        if (moment.ReqCurrencyAmount > 0)
        {
            RequiredCurrency = new CurrencyRecord(EarnSource.ActivityStation, Currency.StringToCurrencyType(moment.ReqCurrencyType), moment.ReqCurrencyAmount);
        }

        // Replaces the list rather than adding to it. A null reward list counts as empty and null
        // entries are skipped before the factory sees them.
        Rewards = RewardFactory.GetRecordsByType((moment.SceneRewards ?? []).Where(r => r != null).Select(r => new RecordInfo
        {
            ItemType = r.RewardType,
            BindId = r.BindId,
            Amount = r.Amount,
            Source = (int)EarnSource.ActivityStation,
        }));
    }

    /// <summary>The scene's characters with a valid id, each once; the others are logged with the file name and left out.</summary>
    private static List<MomentCharacter> ValidCharacters(Moment moment)
    {
        // The first occurrence wins, judged in record order before any sorting: ids 5, 0, 5, 7
        // give 5 and 7, with one error logged for the 0 and one for the second 5.
        var valid = new List<MomentCharacter>();
        foreach (var character in moment.SceneCharacters ?? [])
        {
            if (character == null || character.Id <= 0)
            {
                Logger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Balance data - {0}: scene [{1}] has a character with an invalid id [{2}]. It has been ignored", Velmor.API.LocalApi.SCENES, moment.Id, character?.Id ?? 0));
                continue;
            }

            if (valid.Exists(c => c.Id == character.Id))
            {
                Logger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Balance data - {0}: scene [{1}] lists the character [{2}] more than once. The repeat has been ignored", Velmor.API.LocalApi.SCENES, moment.Id, character.Id));
                continue;
            }

            valid.Add(character);
        }

        return valid;
    }

    /// <summary>Once: drops a required item that is not active and every reward whose element is not active.</summary>
    public void CheckActiveItems(BalanceData balanceData)
    {
        ArgumentNullException.ThrowIfNull(balanceData);
        if (_itemsChecked)
        {
            return;
        }

        // Set before the pruning, so a later call returns at once, even if Rewards has been
        // replaced in between.
        _itemsChecked = true;
        if (RequiredItem != null && !balanceData.IsItemIDActive(RequiredItem.ID))
        {
            RequiredItem = null;
        }

        // Edits the list in place. Records that are neither items nor buildings, such as currency,
        // are kept without a check.
        Rewards.RemoveAll(r => r switch
        {
            ItemRecord item => !balanceData.IsItemIDActive(item.ID),
            BuildingRecord building => !balanceData.IsElementDataActive(building.GetID()),
            _ => false,
        });
    }

    /// <summary>One of the rewards is an item record of that id.</summary>
    public bool HasItemWithId(int id) => Rewards.Exists(r => r is ItemRecord item && item.ID == id);

    /// <summary>
    /// An item anywhere in the list beats an earlier reward of another kind: currency then item
    /// gives the item, currency then building gives the currency, and an empty list gives null.
    /// </summary>
    public Record? GetFirstItemOrFirstReward() => Rewards.Count == 0 ? null : Rewards.Find(r => r is ItemRecord) ?? Rewards[0];

    /// <summary>A character that can take part in the moment.</summary>
    public class AssignableCharacter
    {
        public int CharacterId;
        public Currency AssignPrice = new();
        public int RewardChance;
        public int CharacterAnimationId;
        public Vector2 PositionInBuilding;
        public float Scale;
    }
}
