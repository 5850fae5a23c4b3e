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

/// <summary>Texts of the match-3 popups: the localized text of a key, or the English text while no table has it.</summary>
public static class Match3Texts
{
    public static string Get(string key, string english)
    {
        var service = LocalizationService.Instance;
        if (!service.IsReady)
        {
            return english;
        }

        var text = service.InternalLocalizeString(key, false);
        return string.IsNullOrEmpty(text) || text == key ? english : text;
    }
}
