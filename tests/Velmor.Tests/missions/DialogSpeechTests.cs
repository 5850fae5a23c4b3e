/*
 * Tests the speech bubble and its portraits, built from StoryTemplates under a canvas. The first
 * class hands DialogSpeech a line through Setup, steps the engine until the writing starts, then
 * taps and checks text, callbacks and animator flags. The second class works directly on the
 * bubble's left side and its two portraits, with element records and sprites that it registers
 * itself. Both constructors start an engine and put their data in place before the bubble is
 * built, and Dispose ends that engine after the test.
 */
using Velmor.API.Element;
using Velmor.API.Narratives;
using Velmor.Assets;
using Velmor.Characters;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.NarrativeMissions;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Tests.Missions;

/// <summary>The speech bubble from its template, under a canvas, with the player named "Ann" and two characters in the catalogue.</summary>
public sealed class DialogSpeechTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly DialogSpeech speech;
    private readonly Label label;

    public DialogSpeechTests()
    {
        var catalogue = new BalanceData();
        // Registered before the bubble is built. The two characters are added to the same object
        // afterwards, and the name labels checked below show their names.
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, catalogue);
        catalogue.AddCharacterData(new CharacterData { Id = 6001, Name = "Mira" });
        catalogue.AddCharacterData(new CharacterData { Id = 6002, Name = "Tomas" });
        Profile.Instance!.Data.ProfileName = "Ann";
        var canvas = Canvas.Create("Canvas", 0, 0f);
        speech = StoryTemplates.BuildSpeech(canvas.RectTransform, "Speech");
        label = speech.text!.Label!;
        engine.Step();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Left animation "talk" and right animation "idle" stay the same whoever speaks, so in tests
    /// of narrative lines only the talking character's id can change the side.
    /// </summary>
    private static DialogData Line(string speech, int talking = 6001) => new()
    {
        Speech = speech,
        TalkingCharacter = talking,
        LeftCharacterId = 6001,
        LeftCharacterAnim = "talk",
        RightCharacterId = 6002,
        RightCharacterAnim = "idle",
    };

    /// <summary>Runs the bubble's "NewSpeech" animation until the writing has started.</summary>
    private void RunIntoWriting()
    {
        // A completed line ends the wait too, because a very short text may start and finish
        // within one step and never be seen as writing.
        Assert.True(engine.StepUntil(() => speech.IsWriting || speech.SpeechCompleted, 60), "the bubble never started writing");
    }

    [Fact]
    public void NameTagsBecomeTheProfileNameInTheNameStyleAndOtherTextsStayAsTheyAre()
    {
        Assert.Equal("Hi <style=Name>Ann</style>, I am Mira. Bye <style=Name>Ann</style>!", DialogSpeech.ReplaceNameTags("Hi #NAME, I am Mira. Bye #NAME!"));
        Assert.Equal("No tags here.", DialogSpeech.ReplaceNameTags("No tags here."));
        // A null text becomes an empty one, so callers need no null check before they pass the
        // result on.
        Assert.Equal(string.Empty, DialogSpeech.ReplaceNameTags(null));

        speech.Setup(Line("Hello #NAME!"), null, null);
        RunIntoWriting();
        // ParsedText is the text without its markup, so the style tags around the name are gone
        // here.
        Assert.Equal("Hello Ann!", label.ParsedText);
    }

    [Fact]
    public void APlayersNameCannotOpenATag()
    {
        // The name brings its own closing noparse tag, which would end a plain noparse block
        // around it early. The shown text must still hold each character of the name as typed.
        Profile.Instance!.Data.ProfileName = "<b>Bob</noparse><color=red>";
        speech.Setup(Line("Hi #NAME"), null, null);
        RunIntoWriting();
        speech.OnCompleteDialogButtonPressed();
        Assert.Equal("Hi <b>Bob</noparse><color=red>", label.ParsedText);
    }

    [Fact]
    public void NewSpeechCleansFirstThenWritesTheWaitingText()
    {
        speech.Setup(Line("First line"), null, null);
        RunIntoWriting();
        speech.OnCompleteDialogButtonPressed();
        Assert.Equal("First line", label.Text);

        // The next line waits for the animation's two events: the bubble empties, then the text starts.
        speech.Setup(Line("Second line"), null, null);
        Assert.Equal("First line", label.Text);
        // Setup only parks the text in NextSpeech; the label keeps the old line until the engine
        // steps.
        Assert.Equal("Second line", speech.NextSpeech);
        engine.Step();
        Assert.Equal(string.Empty, label.Text);
        RunIntoWriting();
        Assert.Equal("Second line", label.Text);
        // The waiting text is handed over once, so NextSpeech is empty as soon as the label has
        // it.
        Assert.Equal(string.Empty, speech.NextSpeech);
    }

    [Fact]
    public void WithoutATapActionATapWhileWritingCompletesAndTheTapAreaGoes()
    {
        var completed = 0;
        speech.Setup(Line("A long line that takes a while to write"), () => completed++, null);
        RunIntoWriting();
        Assert.True(speech._completeDialogButton!.ActiveSelf);

        // The tap finishes the line within the call itself: no engine step runs before the
        // callback count and the label are checked.
        speech.OnCompleteDialogButtonPressed();
        Assert.False(speech.IsWriting);
        Assert.Equal(1, completed);
        Assert.True(speech.SpeechCompleted);
        Assert.Equal(-1, label.MaxVisibleCharacters);
        Assert.False(speech._completeDialogButton.ActiveSelf);

        // The line is already complete, so another tap must not run the completion callback again.
        speech.OnCompleteDialogButtonPressed();
        Assert.Equal(1, completed);
    }

    [Fact]
    public void WithATapActionTheFirstTapCompletesAndTheNextRunsTheActionOnce()
    {
        var taps = 0;
        var completed = 0;
        speech.Setup(new DialogStep { Text = "Tap me when you have read this", LeftCharacterId = 6001 }, () => completed++, () => taps++);
        RunIntoWriting();

        // This tap only finishes the text. The tap area stays active, since the tap action is
        // still waiting for a second tap.
        speech.OnCompleteDialogButtonPressed();
        Assert.Equal(1, completed);
        Assert.Equal(0, taps);
        Assert.True(speech._completeDialogButton!.ActiveSelf);

        // Runs the action and uses it up: the area goes, and the third tap below finds nothing to
        // run.
        speech.OnCompleteDialogButtonPressed();
        Assert.Equal(1, taps);
        Assert.False(speech._completeDialogButton.ActiveSelf);
        speech.OnCompleteDialogButtonPressed();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void ATapBeforeTheWritingStartsDoesNothing()
    {
        var taps = 0;
        speech.Setup(new DialogStep { Text = "Wait for it" }, null, () => taps++);
        // No engine step has run since Setup, so the writing has not begun. The tap is dropped and
        // the action is kept for later.
        speech.OnCompleteDialogButtonPressed();
        Assert.Equal(0, taps);
        Assert.True(speech.HasTapAction);
    }

    [Fact]
    public void AnEmptyLineCompletesAsSoonAsItIsWritten()
    {
        var completed = 0;
        speech.Setup(Line(string.Empty), () => completed++, null);
        // No tap is made: with nothing to write, completion comes by itself within the step limit.
        Assert.True(engine.StepUntil(() => completed == 1, 60));
        Assert.False(speech.IsWriting);
    }

    /// <summary>
    /// The left side talks only if the speaker's id equals the left character's, 6001. Speaker 0
    /// matches neither character and counts as the right side.
    /// </summary>
    [Theory]
    [InlineData(6001, true)]
    [InlineData(6002, false)]
    [InlineData(0, false)]
    public void ANarrativeLineTalksOnTheLeftWhenTheSpeakerIsTheLeftCharacter(int talking, bool left)
    {
        speech.Setup(Line("Who talks?", talking), null, null);
        Assert.Equal(left, speech.LeftTalking);
        Assert.Equal(left, speech._animator!.GetBool(DialogSpeech.TALKING_LEFT));
        Assert.Equal(!left, speech._animator.GetBool(DialogSpeech.TALKING_RIGHT));
        // Each side has its own scale animator, and the two always get opposite flags, so one
        // portrait is the talking one.
        Assert.Equal(left, speech.leftCharacter!.scaleAnimator!.GetBool(DualDialogCharacters.TALKING));
        Assert.Equal(!left, speech.rigthCharacter!.scaleAnimator!.GetBool(DualDialogCharacters.TALKING));
        Assert.Equal("Mira", speech.leftCharacterName!.Text);
        Assert.Equal("Tomas", speech.rightCharacterName!.Text);
    }

    /// <summary>
    /// A DialogStep names no speaker, so the side is worked out: left if there is no right
    /// character or the left animation is "talk". With right 6002 and "idle" neither holds, and the
    /// right side talks.
    /// </summary>
    [Theory]
    [InlineData(6002, "idle", false)]
    [InlineData(6002, "talk", true)]
    [InlineData(0, "idle", true)]
    public void AGameDataLineTalksOnTheLeftWithoutARightCharacterOrWhenTheLeftAnimationIsTalk(int right, string leftAnimation, bool left)
    {
        speech.Setup(new DialogStep { Text = "Hello", LeftCharacterId = 6001, LeftCharacterAnim = leftAnimation, RightCharacterId = right }, null, null);
        Assert.Equal(left, speech.LeftTalking);
        Assert.Equal(right == 0 ? string.Empty : "Tomas", speech.rightCharacterName!.Text);
    }

    [Fact]
    public void TheBubbleMovesByItsTopmostPointOrItsCentreAndCentresVertically()
    {
        engine.Step();
        var target = new System.Numerics.Vector3(300f, 500f, 0f);
        // The whole bubble moves so that its topmost point, not its own origin, lands on the
        // target.
        speech.RepositionUsingTopmost(target);
        Near(target, speech._topmostPoint!.Transform.Position);

        var marker = new GameObject("Marker").Transform;
        marker.Position = new System.Numerics.Vector3(900f, 400f, 0f);
        // Takes a transform instead of a position, and lines up the bubble's centre point with it.
        speech.RepositionUsingCenter(marker);
        Near(marker.Position, speech._center!.Transform.Position);

        speech.CenterVertically(25f);
        var anchor = speech._anchor!;
        // With both anchors and the pivot at 0.5 on Y, the 25 below is an offset from the middle
        // of the parent.
        Assert.Equal((0.5f, 0.5f, 0.5f), (anchor.AnchorMin.Y, anchor.AnchorMax.Y, anchor.Pivot.Y));
        Assert.Equal(25f, anchor.AnchoredPosition.Y);

        // Positions come out of float arithmetic through parent transforms, so they are compared
        // by distance and not for equality.
        static void Near(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
            Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 0.01f, $"{actual} is not at {expected}");
    }

    [Fact]
    public void SetInDefaultRestsTheBubbleAndEmptiesBothSides()
    {
        speech.Setup(Line("Something"), null, null);
        // No engine step runs after Setup, so SetInDefault must clear the NEW_SPEECH trigger
        // itself; the animator has had no step in which to use it up.
        speech.SetInDefault();
        Assert.False(speech._animator!.GetBool(DialogSpeech.TALKING_LEFT));
        Assert.False(speech._animator.GetBool(DialogSpeech.TALKING_RIGHT));
        Assert.False(speech._animator.IsTriggerSet(DialogSpeech.NEW_SPEECH));
        Assert.True(speech._animator.GetCurrentAnimatorStateInfo().IsName(DialogSpeech.DEFAULT_STATE));
        // An id of -1 means that this side shows no character.
        Assert.Equal(-1, speech.leftCharacter!.currCharacterId);
        Assert.Null(speech.rigthCharacter!.currAnim);
    }
}

