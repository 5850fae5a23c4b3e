/*
 * Passes sound names to the audio manager's effects player, to play once, loop or stop; when the
 * manager or its player is absent, the null-conditional chain makes the call do nothing instead of
 * throwing.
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

/// <summary>Sound effects by name, for interface events to call.</summary>
public class PlaySound : Behaviour
{
    public void Play(string name) => AudioManager.Instance?.SFXPlayer?.PlaySound(name, false);

    public void PlayLooped(string name) => AudioManager.Instance?.SFXPlayer?.PlaySound(name, true);

    public void Stop(string name) => AudioManager.Instance?.SFXPlayer?.StopSound(name);
}
