// Least forms of the HUD widgets and screens that other subsystems own and have not built yet (live
// events, pack offers, the catalogue, the O-meter, special orders, the level-up popup).
// Each does what the HUD needs of it and says so in the log where a real screen would open; the owner replaces it.
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>The HUD's pack-offer buttons.</summary>
public class PackOffersHUD : Behaviour
{
    public int Inits { get; private set; }

    public void Init() => Inits++;
}

/// <summary>A live-event button of the HUD.</summary>
public class EventsButton : Behaviour
{
    public Sprite? Icon { get; private set; }

    public Sprite? Slot { get; private set; }

    public void SetButtonSprites(Sprite? icon, Sprite? slot)
    {
        Icon = icon;
        Slot = slot;
    }
}

/// <summary>The season-pass HUD button; it shows and hides the HUD part it names.</summary>
public class SeasonPassEventsButton : EventsButton
{
    public GameObject? _hudPart;

    public bool PlayingLevelUp { get; private set; }

    public GameObject? HudPart => _hudPart;

    public void Show() => _hudPart?.SetActive(true);

    public void Hide() => _hudPart?.SetActive(false);

    public void PlayLevelUpAnimation() => PlayingLevelUp = true;

    public void StopLevelUpAnimation() => PlayingLevelUp = false;
}
