using System.Globalization;
using Velmor.City;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Item;

namespace Velmor.TweenAnimations;

/// <summary>One landing place of flying rewards: the object the icons fly to, the reward kind it takes and its HUD part.</summary>
public class RewardTarget
{
    public GameObject? Target;
    public RewardTargetType Type = RewardTargetType.None;
    public HudElementType HudType = HudElementType.None;
    public int ElementID = -1;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RewardTarget: [Target={0}, Type={1}, HudType={2}]", Target?.Name, Type, HudType);
}

/// <summary>Makes its own interface object a landing place of the reward kind set on it, while it is enabled.</summary>
public class RewardAnimationTarget : Behaviour
{
    public RewardTargetType _rewardTargetType = RewardTargetType.None;
    public int _elementID = -1;
    private RewardTarget? _rewardTarget;

    public RewardTarget GetRewardTarget() => _rewardTarget ??= new RewardTarget { Target = GameObject, Type = _rewardTargetType, ElementID = _elementID };

    public GameObject GetRewardTargetGO() => GameObject;

    public RewardTargetType GetRewardTargetType() => _rewardTargetType;

    public int GetRewardElementID() => _elementID;

    public void SetRewardElementID(int elementID)
    {
        if (elementID == _elementID)
        {
            return;
        }

        var target = GetRewardTarget();
        _elementID = elementID;
        target.ElementID = elementID;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RewardAnimationsManager.Instance?.RegisterRewardAnimationTarget(GetRewardTarget());
    }

    protected override void OnDisable()
    {
        if (_rewardTarget != null && RewardAnimationsManager.IsReady())
        {
            RewardAnimationsManager.Instance?.UnregisterRewardAnimationTarget(_rewardTarget);
        }

        base.OnDisable();
    }
}

/// <summary>Marks the interface rectangle in which reward icons fly.</summary>
public class RewardAnimationContainer : Behaviour
{
    protected override void Awake()
    {
        base.Awake();
        RewardAnimationsManager.Instance?.SetAnimationContainer(GameObject);
    }
}

/// <summary>A reward icon is about to fly to this target; the HUD switches on the parts of its kind.</summary>
public class EventRewardAnimationWillStart : SimpleEvent<RewardTarget>
{
}

/// <summary>
/// A reward icon landed on the HUD part of the key. A consumer that takes it must run the action itself later
/// (the action finishes the landing and grants the reward); when nobody takes it, the landing finishes at once.
/// </summary>
public class EventRewardArrivedAtHUD : ConsumableTargetedEvent<HudElementType, Action>
{
}

/// <summary>A flown reward was granted.</summary>
public class EventRewardAnimationCollected : SimpleEvent<Record>
{
}
