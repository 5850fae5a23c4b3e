/*
 * Checks the loot-box widget in two ways: its static lookups from card count to bone and animation
 * name, and a live instance run on a test engine. The constructor starts the engine and adds the
 * widget to a 400 by 440 rect on a canvas, so a test case begins with a fresh one. The live tests
 * hand it a skeleton entry through Init, then change its state or release it, and read back the
 * animation name, card positions or usage count.
 */
using System.Numerics;
using Velmor.Assets;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Rewards;
using Velmor.Tests.Data;
using State = Velmor.Rewards.LootBoxUIElement.LootboxAnimationState;

namespace Velmor.Tests.Rewards.LootBoxes;

public sealed class LootBoxUIElementTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up when the canvas is
    /// created.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();
    private readonly LogCapture log = new();
    private readonly LootBoxUIElement widget;

    public LootBoxUIElementTests()
    {
        var canvas = Canvas.Create("Canvas");
        var rect = RectTransform.Create("Box", canvas.RectTransform);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(400f, 440f);
        widget = rect.GameObject.AddComponent<LootBoxUIElement>();
        engine.Step();
    }

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    private static SpineSkeletonEntry SampleBox() => SpineSkeletonLoader.Shared.LoadSkeleton("loot_box", SkeletonType.UI)!;

    /// <summary>
    /// Bones and rewards are numbered from 1. Two cards skip the middle, so reward 2 of 2 maps to
    /// bone 3; a reward number outside 1 to the count gives null.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Card_Placeholder_2")]
    [InlineData(2, 1, "Card_Placeholder_1")]
    [InlineData(2, 2, "Card_Placeholder_3")]
    [InlineData(3, 1, "Card_Placeholder_1")]
    [InlineData(3, 2, "Card_Placeholder_2")]
    [InlineData(3, 3, "Card_Placeholder_3")]
    [InlineData(3, 4, null)]
    [InlineData(1, 0, null)]
    public void OneCardSitsInTheMiddleAndTwoAtTheOuterAnchors(int rewards, int reward, string? bone) =>
        Assert.Equal(bone, LootBoxUIElement.RewardBoneName(reward, rewards));

    /// <summary>
    /// Opening and opened names hold the count to 1 to 3: 5 rewards open as three cards and 0 rests
    /// as one.
    /// </summary>
    [Theory]
    [InlineData(State.IDLE, 2, "idle")]
    [InlineData(State.OPEN, 1, "opening_1_card")]
    [InlineData(State.OPEN, 2, "opening_2_cards")]
    [InlineData(State.OPEN, 5, "opening_3_cards")]
    [InlineData(State.STATIC, 3, "opened_3_cards")]
    [InlineData(State.STATIC, 0, "opened_1_card")]
    public void EachStatePlaysTheAnimationOfItsCardCount(State state, int rewards, string animation) =>
        Assert.Equal(animation, LootBoxUIElement.AnimationName(state, rewards));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OnceOpenTheCardsStandOnTheirBonesSideBySideAboveTheBox(int rewards)
    {
        var ended = 0;
        widget.OnOpenAnimationEnd += () => ended++;
        widget.Init(SampleBox(), rewards);
        widget.SetAnimationState(State.OPEN);
        // The limit of 300 makes an opening that never ends fail here instead of hanging.
        Assert.True(engine.StepUntil(() => ended == 1, 300));
        engine.Step();

        Assert.StartsWith("opened_", widget.CurrentAnimationName, StringComparison.Ordinal);
        var centre = widget.Transform.Position;
        var cards = Enumerable.Range(1, rewards).Select(widget.GetRewardBoneWorldPosition).ToArray();
        Assert.All(cards, c => Assert.True(c.Y > centre.Y - 200f));
        Assert.Equal(cards.Select(c => c.X).Order(), cards.Select(c => c.X));
        // The sorted check above would pass for cards on the same spot, so distinct rounded X
        // values are required too.
        Assert.Equal(rewards, cards.Select(c => MathF.Round(c.X)).Distinct().Count());
        // The cards are spread evenly about the middle of the box.
        Assert.Equal(centre.X, cards.Average(c => c.X), 0);
        // Reward 4 is past the largest count tested and has no bone, so the widget's own position
        // is expected.
        Assert.Equal(widget.Transform.Position, widget.GetRewardBoneWorldPosition(4));
    }

    [Fact]
    public void WithoutASkeletonTheWidgetIsEmptyAndTheOpeningEndsAtOnce()
    {
        var ended = 0;
        widget.OnOpenAnimationEnd += () => ended++;
        widget.Init(SampleBox(), 1);
        widget.Release();

        // No engine step follows, so the end event has to be raised inside this call.
        widget.SetAnimationState(State.OPEN);

        Assert.Equal(1, ended);
        Assert.Null(widget.Graphic);
        Assert.Equal(Vector3.Zero, widget.GetRewardBoneWorldPosition(1));
    }

    [Fact]
    public void TheSkeletonIsTakenOnceAndLetGoOnRelease()
    {
        var entry = SampleBox();
        // The entry comes from the shared loader and may already be in use, so counts are compared
        // with this starting value.
        var before = entry.UsageCount;
        widget.Init(entry, 2);
        // Setting the entry it already holds must not count as a second use.
        widget.SetSkeleton(entry);
        Assert.Equal(before + 1, entry.UsageCount);

        widget.SpeedUpAnimation(3f);
        Assert.Equal(3f, widget.Graphic!.TimeScale);
        widget.Release();

        Assert.Equal(before, entry.UsageCount);
    }
}
