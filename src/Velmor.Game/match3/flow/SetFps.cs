/*
 * Copies the fps field into the application's target frame rate once, in Start, so a value
 * assigned before then applies and a later change does not.
 */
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

/// <summary>Sets the game's frame rate when it starts.</summary>
public class SetFps : Behaviour
{
    public int fps = 60;

    protected override void Start()
    {
        base.Start();
        Application.TargetFrameRate = fps;
    }
}
