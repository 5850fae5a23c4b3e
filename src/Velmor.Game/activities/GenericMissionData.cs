/*
 * Turns one catalogue record of a repeatable character job into plain fields and works out what
 * collecting the job pays. LoadData fills the fields from the record and the economy options, so
 * EconomyServices.Current must be set before a record with a readable id is loaded.
 * CheckForInactiveRewards belongs after it, because LoadData builds a new ItemReward and would
 * undo the check. GetPaidRewards changes none of these fields; it weighs them against the live
 * events running at the moment of the call, so the same definition can pay differently from one
 * call to the next.
 */
using Velmor.API.Generic;
using Velmor.Analytics;
using Velmor.Item;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.NarrativeMissions;

namespace Velmor.Activities;

/// <summary>
/// The definition of one generic mission (a repeatable timed job of a character), built by the catalogue from its
/// record: the first step gives the duration, the second the rewards.
/// </summary>
public class GenericMissionData
{
    public int ID;
    public string Name = string.Empty;
    public int OrderInUI;
    public int CharacterAnimationId = -1;
    public bool DisableMovement = true;
    public int CharacterID;
    public MisionRequirementData Requirements = new();
    public int DurationSeconds;
    public List<Currency> CurrencyRewards = [];
    public int ExperienceReward;
    public int PointsReward;
    /// <summary>
    /// Keeps the item id as the record gave it, even after CheckForInactiveRewards has set
    /// ItemReward.ID to 0.
    /// </summary>
    public int OriginalItemRewardId;
    public Velmor.Item.ItemRecord ItemReward = new();
    public int SecondaryCharacterId;
    public int BuildingId;
    public int SkinId;
    public double MinGameVersion;
    public int EventId;

    /// <summary>
    /// Needs both id and amount above zero, so zeroing the id alone is enough to stop the item
    /// being paid.
    /// </summary>
    public bool HasItemReward => ItemReward != null && ItemReward.ID > 0 && ItemReward.Amount > 0;

    public bool HasSecondaryCharacter => SecondaryCharacterId > 0;

    public bool HasBuilding => BuildingId > 0;

    public bool HasSkin => SkinId > 0;

    /// <summary>
    /// Looks at stored amounts only. A job whose sole reward is event currency counts here, yet
    /// GetPaidRewards returns an empty list for it while no collection event runs.
    /// </summary>
    public bool HasAnyReward => HasItemReward || CurrencyRewards.Count > 0 || PointsReward > 0 || ExperienceReward > 0;

