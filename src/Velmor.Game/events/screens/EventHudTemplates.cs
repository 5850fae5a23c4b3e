/*
 * Builds two HUD pieces in code under a part the caller supplies: a square button at the left and
 * an experience bar across the remaining width. Both methods lay out rectangles and images first,
 * then add the behaviour and hand it the references it works on. From there the button opens its
 * dashboard on a press, and the bar follows the pass's experience events. The bar holds
 * placeholder values until its Init or an experience event refreshes it.
 */
using System.Numerics;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.SpecialEvents;

/// <summary>The live events' HUD pieces as the city HUD lays them out: the event buttons and the pass's experience bar.</summary>
public static class EventHudTemplates
{
    public static readonly Color BarFill = Color.FromRgba(255, 200, 60);

    /// <summary>An event button over the left of a HUD part: its slot picture with the event's icon on it.</summary>
    public static T EventButton<T>(RectTransform part, Sprite icon, HudElementType type)
        where T : EventsButton, new()
    {
        var area = RectTransform.Create("Event Button", part);
        // An 80 by 80 square, centred vertically and 8 units in from the left. It ends at 88, and
        // ExperienceBar starts at 96 to clear it.
        EconomyTemplates.Place(area, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, -40f), new Vector2(88f, 40f));
        var slot = area.GameObject.AddComponent<Image>();
        slot.Color = Color.White;
        slot.PreserveAspect = true;
        var iconRect = RectTransform.Create("Icon", area);
        EconomyTemplates.Place(iconRect, Vector2.Zero, Vector2.One, new Vector2(6f), new Vector2(-6f));
        var iconImage = iconRect.GameObject.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;

        // The whole part takes the press.
        part.GameObject.AddComponent<Button>();
        var button = part.GameObject.AddComponent<T>();
        button._hudElementType = type;
        button._icon = iconImage;
        button._slot = slot;
        slot.Enabled = false;
        // Only the season pass button gets a clip. It sits on the area, so slot and icon swell
        // together while the rest of the part keeps its size, and it loops until
        // StopLevelUpAnimation ends it.
        if (button is SeasonPassEventsButton season)
        {
            var clip = area.GameObject.AddComponent<EventClip>();
            clip.Kind = EventClipKind.Pulse;
            clip.Length = 0.8f;
            clip.Loop = true;
            season._levelUpAnimation = clip;
        }

        return button;
    }

    /// <summary>The pass's level star, bar and amount beside the button; the star is where pass experience lands.</summary>
    public static SeasonPassEventExperienceBar ExperienceBar(RectTransform part, Sprite star, out RectTransform? target)
    {
        var root = RectTransform.Create("Experience Bar", part);
        EconomyTemplates.Place(root, Vector2.Zero, Vector2.One, new Vector2(96f, 0f), new Vector2(-8f, 0f));
        var glow = EconomyTemplates.Box(root, "Glow", null, Color.FromRgba(255, 220, 90, 110), Vector2.Zero, Vector2.One, new Vector2(-4f), new Vector2(4f));
        glow.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // Hidden until a level-up, when the bar component shows it for GLOW_SECONDS.
        glow.GameObject.SetActive(false);
        var icon = RectTransform.Create("Xp Icon", root);
        EconomyTemplates.Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, -30f), new Vector2(60f, 30f));
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.Sprite = star;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var level = EconomyTemplates.Text(icon, "Level", "0", 24f, Color.FromRgba(60, 40, 0));
        level.Alignment = TextAnchor.MiddleCenter;
        // The left inset of 68 is the 60-wide icon plus a gap of 8; the amount text uses the same
        // inset to line up with the bar.
        var bar = CityScreenParts.Bar(root, new Vector2(68f, 14f), new Vector2(0f, 32f), BarFill);
        var amount = EconomyTemplates.Text(root, "Amount", string.Empty, 20f, EconomyTemplates.Ink);
        EconomyTemplates.Place(amount.RectTransform, Vector2.Zero, Vector2.One, new Vector2(68f, 36f), new Vector2(0f, -4f));
        amount.Alignment = TextAnchor.MiddleCenter;
        // The clip scales the icon, so the level number, its child, swells with it. Loop stays
        // off, so a level-up gives a single swell of 0.6 seconds.
        var clip = icon.GameObject.AddComponent<EventClip>();
        clip.Kind = EventClipKind.Pulse;
        clip.Length = 0.6f;
        var component = root.GameObject.AddComponent<SeasonPassEventExperienceBar>();
        component._xpIcon = iconImage;
        component.XpBar = bar;
        component._amountText = amount;
        component._levelText = level;
        component._iconAnimation = clip;
        component._glow = glow.GameObject;
        target = icon;
        return component;
    }
}
