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

/// <summary>Covers the board while bought extra moves are applied; one instance is kept and shown again.</summary>
public class WaitPopup : PopupScreen
{
    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3WaitPopup;

    public override bool DestroyAfterClose => false;
}
