using System.Text.Json;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Tests.City.Hud;
using Velmor.Tests.Data;
using Velmor.Tutorials;
using Velmor.UI;

namespace Velmor.Tests.Tutorials;

/// <summary>The explanation card: three steps filled from the catalogue's card of its type, and the sample cards.</summary>
public sealed class ExplanationCardTests : IDisposable
{
    private readonly HudWorld world = new();

    public void Dispose() => world.Dispose();

    private ExplanationCard Open(ExplanationType type, Action? onClosed)
    {
        ExplanationCard.ShowExplanationCardPopup(type, onClosed);
        ExplanationCard? card = null;
        Assert.True(world.Engine.StepUntil(() => (card = GameObject.FindFirstObjectByType<ExplanationCard>()) is { IsOpen: true }, 20), "the card did not open");
        return card!;
    }

    [Theory]
    [InlineData(ExplanationType.Gallery)]
    [InlineData(ExplanationType.Repair)]
    [InlineData(ExplanationType.SeasonPassEvent)]
    public void TheCardShowsTheThreeStepsOfItsTypeAndItsCloseActionRunsOnce(ExplanationType type)
    {
        for (var n = 1; n <= ExplanationCard.STEPS; n++)
        {
            world.Economy.Texts["card_" + type + "_" + n] = "Step " + n + " of " + type;
        }

        var closed = 0;
        var card = Open(type, () => closed++);

        var pictures = HudArt.ExplanationSteps(type);
        for (var i = 0; i < ExplanationCard.STEPS; i++)
        {
            Assert.Same(pictures[i], card._stepImages[i]!.Sprite);
            Assert.Equal("Step " + (i + 1) + " of " + type, card._descriptionTexts[i]!.Text);
        }

        card.Close();
        world.Settle();
        Assert.Equal(1, closed);
        Assert.False(card.IsOpen);
    }

    [Fact]
    public void ACardWithoutDataOpensNothingAndGoesOnAtOnceAndAWrongCardKeepsNoCloseAction()
    {
        var wrong = HudWorld.Card(ExplanationType.Xp);
        wrong.StepSprites.RemoveAt(2);
        world.Catalogue.SetTutorials([wrong]);
        var closed = 0;

        ExplanationCard.ShowExplanationCardPopup(ExplanationType.Gallery, () => closed++);
        world.Settle();
        Assert.Contains(world.Log.Errors, e => e.Contains("No data found for Gallery", StringComparison.Ordinal));
        Assert.Null(GameObject.FindFirstObjectByType<ExplanationCard>());
        Assert.Equal(1, closed);

        // Two pictures for three steps: nothing is filled from it, and its close action is not kept.
        var card = Open(ExplanationType.Xp, () => closed++);
        Assert.All(card._stepImages, i => Assert.Null(i!.Sprite));
        card.Close();
        world.Settle();
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// A close action that opens a card again (two help steps of a mission in a row): the reused card shows the
    /// second card on top, the screens know it as the current popup, and closing it runs the second action.
    /// </summary>
    [Fact]
    public void ACardOpenedByTheCloseActionOfTheCardBeforeStaysOpenAndClosesWithItsOwnAction()
    {
        var second = 0;
        var card = Open(ExplanationType.Desires, () => ExplanationCard.ShowExplanationCardPopup(ExplanationType.Xp, () => second++));

        card.Close();
        world.Settle();
        Assert.True(card.IsOpen, "the second card was hidden as soon as it opened");
        Assert.Equal(ExplanationType.Xp, card.Type);
        Assert.Same(card, world.Manager.CurrentPopup);
        Assert.Same(HudArt.ExplanationSteps(ExplanationType.Xp)[0], card._stepImages[0]!.Sprite);

        card.Close();
        world.Settle();
        Assert.Equal(1, second);
        Assert.False(card.IsOpen);
        Assert.Null(world.Manager.CurrentPopup);
    }

    /// <summary>
    /// Every card the city can open (the HUD's feature buttons, a broken building, the feature screens) is in the
    /// packaged catalogue with three steps whose texts the sample localization holds in English and French.
    /// </summary>
    [Fact]
    public void ThePackagedCatalogueHasACardOfEveryTypeWithItsThreeTextsInTheSampleLocalization()
    {
        var asset = JsonSerializer.Deserialize<BalanceDataAsset>(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "Resources", "BalanceData_Local.json")))!;
        using var texts = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFixture.ContentFolder, "data", "localization.json")));
        foreach (var type in Enum.GetValues<ExplanationType>().Where(t => t != ExplanationType.None))
        {
            var card = Assert.Single(asset.ExplanationCards, c => c.ExplanationType == type);
            Assert.Equal(ExplanationCard.STEPS, card.StepKeyText.Count);
            Assert.Equal(ExplanationCard.STEPS, HudArt.ExplanationSteps(type).Length);
            foreach (var key in card.StepKeyText)
            {
                Assert.True(texts.RootElement.TryGetProperty(key, out var text), "no text for " + key);
                Assert.False(string.IsNullOrWhiteSpace(text.GetProperty("en").GetString()), key + " has no English text");
                Assert.False(string.IsNullOrWhiteSpace(text.GetProperty("fr").GetString()), key + " has no French text");
            }
        }
    }
}
