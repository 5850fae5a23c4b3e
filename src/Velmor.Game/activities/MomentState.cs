using System.Globalization;
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Item;

namespace Velmor.Activities;

/// <summary>One moment under way at an activity building, saved in the profile's list of moments in progress.</summary>
public class MomentState : IProgressCheckable
{
    public int MomentId;

    /// <summary>The activity building's element id: one building kind runs one moment at a time.</summary>
    public int BuildingId;

    /// <summary>The assigned characters, in the order their slots were assigned, without repeats.</summary>
    public List<int> AssignedCharactersIds = [];

    /// <summary>The moment's timer (origin 12); 0 once the moment has ended and waits to be collected.</summary>
    public int ActionId;

    /// <summary>The building's rewards at the start, unscaled.</summary>
    public List<RecordInfo> RewardInfos = [];

    /// <summary>The sum of the assigned characters' reward chances, in percent points.</summary>
    public int Chances;

    public string BuildingInstanceId = string.Empty;

    /// <summary>
    /// The rewards as rolled at the first collection attempt; kept so that a retry after a full inventory pays
    /// that same roll. None until the first attempt.
    /// </summary>
    public List<RecordInfo>? RolledRewards;

    public ActionProgressData GetProgressData()
    {
        var building = BalanceManager.Instance?.Data?.GetGridElement(BuildingId);
        var progress = new ActionProgressData
        {
            Sprite = building?.FrameSprite,
            IsMovable = false,
            ActionId = ActionId,
            Title = building?.Name ?? string.Empty,
            Rewards = [],
        };
        foreach (var record in RewardFactory.GetRecordsByType(RewardInfos))
        {
            progress.Rewards.Add((record.GetSprite(), record.Amount.ToString(CultureInfo.InvariantCulture)));
        }

        return progress;
    }

    public SpendSource SkipSpendSource() => SpendSource.SpeedUpScene;

    public VideoSource SkipVideoSource() => VideoSource.SpeedUpScene;

    /// <summary>Sets that status for every assigned character the player owns.</summary>
    public void SetAssignedCharactersState(CharacterBusyStatus status)
    {
        var roster = CharacterManager.Exists ? CharacterManager.Instance : null;
        foreach (var id in AssignedCharactersIds)
        {
            if (roster?.GetCharacterState(id) != null)
            {
                roster.SetCharacterStatus(id, status);
            }
        }
    }
}