    /// <summary>Fills the definition; false when the id does not read (the catalogue then drops it).</summary>
    public bool LoadData(Generic genericData)
    {
        ArgumentNullException.ThrowIfNull(genericData);
        // Tested before any field is assigned, so a rejected record leaves the instance as it was.
        if (!MissionData.TryParseId(genericData.Id, out var id))
        {
            Logger.LogError("Balance data - tried to process a generic mission ID with an unknown format: " + genericData.Id + ", it has been ignored (" + Velmor.API.LocalApi.GENERIC + ")");
            return false;
        }

        ID = id;
        EventId = (int)genericData.EventId;
        Name = LanguageEntry.TextOrEnglish(genericData.LocName);
        MinGameVersion = genericData.MinGameVersion;
        CharacterID = (int)genericData.CharacterId;
        SecondaryCharacterId = (int)genericData.SecondaryCharacterId;
        BuildingId = (int)genericData.DecorationId;
        SkinId = (int)genericData.SkinId;
        OrderInUI = (int)genericData.MinLevel;

        var inProgress = new List<int>();
        foreach (var text in genericData.RequiredActiveMissions ?? [])
        {
            // An unreadable id drops only that requirement and the mission still loads; a repeated
            // id is kept once.
            if (!MissionData.TryParseId(text, out var missionId))
            {
                Logger.LogWarning("Error parsing a required mission by generic mission [" + genericData.Id + "]");
                continue;
            }

            if (!inProgress.Contains(missionId))
            {
                inProgress.Add(missionId);
            }
        }

        // A zero id in the record means no such requirement, hence the empty lists; the job's own
        // character is required in either case.
        Requirements = new MisionRequirementData
        {
            RequiredDecorations = genericData.DecorationId != 0 ? [(int)genericData.DecorationId] : [],
            RequiredCharacters = genericData.SecondaryCharacterId != 0 ? [CharacterID, SecondaryCharacterId] : [CharacterID],
            RequiredMissionsInProgress = [.. inProgress],
            RequiredCharacterSkins = genericData.SkinId != 0 ? [SkinId] : [],
            MinimumLevel = (int)genericData.MinLevel,
        };

        // Missing steps are tolerated: without a first step the duration is 0, without a second
        // there are no currencies, points or item. Steps after the second are not read.
        var steps = genericData.GenericSteps ?? [];
        var first = steps.Count > 0 ? steps[0] : null;
        var second = steps.Count > 1 ? steps[1] : null;
        DurationSeconds = (int)(first?.Time ?? 0);
        var options = EconomyServices.Current.Options;
        // The rates are divisors, amount per unit of event currency. The fallbacks apply only when
        // there are no options; a configured 0 is kept and switches that conversion off.
        var softRate = options?.CollectionEventSoftRate ?? 5;
        var premiumRate = options?.CollectionEventPremiumRate ?? 2;
        CurrencyRewards = [];
        var eventCurrency = 0;
        if (second != null)
        {
            if (second.StandardCurrency >= 1)
            {
                CurrencyRewards.Add(Currency.CreateCurrency((int)second.StandardCurrency, CurrencyType.Soft, nameof(CurrencyType.Soft)));
                // Whole division drops the remainder: 12 soft at rate 5 add 2 event currency, and
                // 4 add none.
                eventCurrency += softRate == 0 ? 0 : (int)second.StandardCurrency / softRate;
            }

            if (second.PremiumCurrency >= 1)
            {
                CurrencyRewards.Add(Currency.CreateCurrency((int)second.PremiumCurrency, CurrencyType.Hard, nameof(CurrencyType.Hard)));
                eventCurrency += premiumRate == 0 ? 0 : (int)second.PremiumCurrency / premiumRate;
            }

            // The record's own special currency joins the converted shares in a single entry: 2
            // from soft, 1 from premium and 4 special give 7.
            eventCurrency += (int)second.SpecialCurrency;
            if (eventCurrency >= 1)
            {
                CurrencyRewards.Add(Currency.CreateCurrency(eventCurrency, CurrencyType.Event, nameof(CurrencyType.Event)));
            }
        }

        CharacterAnimationId = first != null ? (int)first.AnimationId : -1;
        var xp = (int)(second?.Xp ?? 0);
        // Experience in the record wins and is taken unscaled. Otherwise it comes from the
        // duration: 3600 seconds at 100 per point give 36, and an event job at multiplier 1.2 gets
        // 43 after truncation.
        if (xp <= 0)
        {
            var secondsToXp = options?.SeasonPassGenericMissionSecondsToXp ?? 100;
            xp = secondsToXp == 0 ? 0 : DurationSeconds / secondsToXp;
            if (EventId >= 1)
            {
                xp = (int)((options?.SeasonPassGenericMissionXpMultiplier ?? 1.2f) * xp);
            }
        }

        ExperienceReward = xp;
        PointsReward = (int)(second?.Points ?? 0);
        OriginalItemRewardId = (int)(second?.RewardItemId ?? 0);
        ItemReward = new Velmor.Item.ItemRecord(Velmor.Analytics.EarnSource.Task, OriginalItemRewardId, (int)(second?.RewardItemQuantity ?? 0));
        return true;
    }

    /// <summary>
    /// What collecting the job pays, as records with earn source Task: each currency with an amount (the event
    /// currency only while a collection event runs), then the experience (season-pass experience while a pass runs
    /// below its top level, else soft currency for a live-event job that pays no currency, else nothing), the
    /// points, and last the item when there is one.
    /// </summary>
    public List<Record> GetPaidRewards()
    {
        var records = new List<Record>();
        foreach (var currency in CurrencyRewards)
        {
            if (currency == null || currency.Amount <= 0 || (currency.Type == CurrencyType.Event && !ActivityLiveEvents.CollectionEventRunning))
            {
                continue;
            }

            records.Add(new CurrencyRecord(EarnSource.Task, currency.Type, currency.Amount));
        }

        if (ExperienceReward > 0)
        {
            if (ActivityLiveEvents.SeasonPassBelowTopLevel)
            {
                records.Add(new SeasonPassExperienceRecord(EarnSource.Task, ExperienceReward));
            }
            else if (EventId > 0 && CurrencyRewards.Count == 0)
            {
                // The condition above tests the stored list, so an event currency entry skipped by
                // the loop still rules out this conversion. Without conversion data the result is
                // 0 and nothing is added.
                var soft = EconomyServices.Current.ConversionData?.EventXpToSoft(ExperienceReward) ?? 0;
                if (soft > 0)
                {
                    records.Add(new CurrencyRecord(EarnSource.Task, CurrencyType.Soft, soft));
                }
            }
        }

        if (PointsReward > 0)
        {
            records.Add(new PointsRecord(EarnSource.Task, PointsReward));
        }

        if (HasItemReward)
        {
            // A new record is built, so the caller does not receive the definition's own
            // ItemReward.
            records.Add(new Velmor.Item.ItemRecord(EarnSource.Task, ItemReward.ID, ItemReward.Amount));
        }

        return records;
    }

    /// <summary>An item reward the catalogue does not hold as active becomes no item.</summary>
    public void CheckForInactiveRewards(BalanceData balanceData)
    {
        ArgumentNullException.ThrowIfNull(balanceData);
        if (OriginalItemRewardId != 0)
        {
            // Only the id is cleared; the amount stays, and HasItemReward turns false through the
            // id.
            ItemReward.ID = balanceData.IsItemIDActive(ItemReward.ID) ? OriginalItemRewardId : 0;
        }
    }
}
