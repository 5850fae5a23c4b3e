using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>The screens of the factories, the fortune teller, the movie building, the activity buildings and the daily bonus.</summary>
public static class ActivityScreens
{
    public static void Register(UIScreensTable table, Sprite? rounded)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.AddMenu(MenuScreenType.Factory, () => CraftingTemplates.BuildFactoryScreen(rounded))
            .AddMenu(MenuScreenType.FortuneTeller, () => FortuneTellerTemplate.Build(rounded))
            .AddMenu(MenuScreenType.Movie, () => MovieScreen.Build(rounded))
            .AddMenu(MenuScreenType.Moment, () => MomentScreenTemplate.Build(rounded))
            .AddPopup(PopupScreenType.DailyBonus, () => Velmor.Rewards.DailyBonusScreen.Build(rounded));
    }
}