/// <summary>The two portraits of a bubble side and the pictures they show.</summary>
public sealed class DialogPortraitTests : IDisposable
{
    private const int HEAD = 6101;
    private const int OTHER_HEAD = 6102;
    private const int BODY = 6111;
    private readonly TestEngine engine = TestEngine.Start();
    private readonly DualDialogCharacters side;

    public DialogPortraitTests()
    {
        new GameObject("Service").AddComponent<VelmorSDK>();
        // Each record covers one case: HEAD has a frame and an extra point, OTHER_HEAD a point but
        // no frame size, BODY a frame but no point, and 6199 has a record but gets no sprite
        // below.
        VelmorSDK.Entities!.ElementsInfo =
        [
            new Elements { Id = HEAD, Framewidth = 160, Frameheight = 180, ExtraPointX0 = 16, ExtraPointY0 = -171 },
            new Elements { Id = OTHER_HEAD, Framewidth = 0, Frameheight = 0, ExtraPointX0 = 30, ExtraPointY0 = 30 },
            new Elements { Id = BODY, Framewidth = 240, Frameheight = 200 },
            new Elements { Id = 6199 },
        ];
        foreach (var id in new[] { HEAD, OTHER_HEAD, BODY })
        {
            // The sprite's size of 40 by 50 differs from the frame sizes above, so a test can tell
            // which of the two was used.
            var texture = new Texture2D(40, 50);
            Resources.Register(AssetDatabase.ELEMENTS_FOLDER + id, Sprite.Create(texture, new Rect(0, 0, 40, 50), new System.Numerics.Vector2(0.5f, 0f), 100f));
        }

        _ = AssetDatabase.Instance;
        var canvas = Canvas.Create("Canvas", 0, 0f);
        var speech = StoryTemplates.BuildSpeech(canvas.RectTransform, "Speech");
        side = speech.leftCharacter!;
        engine.Step();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ANewCharacterEntersOnTheFirstPortraitAndTheSamePoseChangesNothing()
    {
        side.Setup(6001, HEAD, BODY);
        Assert.Same(side.anim1, side.currAnim);
        Assert.Equal(AnimatedDialogCharacter.ENTER_NEW, side.anim1!.LastTrigger);
        Assert.Null(side.anim2!.LastTrigger);

        // Clears the recorded trigger, so the nulls below prove that repeating the same character,
        // head and body fires nothing new.
        side.anim1.SetDefault();
        side.Setup(6001, HEAD, BODY);
        Assert.Same(side.anim1, side.currAnim);
        Assert.Null(side.anim1.LastTrigger);
        Assert.Null(side.anim2.LastTrigger);
    }

    [Fact]
    public void AHeadChangeIsAPoseChangeOnTheOtherPortraitAndTheOldOneHides()
    {
        side.Setup(6001, HEAD, BODY);
        // Same character with a new head: the free portrait takes the new pose while the one in
        // use hides, so the two can overlap in the change.
        side.Setup(6001, OTHER_HEAD, BODY);
        Assert.Same(side.anim2, side.currAnim);
        Assert.Equal(AnimatedDialogCharacter.CHANGE_POSE, side.anim2!.LastTrigger);
        Assert.Equal(AnimatedDialogCharacter.HIDE, side.anim1!.LastTrigger);

        // Only the character differs now. The portraits swap back, and the new id makes it
        // ENTER_NEW instead of CHANGE_POSE.
        side.Setup(6002, OTHER_HEAD, BODY);
        Assert.Same(side.anim1, side.currAnim);
        Assert.Equal(AnimatedDialogCharacter.ENTER_NEW, side.anim1.LastTrigger);
        Assert.Equal(AnimatedDialogCharacter.HIDE, side.anim2.LastTrigger);

        side.SetDefault();
        // All three ids must go back to -1, or the next Setup with the old pose would count as
        // unchanged and show nothing.
        Assert.Equal((-1, -1, -1), (side.currCharacterId, side.currHeadId, side.currBodyId));
        Assert.Null(side.currAnim);
        Assert.False(side.anim1.headImage!.Enabled);
    }

    [Fact]
    public void APictureIsPlacedByItsFirstExtraPointAsAShareOfTheFrame()
    {
        var portrait = side.anim1!;
        portrait.Setup(HEAD, BODY, true);
        var head = portrait.headImage!;
        Assert.True(head.Enabled);
        // The point is divided by the frame size and added to the sprite's pivot of (0.5, 0): X is
        // 0.5 + 16/160 = 0.6, and Y is 0 - 171/180 = -0.95. A pivot may therefore lie outside the
        // range from 0 to 1.
        Assert.Equal(0.5f + (16f / 160f), head.RectTransform.Pivot.X, 4);
        Assert.Equal(0f - (171f / 180f), head.RectTransform.Pivot.Y, 4);
        // The size comes from the sprite and not from the 160 by 180 frame.
        Assert.Equal(new System.Numerics.Vector2(40f, 50f), head.RectTransform.SizeDelta);
        Assert.True(portrait.bodyImage!.Enabled);
        // BODY sets no extra point, so nothing is added and the sprite's pivot stays.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), portrait.bodyImage.RectTransform.Pivot);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6198)] // no element info
    [InlineData(6199)] // element info but no picture
    public void AMissingPortraitLeavesItsImageHidden(int head)
    {
        var portrait = side.anim1!;
        // Head and body are looked up separately, so a missing head must not hide the body.
        portrait.Setup(head, BODY, true);
        Assert.False(portrait.headImage!.Enabled);
        Assert.True(portrait.bodyImage!.Enabled);
    }

    [Fact]
    public void AnElementWithoutAFrameSizeKeepsThePicturesOwnPivot()
    {
        var portrait = side.anim1!;
        // The record has an extra point of (30, 30) but a frame of 0 by 0. No share can be worked
        // out by dividing by zero, so the point is ignored.
        portrait.Setup(OTHER_HEAD, 0, true);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), portrait.headImage!.RectTransform.Pivot);
        Assert.False(portrait.bodyImage!.Enabled);
    }

    [Theory]
    [InlineData("", "Default")]
    [InlineData("0", "Default")]
    [InlineData("talk", "talk")]
    public void APortraitPlaysItsAnimationOrRests(string animation, string state)
    {
        var portrait = side.anim1!;
        // Leaves the resting state first, so the "Default" rows prove a return to rest and not
        // just an untouched animator.
        portrait.Play("happy");
        portrait.Play(animation);
        Assert.True(portrait.characterAnimator!.GetCurrentAnimatorStateInfo().IsName(state));
    }
}
