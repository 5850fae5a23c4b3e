/*
 * Runs the in-level settings popup, with sound and music toggles and a way out of the level. The
 * static show method asks the match-3 UI manager for the popup, then has it move under the HUD and
 * take over the HUD's settings button. Start wires the buttons and fixes the exit button's look,
 * while Update watches for Escape and outside taps. Closing goes through Close, which hands the
 * settings button back before the base class shuts the popup, so code that dismisses it should
 * call Close too.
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

/// <summary>Sound, music and exit during play. The HUD's settings button is lent to it so it stays above the popup.</summary>
public class InGameSettingsPopup : PopupScreen
{
    public static readonly Color OnColor = Color.White;
    public static readonly Color OffColor = new(0.45f, 0.45f, 0.45f, 1f);

    public Image? soundIcon;
    public Image? musicIcon;
    public AnimatedButton? soundButton;
    public AnimatedButton? musicButton;
    public AnimatedButton? exitButton;

    /// <summary>Close the popup like the settings button does: its own close button and the dimmed area around it.</summary>
    public AnimatedButton? closeButton;
    public RectTransform? panel;

    /// <summary>The look the exit button's images take while exits are switched off (its colour tints them; they also draw grey).</summary>
    public Material? disableMaterial;
    public RectTransform? _settingsButtonParent;
    public Image? exitButtonContainerImage;
    public Image? musicButtonContainerImage;
    public Image? soundButtonContainerImage;
    /// <summary>
    /// Where the settings button hung before it was borrowed; null means there is nothing to give
    /// back, which Close relies on.
    /// </summary>
    public Transform? _originalSttingsButtonParent;

    // The exit button's images as they were before the disabled look.
    private readonly Dictionary<Image, Color> exitColors = new();

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.M3SettingsPopup;

    /// <summary>The exit button can be used (a tutorial may switch exits off).</summary>
    public bool ExitEnabled => exitButton?.interactable == true;

    public static void ShowInGameSettingsPopup()
    {
        var manager = Match3UIManager.Instance;
        if (manager == null)
        {
            Logger.LogError("The settings cannot be shown: the scene has no match-3 UI manager");
            return;
        }

        // The popup arrives through a callback, so nothing after this call may assume it exists
        // yet. Borrowing follows ShowPopup, so the parent and stretch set there override any
        // placement ShowPopup made.
        manager.GetPopupScreenAsync<InGameSettingsPopup>(PopupScreenType.M3SettingsPopup, popup =>
        {
            manager.ShowPopup(popup);
            popup.BorrowSettingsButton(manager);
        });
    }

    private void BorrowSettingsButton(Match3UIManager manager)
    {
        var hud = manager.M3GameHUD;
        if (hud != null)
        {
            // Local values are kept on the move, then stretch and unit scale fit the popup to the
            // HUD. This comes before the button is moved, because the button keeps its world
            // position and must be measured against the final layout.
            Transform.SetParent(hud.Transform, worldPositionStays: false);
            RectTransform.Stretch();
            Transform.LocalScale = Vector3.One;
        }

        var button = manager.GetSettingsButton();
        // The parent comparison keeps a second call from recording the popup's own holder as the
        // original parent, after which Close could no longer return the button to the HUD.
        if (button != null && _settingsButtonParent != null && button.Transform.Parent != _settingsButtonParent.Transform)
        {
            _originalSttingsButtonParent = button.Transform.Parent;
            button.Transform.SetParent(_settingsButtonParent.Transform, worldPositionStays: true);
        }

        // The three buttons wear the settings button's picture.
        var sprite = button?.GetComponent<Image>()?.Sprite;
        // Without a settings button, an Image on it or a sprite, the three containers keep the
        // pictures they already have.
        if (sprite != null)
        {
            foreach (var container in new[] { exitButtonContainerImage, musicButtonContainerImage, soundButtonContainerImage })
            {
                if (container != null)
                {
                    container.Sprite = sprite;
                }
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        RefreshIcons();
        soundButton?.onClick.AddListener(OnSoundPressed);
        musicButton?.onClick.AddListener(OnMusicPressed);
        exitButton?.onClick.AddListener(OnExitPressed);
        closeButton?.onClick.AddListener(Close);
        if (exitButton != null)
        {
            // CanExit is read here only once for the look, so a later change does not restyle the
            // button; OnExitPressed checks it again when pressed.
            exitButton.interactable = GameScene.CanExit;
            // Passing true includes images on inactive children, so one switched on later already
            // has the right look.
            foreach (var image in exitButton.GameObject.GetComponentsInChildren<Image>(true))
            {
                SetDisabledLook(image, !GameScene.CanExit);
            }
        }
    }

    protected override void Update()
    {
        base.Update();

        // Once it is fully open, Escape and a tap beside the panel close it (the settings button there closes it too).
        if (TransitionStatus != UITransitionStatus.Showing)
        {
            return;
        }

        // The null check on panel must stay ahead of the tap test, which dereferences it
        // unchecked. Without a panel, only Escape closes the popup from here.
        if (Input.GetKeyDown(Key.Escape) || (Input.GetMouseButtonDown(0) && panel != null && !TappedOnPanelOrSettingsButton()))
        {
            Close();
        }
    }

    /// <summary>
    /// The settings button counts as inside although it may lie beyond the panel, since its own
    /// click already closes the popup and the same tap should not be handled twice.
    /// </summary>
    private bool TappedOnPanelOrSettingsButton()
    {
        var point = Input.MousePosition;
        var at = new Vector2(point.X, point.Y);
        var button = Match3UIManager.Instance?.GetSettingsButton();
        return RectTransformUtility.RectangleContainsScreenPoint(panel!, at)
            || (button != null && RectTransform.Of(button) is { } settings && RectTransformUtility.RectangleContainsScreenPoint(settings, at));
    }

    private void SetDisabledLook(Image image, bool disabled)
    {
        image.Greyscale = disabled;
        if (disabled)
        {
            // TryAdd stores the untinted colour and lets the tint through only once per image. A
            // channel of 1 under a 0.5 tint becomes 0.5; a repeated call would otherwise make it
            // 0.25 and lose the colour to restore.
            if (disableMaterial != null && exitColors.TryAdd(image, image.Color))
            {
                image.Color = image.Color * disableMaterial.Color;
            }
        }
        else if (exitColors.Remove(image, out var color))
        {
            image.Color = color;
        }
    }

    /// <summary>
    /// Colours come from LocalSettings rather than the audio players, so call this after any change
    /// to those settings.
    /// </summary>
    public void RefreshIcons()
    {
        if (soundIcon != null)
        {
            soundIcon.Color = LocalSettings.UseSfx ? OnColor : OffColor;
        }

        if (musicIcon != null)
        {
            musicIcon.Color = LocalSettings.UseMusic ? OnColor : OffColor;
        }
    }

    public void OnSoundPressed()
    {
        var player = AudioManager.Instance?.SFXPlayer;
        if (player != null)
        {
            player.ToggleSound();
        }
        else
        {
            // With no audio player in the scene the stored setting is flipped directly, so the
            // toggle still works.
            LocalSettings.UseSfx = !LocalSettings.UseSfx;
        }

        RefreshIcons();
    }

    public void OnMusicPressed()
    {
        var player = AudioManager.Instance?.MusicPlayer;
        if (player != null)
        {
            player.ToggleMusic();
        }
        else
        {
            LocalSettings.UseMusic = !LocalSettings.UseMusic;
        }

        RefreshIcons();
    }

    public void OnExitPressed()
    {
        if (!GameScene.CanExit)
        {
            return;
        }

        // Settings close first, returning the borrowed button to the HUD before the exit popup is
        // requested. If there is no scene or level, the press just closes the settings.
        Close();
        var scene = GameScene.LastInstance;
        if (scene?.level != null)
        {
            ExitGamePopup.ShowExitGamePopup(scene.level, scene);
        }
    }

    public override void Close()
    {
        var button = Match3UIManager.Instance?.GetSettingsButton();
        // The button is returned only while it still hangs in this popup's holder, so one that was
        // moved elsewhere is left there. Clearing the stored parent makes a second Close skip this
        // step.
        if (button != null && _originalSttingsButtonParent != null && _settingsButtonParent != null && button.Transform.Parent == _settingsButtonParent.Transform)
        {
            button.Transform.SetParent(_originalSttingsButtonParent, worldPositionStays: true);
            _originalSttingsButtonParent = null;
        }

        base.Close();
    }
}
