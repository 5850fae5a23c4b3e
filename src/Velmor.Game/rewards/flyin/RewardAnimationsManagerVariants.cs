using System.Numerics;
using Velmor.Core;
using Velmor.Item;

namespace Velmor.TweenAnimations;

/// <summary>
/// The city's fly-in. Each time the city HUD is ready it flies, in this order, the rewards still saved as in
/// flight, the rewards of a won match-3 level (then announces the win), and the collection event's loot boxes.
/// </summary>
public class RewardAnimationsManagerInCity : RewardAnimationsManager
{
    private bool _subscribed;

    protected override void Start()
    {
        base.Start();
        if (!_subscribed)
        {
            _subscribed = true;
            GameEvents.OnGameHudReady += PlayUncompletedRewardsAnimation;
            GameEvents.OnGameHudReady += PlayMatch3RewardsAnimation;
            GameEvents.OnGameHudReady += PlayEventLootBoxRewardAnimation;
        }
    }

    protected override void OnDestroy()
    {
        GameEvents.OnGameHudReady -= PlayUncompletedRewardsAnimation;
        GameEvents.OnGameHudReady -= PlayMatch3RewardsAnimation;
        GameEvents.OnGameHudReady -= PlayEventLootBoxRewardAnimation;
        _subscribed = false;
        base.OnDestroy();
    }

    /// <summary>
    /// Flies the won level's rewards from the screen centre, drops them from the match-3 progress and raises the
    /// level-won event with the current level minus 1. Nothing (and no event) without level rewards. Scheduling
    /// moves each reward into the in-flight list of the same save in the same step, so whichever of the two a
    /// save holds, the rewards are granted once.
    /// </summary>
    public void PlayMatch3RewardsAnimation()
    {
        var match3 = Velmor.Economy.EconomyServices.Current.Save?.Match3Data;
        var rewards = match3?.GetLevelRewards();
        if (match3 == null || rewards == null)
        {
            return;
        }

        var origin = CalculateCenterScreenPosition();
        foreach (var record in RewardFactory.ConvertMatchLevelRewardsToRecords(rewards))
        {
            PlayRecordAnimation(origin, record);
        }

        match3.ResetMatchLevelRewards();
        GameEvents.TriggerOnMatch3LevelWin((match3.Level?.CurrentLevel ?? 1) - 1);
    }

    /// <summary>Flies every loot box the collection event awarded, from the screen centre, then empties that list.</summary>
    public void PlayEventLootBoxRewardAnimation()
    {
        var boxes = Velmor.Economy.EconomyServices.Current.Save?.CollectionEventStatus?.AwardedLootboxes;
        if (boxes == null || boxes.Count == 0)
        {
            return;
        }

        var origin = CalculateCenterScreenPosition();
        foreach (var box in boxes.ToList())
        {
            PlayRecordAnimation(origin, box);
        }

        boxes.Clear();
    }
}

/// <summary>
/// The match-3 scene's fly-in: it flies and grants only currencies, O-meter points, power-ups, boosters, infinite
/// lives and lives; every other reward stays saved as in flight, to fly and be granted in the city.
/// </summary>
public class RewardAnimationsManagerInM3 : RewardAnimationsManager
{
    public static readonly IReadOnlyList<ItemType> AnimatedTypes =
        [ItemType.Currency, ItemType.Points, ItemType.PowerUp, ItemType.Booster, ItemType.InfiniteLife, ItemType.Life];

    private static readonly Action Nothing = () => { };

    protected override void Start()
    {
        base.Start();
        PlayUncompletedRewardsAnimation();
    }

    public static bool IsAnimatedHere(Record record) => record != null && AnimatedTypes.Contains(record.ItemType);

    public override void PlayRecordAnimationWithInfo(Vector3 worldOrigin, Record record, RecordInfo recordInfo)
    {
        if (IsAnimatedHere(record))
        {
            base.PlayRecordAnimationWithInfo(worldOrigin, record, recordInfo);
        }
        else
        {
            KeepForLater(recordInfo);
        }
    }

    public override Action PlayRecordAnimationWithInfoDelayed(Vector3 worldOrigin, Record record, RecordInfo recordInfo)
    {
        if (IsAnimatedHere(record))
        {
            return base.PlayRecordAnimationWithInfoDelayed(worldOrigin, record, recordInfo);
        }

        KeepForLater(recordInfo);
        return Nothing;
    }
}
