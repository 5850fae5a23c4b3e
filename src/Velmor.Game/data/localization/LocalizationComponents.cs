using System.Collections;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.API.Localization;

/// <summary>
/// Translates the texts of its scene object and all its children once the localization service is ready: each
/// text is taken as a text id, and a text that is no id stays as it was.
/// </summary>
public sealed class Localize : Behaviour
{
    /// <summary>Seconds of real time between two checks while the service is not ready.</summary>
    public const float INTERVAL = 0.5f;

    protected override void Start() => StartCoroutine(LocalizeWhenReady());

    private IEnumerator LocalizeWhenReady()
    {
        while (!LocalizationService.Instance.IsReady)
        {
            yield return new WaitForSecondsRealtime(INTERVAL);
        }

        LocalizationService.Instance.LocalizeSceneObject(GameObject);
    }
}

/// <summary>A button with a localized label, a one-shot click action and a replaceable background picture.</summary>
public sealed class LocalizedButton : Behaviour
{
    /// <summary>The label, bound in the scene.</summary>
    public Label? _buttonText;

    /// <summary>The background picture, bound in the scene; optional.</summary>
    public Image? _buttonBackground;

    private Button? _button;

    private Button? ButtonComponent => _button ??= GetComponent<Button>();

    /// <summary>Replaces every click listener by one that, on a click, removes them all again and then runs the action.</summary>
    public void SetButtonBehaviour(Action? action)
    {
        var button = ButtonComponent;
        if (button == null)
        {
            Logger.LogError("LocalizedButton on " + Name + " has no button");
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            button.OnClick.RemoveAllListeners();
            action?.Invoke();
        });
    }

    /// <summary>Sets the label to the localized text of the key (the marker text when the key is unknown).</summary>
    public void LocalizeText(string localizationKey)
    {
        if (_buttonText != null)
        {
            _buttonText.Text = LocalizationService.Instance.InternalLocalizeString(localizationKey, true);
        }
    }

    /// <summary>Shows the picture in the background; without a bound background the button's own image is used.</summary>
    public void SetButtonImage(Sprite? sprite)
    {
        _buttonBackground ??= ButtonComponent?.TargetGraphic as Image ?? GetComponent<Image>();
        if (_buttonBackground != null)
        {
            _buttonBackground.Sprite = sprite;
        }
    }
}
