using System.Collections;
using System.Globalization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.NarrativeMissions;

/// <summary>
/// The interlude of a new chapter (menu NewChapterScreen 33): the city fades to black, the chapter text of the
/// player's level fades in, holds, fades out, and the city comes back; then the screen closes itself. With the
/// default 2 s values the sequence lasts 2 + 0.4 + 2 + 0.4 + 2 = 6.8 s of game time. Server options of more than 0
/// replace the three durations.
/// </summary>
public class NewChapterScreen : MenuScreen
{
    public const string NEW_CHAPTER_LEVEL_TEXT = "new_chapter_level_[N]_text";
    public const float APPEAR_RATIO = 0.2f;

    public float _newChapterScreenDimming = 2f;
    public float _newChapterScreenLighting = 2f;
    public float _newChapterScreenStill = 2f;
    public Label? _newChapterText;
    public Image? _newChapterBlackScreen;

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.NewChapterScreen;

    public static void ShowNewChapterScreen(Action<NewChapterScreen>? callback)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the new-chapter screen");
            return;
        }

        ui.GetMenuScreenAsync<NewChapterScreen>(MenuScreenType.NewChapterScreen, screen =>
        {
            ui.ShowMenu(screen);
            callback?.Invoke(screen);
        });
    }

    /// <summary>The text key of a level: "new_chapter_level_7_text" for level 7.</summary>
    public static string KeyOf(int level) => NEW_CHAPTER_LEVEL_TEXT.Replace("[N]", level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    protected override void OnWillShow()
    {
        var options = EconomyServices.Current.Options;
        if (options != null)
        {
            _newChapterScreenDimming = options.NewChapterScreenDimming > 0 ? options.NewChapterScreenDimming : _newChapterScreenDimming;
            _newChapterScreenLighting = options.NewChapterScreenLighting > 0 ? options.NewChapterScreenLighting : _newChapterScreenLighting;
            _newChapterScreenStill = options.NewChapterScreenStill > 0 ? options.NewChapterScreenStill : _newChapterScreenStill;
        }

        var key = KeyOf(EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0);
        var text = EconomyServices.Current.Localize(key);

        // Only a missing key empties the label: the localization then answers its marker for this very key (or the
        // key itself). A chapter text may well say "not found".
        var missing = string.Equals(text, string.Format(CultureInfo.InvariantCulture, Velmor.API.Localization.LocalizationService.KEY_NOT_FOUND, key), StringComparison.Ordinal)
            || string.Equals(text, key, StringComparison.Ordinal);
        if (_newChapterText != null)
        {
            _newChapterText.Text = missing ? string.Empty : text;
            _newChapterText.Color = WithAlpha(_newChapterText.Color, 0f);
        }

        if (_newChapterBlackScreen != null)
        {
            _newChapterBlackScreen.Color = WithAlpha(_newChapterBlackScreen.Color, 0f);
        }

        base.OnWillShow();
    }

    protected override void OnShown()
    {
        base.OnShown();
        StartCoroutine(NewChapterSequence());
    }

    private IEnumerator NewChapterSequence()
    {
        yield return FadeImage(_newChapterBlackScreen, _newChapterScreenDimming, 0f, 1f);
        yield return FadeText(_newChapterText, _newChapterScreenStill * APPEAR_RATIO, 0f, 1f);
        yield return new WaitForSeconds(_newChapterScreenStill);
        yield return FadeText(_newChapterText, _newChapterScreenStill * APPEAR_RATIO, 1f, 0f);
        yield return FadeImage(_newChapterBlackScreen, _newChapterScreenLighting, 1f, 0f);
        Close();
    }

    private static IEnumerator FadeImage(Image? image, float duration, float from, float to)
    {
        if (image == null)
        {
            yield break;
        }

        var colour = image.Color;
        foreach (var alpha in Fade(duration, from, to))
        {
            image.Color = WithAlpha(colour, alpha);
            if (alpha == to)
            {
                yield break;
            }

            yield return null;
        }
    }

    private static IEnumerator FadeText(Label? label, float duration, float from, float to)
    {
        if (label == null)
        {
            yield break;
        }

        var colour = label.Color;
        foreach (var alpha in Fade(duration, from, to))
        {
            label.Color = WithAlpha(colour, alpha);
            if (alpha == to)
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>The alpha of each frame of a fade: the first step already advanced by one frame, the last exactly the end.</summary>
    private static IEnumerable<float> Fade(float duration, float from, float to)
    {
        var t = 0f;
        while (true)
        {
            t += duration <= 0f ? 1f : Time.DeltaTime / duration;
            if (t >= 1f)
            {
                yield return to;
                yield break;
            }

            yield return from + ((to - from) * t);
        }
    }

    private static Color WithAlpha(Color colour, float alpha) => new(colour.R, colour.G, colour.B, alpha);

    /// <summary>The template: a black screen and the chapter text over it.</summary>
    public static GameObject Build()
    {
        var root = BaseScreen.CreateRoot("New Chapter Screen");
        var black = root.GameObject.AddComponent<Image>();
        black.Color = new Color(0f, 0f, 0f, 0f);
        var text = EconomyTemplates.Text(root, "Chapter Text", string.Empty, 52f, EconomyTemplates.Ink);
        text.Alignment = TextAnchor.MiddleCenter;
        text.WordWrap = true;
        var screen = root.GameObject.AddComponent<NewChapterScreen>();
        screen._newChapterText = text;
        screen._newChapterBlackScreen = black;
        return root.GameObject;
    }
}
