using Velmor.Engine;

namespace Velmor.Rewards;

/// <summary>The kinds of reward popup heading.</summary>
public enum RewardMessage
{
    Default = 0,
    Milestone = 1,
    MissionCompleted = 2,
    SpecialOrderClaimed = 3,
}

/// <summary>The heading text (a localization key) and picture of one kind of reward popup; made by designers.</summary>
public class RewardMessageData
{
    public RewardMessage RewardMessageId;

    public string Message = string.Empty;

    public Sprite? Image;
}
