using System.Globalization;
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace Velmor.Activities;

/// <summary>One job in progress, saved field by field in the profile's list of started jobs.</summary>
public class GenericMissionState : IProgressCheckable
{
#pragma warning disable IDE1006 // The saved field keeps the name the saves use.
    public int GenericMissionId;

    /// <summary>The job's timer (origin 16); 0 when the timer service refused it.</summary>
    public int ActionId;

    public int MainCharacterId = -1;

    /// <summary>The second character; 0 or less for none.</summary>
    public int SecondaryCharacterId = -1;

    public int BuildingId = -1;

    /// <summary>The skin the main character wore before the job; put back when the job ends.</summary>
    public int PreviousSkinId = -1;

    /// <summary>The placed building that hosts the job; null for a job without one on the map.</summary>
    public string? BuildingInstanceId;

    /// <summary>How the timer ended.</summary>
    public ActionResult status = ActionResult.Incomplete;
#pragma warning restore IDE1006

    public GenericMissionState()
    {
    }

    public GenericMissionState(GenericMissionData data, string? buildingInstanceId)
    {
        ArgumentNullException.ThrowIfNull(data);
        GenericMissionId = data.ID;
        MainCharacterId = data.CharacterID;
        SecondaryCharacterId = data.SecondaryCharacterId;
        BuildingId = data.BuildingId;
        BuildingInstanceId = buildingInstanceId;
    }

    /// <summary>
    /// True when the timer has no time left: a timer that is gone (delivered, skipped or cancelled) reads zero, so
    /// a delivered job stays finished until it is collected.
    /// </summary>
    public bool isFinished() => !TimedActionsManager.Exists || TimedActionsManager.Instance!.CheckTimedActionProgressTicks(ActionId) == 0;

    public ActionProgressData GetProgressData()
    {
        var catalogue = BalanceManager.Instance?.Data;
        var data = catalogue?.GetGenericMission(GenericMissionId, false);
        var progress = new ActionProgressData
        {
            Sprite = catalogue?.GetCharacterData(MainCharacterId)?.Icon,
            Sprite2 = SecondaryCharacterId > 0 ? catalogue?.GetCharacterData(SecondaryCharacterId)?.Icon : null,
            Title = data?.Name ?? string.Empty,
            ActionId = ActionId,
            IsMovable = false,
            Rewards = [],
        };
        if (data == null)
        {
            return progress;
        }

        foreach (var record in data.GetPaidRewards())
        {
            progress.Rewards.Add((record.GetSprite(), record.Amount.ToString(CultureInfo.InvariantCulture)));
        }

        return progress;
    }

    public SpendSource SkipSpendSource() => SpendSource.SpeedUpTask;

    public VideoSource SkipVideoSource() => VideoSource.SpeedUpTask;
}
