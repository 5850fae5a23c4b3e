using System.Numerics;
using Velmor.Analytics;
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Rewards;

namespace Velmor.NarrativeMissions;

/// <summary>
/// The payout of a mission: its currencies, items and experience, shown in the reward popup first when the records
/// ask for it, then flown from the centre of the screen into the HUD and granted as they land. The saved entry
/// becomes 1 when the payout runs, so a step resumed after that ends without paying again.
/// </summary>
public class RewardStepData : MissionStepData
{
    public List<Record>? rewardRecords;
    public List<object>? rewardsToShowInPopup;
    public string missionName = string.Empty;
    public bool ShowPopUp;

    private MissionData? _missionData;

    public override bool LoadData(List<Step> stepsGroup, DataLoadSettings settings)
    {
        ArgumentNullException.ThrowIfNull(stepsGroup);
        var mission = settings.MissionData;
        if (mission == null)
        {
            Logger.LogWarning("Balance data - a reward step was loaded without the mission it pays, it has been left out");
            return false;
        }

        _missionData = mission;
        foreach (var record in stepsGroup)
        {
            if (record.Xp is not { } xp)
            {
                Logger.LogWarning(MissionData.MissingFieldWarning(mission, record, "xp"));
                continue;
            }

            ShowPopUp = record.Showpopup != 0;
            if (record.Standardcurrency is > 0)
            {
                mission.CurrencyRewards.Add(Currency.CreateCurrency((int)record.Standardcurrency.Value, CurrencyType.Soft, string.Empty));
            }

            if (record.Premiumcurrency is > 0)
            {
                mission.CurrencyRewards.Add(Currency.CreateCurrency((int)record.Premiumcurrency.Value, CurrencyType.Hard, string.Empty));
            }

            if (record.EventCurrency > 0)
            {
                mission.CurrencyRewards.Add(Currency.CreateCurrency((int)record.EventCurrency, CurrencyType.Event, string.Empty));
            }

            mission.ExperienceReward += (int)xp;
            if (record.Rewarditemid != 0 && record.Rewarditemquantity != 0)
            {
                mission.ItemsRewards.Add(new ItemRecord(EarnSource.Mission, (int)record.Rewarditemid, (int)record.Rewarditemquantity));
            }
        }

        return true;
    }

    public override void OnStepStart(MissionState missionState)
    {
        ArgumentNullException.ThrowIfNull(missionState);
        var data = NarrativeMissionsHost.Current.Catalogue?.GetMissionData(missionState.ID) ?? _missionData;
        if (data == null)
        {
            Logger.LogError("Reward step - no mission data for mission " + missionState.ID + "; nothing is paid");
            base.OnStepStart(missionState);
            base.OnStepEnd();
            return;
        }

        _missionData = data;
        var alreadyPaid = missionState.CurrentStepState.StateProgress.Count > 0;
        if (alreadyPaid)
        {
            // The payout of this run was handed out before the game stopped: it is not handed out twice.
            rewardRecords = [];
            rewardsToShowInPopup = null;
            state = missionState.CurrentStepState;
            base.OnStepEnd();
            return;
        }

        rewardRecords = BuildRewardRecords(data);
        rewardsToShowInPopup = ShowPopUp ? BuildPopupList(data) : null;
        missionState.CurrentStepState.StateProgress.Add(new StepState.Progress(1));
        base.OnStepStart(missionState);
        OnStepEnd();
    }

    public override void OnStepEnd()
    {
        var records = rewardRecords ?? [];
        if (ShowPopUp && Velmor.UI.UIManager.Exists)
        {
            RewardGUI.ShowRewardPopupWithText(rewardsToShowInPopup ?? [], "<b>" + missionName + "</b>", RewardMessage.MissionCompleted, () => DropRewardsOnMap(records));
        }
        else
        {
            // Without a screen manager no popup can open (and none would close): the rewards drop now.
            DropRewardsOnMap(records);
        }

        base.OnStepEnd();
    }

    public override void CleanReferences()
    {
        rewardRecords = null;
        rewardsToShowInPopup = null;
    }

    /// <summary>The records the step grants: currencies, items, then experience (season-pass experience for a live-event mission).</summary>
    public List<Record> BuildRewardRecords(MissionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var records = new List<Record>();
        foreach (var currency in data.CurrencyRewards)
        {
            records.Add(new CurrencyRecord(EarnSource.Mission, currency.Type, currency.Amount));
        }

        records.AddRange(data.ItemsRewards);
        if (data.ExperienceReward > 0)
        {
            records.Add(data.EventId <= 0
                ? new ExperienceRecord(EarnSource.Mission, data.ExperienceReward)
                : new SeasonPassExperienceRecord(EarnSource.Mission, data.ExperienceReward));
        }

        missionName = data.Name;
        return records;
    }

    /// <summary>What the reward popup lists: currencies, items, then experience as the player will receive it.</summary>
    public static List<object> BuildPopupList(MissionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var list = new List<object>();
        list.AddRange(data.CurrencyRewards);
        list.AddRange(data.ItemsRewards);
        if (data.ExperienceReward > 0)
        {
            if (data.EventId <= 0)
            {
                list.Add(new ExperienceRecord(EarnSource.Mission, data.ExperienceReward));
            }
            else if (!SeasonPassTakesExperience())
            {
                list.Add(new CurrencyRecord(EarnSource.Mission, CurrencyType.Soft, EventXpToSoft(data.ExperienceReward)));
            }
            else
            {
                list.Add(new SeasonPassExperienceRecord(EarnSource.Mission, data.ExperienceReward));
            }
        }

        return list;
    }

    /// <summary>
    /// The records as they fly: season-pass experience that no running pass can take becomes soft currency (added
    /// at the end); every record then flies from the centre of the screen into the HUD.
    /// </summary>
    public static void DropRewardsOnMap(List<Record> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var toFly = new List<Record>(records);
        var seasonXp = toFly.FindIndex(r => r is SeasonPassExperienceRecord);
        if (seasonXp >= 0 && !SeasonPassTakesExperience())
        {
            var amount = toFly[seasonXp].Amount;
            toFly.RemoveAt(seasonXp);
            toFly.Add(new CurrencyRecord(EarnSource.Mission, CurrencyType.Soft, EventXpToSoft(amount)));
        }

        EconomyServices.Current.PlayRewardsAnimations(ScreenCentreInWorld(), toFly);
    }

    /// <summary>
    /// A running season pass below its last reward level takes season-pass experience. The live-event scheduler
    /// runs no season pass yet, so none takes it.
    /// </summary>
    private static bool SeasonPassTakesExperience() => false;

    private static int EventXpToSoft(int amount) => EconomyServices.Current.ConversionData?.EventXpToSoft(amount) ?? 0;

    private static Vector3 ScreenCentreInWorld()
    {
        var camera = Camera.Main;
        return camera == null ? Vector3.Zero : camera.ScreenToWorldPoint(new Vector3((int)camera.ScaledPixelWidth / 2, (int)camera.ScaledPixelHeight / 2, 0f));
    }
}
