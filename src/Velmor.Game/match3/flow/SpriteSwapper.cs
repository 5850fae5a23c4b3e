/*
 * Shows one of two sprites on an image, by toggling or by an explicit state, and does nothing when
 * no image is found.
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

/// <summary>Switches an image between an enabled and a disabled picture.</summary>
public class SpriteSwapper : Behaviour
{
    public Sprite? enabledSprite;
    public Sprite? disabledSprite;
    public Image? image;

    /// <summary>
    /// An image assigned beforehand is kept; otherwise the one on the same object is used.
    /// </summary>
    protected override void Awake() => image ??= GetComponent<Image>();

    public void SwapSprite()
    {
        if (image != null)
        {
            // Any sprite other than enabledSprite, even an unrelated one, switches to
            // enabledSprite.
            image.Sprite = image.Sprite == enabledSprite ? disabledSprite : enabledSprite;
        }
    }

    public void SetEnabled(bool enabled)
    {
        if (image != null)
        {
            image.Sprite = enabled ? enabledSprite : disabledSprite;
        }
    }
}
