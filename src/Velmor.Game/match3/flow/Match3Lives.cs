using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Analytics;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// The lives as the out-of-moves popup reads them: the lives held, the infinite-life units, and the life the running
/// attempt holds (the save's flag), from the player's save.
/// </summary>
public static class Match3Lives
{
    public static (int lives, int infinite, int toConsume) Read()
    {
        if (Velmor.SDK.GameServices.Current.Match3Lives is { } source)
        {
            return source();
        }

        var data = Profile.ReadyData();
        if (data == null)
        {
            return (0, 0, 0);
        }

        return (data.LivesData.CurrentLives, data.LivesData.InfiniteLives, data.Match3Data?.LifeConsumed == true ? 1 : 0);
    }

}
