using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.SpecialEvents;

/// <summary>The small steps the live events' dashboards and panels share: texts, pictures and their routines.</summary>
internal static class EventScreenParts
{
    /// <summary>Stops a routine of the screen that may be running, and forgets it.</summary>
    internal static void StopRoutine(this Behaviour owner, ref Coroutine? routine)
    {
        if (routine != null)
        {
            owner.StopCoroutine(routine);
            routine = null;
        }
    }

    internal static string Localize(string key) => EconomyServices.Current.Localize(key);

    internal static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>Shows the picture, or hides the image when there is none.</summary>
    internal static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
            image.Enabled = sprite != null;
        }
    }
}
