/*
 * Fills a fixed row of reward displays from a moment's rewards, matched by position, for a given
 * chance. UpdateRewards walks the displays and passes each reward to UpdateRewardSlot, which
 * chooses between a scaled amount and a chance bar.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.Moments;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>What the moment can give at the current chance: scaled amounts for currencies, points and experience, a chance bar for the rest.</summary>
public class MomentRewardsPanel : Behaviour
{
    public RewardPercentageDisplay[] _rewardDisplays = [];

    public void UpdateRewards(int chances, List<Record> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        for (var i = 0; i < _rewardDisplays.Length; i++)
        {
            var display = _rewardDisplays[i];
            if (display == null)
            {
                continue;
            }

            if (i < rewards.Count && rewards[i] != null)
            {
                UpdateRewardSlot(display, rewards[i], chances);
            }
            else
            {
                // Displays without a reward are switched off, so nothing remains from a moment
                // that had more rewards.
                display.Disable();
            }
        }

        if (rewards.Count > _rewardDisplays.Length)
        {
            Logger.LogWarning("The moment screen shows " + _rewardDisplays.Length + " of the " + rewards.Count + " rewards of its moment");
        }
    }

    public static void UpdateRewardSlot(RewardPercentageDisplay rewardDisplay, Record record, int chance)
    {
        ArgumentNullException.ThrowIfNull(rewardDisplay);
        ArgumentNullException.ThrowIfNull(record);
        if (record is CurrencyRecord or PointsRecord or ExperienceRecord)
        {
            // Uses the same rounding as MomentManager.CalculateRewards does for amounts of 2 or
            // more, so the two must change together. At 50 percent, 5 gives 2.5 and shows 2, while
            // 7 gives 3.5 and shows 4.
            rewardDisplay.Setup(record.GetThumbnailSprite(), ScaledAmount(record.Amount, chance).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            // These rewards are won whole or not at all, so the chance is shown instead of an
            // amount: 45 becomes the text 45% and a bar value of 0.45.
            rewardDisplay.SetupBar(record.GetThumbnailSprite(), string.Format(CultureInfo.InvariantCulture, "{0}%", chance), chance / 100f);
        }
    }

    /// <summary>What collection gives of an amount at the chance: capped at the whole, rounded with halves to even.</summary>
    public static int ScaledAmount(int amount, int chance) => (int)System.Math.Round(System.Math.Clamp(chance / 100.0, 0.0, 1.0) * amount, MidpointRounding.ToEven);
}
