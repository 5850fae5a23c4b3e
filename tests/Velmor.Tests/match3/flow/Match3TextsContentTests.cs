/*
 * Parses the sample localization.json from the content folder and looks up key constants taken
 * straight from the UI classes, so changing a constant without adding its entry to the file fails
 * under that key.
 */
using System.Text.Json;
using Velmor.Match3;
using Velmor.Tests.Data;

namespace Velmor.Tests.Match3;

/// <summary>Every text the level screens, the heads-up display and the popups ask for is in the sample texts, in each language.</summary>
public sealed class Match3TextsContentTests
{
    /// <summary>
    /// Static, so the file is read once and shared by the cases. A missing file or malformed JSON
    /// surfaces as a type initializer error, not as a failed assertion. The element stays readable
    /// only while its JsonDocument is undisposed.
    /// </summary>
    private static readonly JsonElement Texts = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", "localization.json"))).RootElement;

    [Theory]
    [InlineData(ScoreGoalUIElement.POINTS_KEY)]
    [InlineData(NoMovesOrTimePopup.OOM_TITLE_KEY)]
    [InlineData(NoMovesOrTimePopup.OOM_PLAY_ON_KEY)]
    [InlineData(NoMovesOrTimePopup.RETRY_LEVEL_BUTTON)]
    [InlineData(ExitGamePopup.PLAY_ON_KEY)]
    [InlineData(ExitGamePopup.QUIT_ON_KEY)]
    [InlineData(ExitGamePopup.ARE_YOU_SURE_KEY)]
    [InlineData(LoadingScene.LOADING_TEXT_KEY)]
    [InlineData(Match3BaseLevelScreen.LEVEL_KEY)]
    [InlineData(Match3Button.MAX_LEVEL_KEY)]
    [InlineData(Match3CompleteLevelScreen.CONTINUE_KEY)]
    [InlineData(Match3CompleteLevelScreen.EXIT_KEY)]
    [InlineData(Match3CompleteLevelScreen.NEW_KEY)]
    [InlineData(Match3CompleteLevelAnim.COMPLETE_LEVEL_KEY)]
    [InlineData(Match3AnimatedCoinsReward.BOOSTER_REWARD_KEY)]
    [InlineData(Match3ContinueBonus.OOM_MOVES_KEY)]
    [InlineData(Match3EntryScreen.NORMAL_LEVEL_KEY)]
    [InlineData(Match3EntryScreen.HARD_LEVEL_KEY)]
    [InlineData(Match3EntryScreen.SUPER_HARD_LEVEL_KEY)]
    [InlineData(Match3EntryScreen.SELECT_BOOSTER_KEY)]
    [InlineData(Match3EntryScreen.CLAIM_REWARD_KEY)]
    [InlineData(Match3EntryScreen.PLAY_KEY)]
    [InlineData(Match3BuyBoosterScreen.BUY_KEY)]
    [InlineData(Match3BoosterButton.UNLOCK_AT_KEY)]
    public void TheSampleTextsHoldTheKey(string key)
    {
        // The key must sit at the top level of the file, and the match is case-sensitive.
        Assert.True(Texts.TryGetProperty(key, out var entry), $"no text for \"{key}\"");
        foreach (var language in new[] { "en", "fr" })
        {
            // A JSON null or a blank string counts as no text; a number or an object makes
            // GetString throw, so that case fails without this message.
            Assert.True(entry.TryGetProperty(language, out var text) && !string.IsNullOrWhiteSpace(text.GetString()), $"\"{key}\" has no {language} text");
        }
    }
}
