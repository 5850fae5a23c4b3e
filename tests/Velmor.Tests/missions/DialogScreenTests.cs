/*
 * Drives the dialog screen through the manager's ShowDialog and CloseDialog and checks its
 * buttons, the skeleton copies of the characters in the dialog and the events it raises. The
 * constructor hooks two recorders into static notification points, and Dispose unhooks them before
 * it disposes the world, so one test's events do not land in another's lists. A test that needs a
 * character node or the bakery adds it before the first line is shown. Checks on the state after
 * closing, or on what is drawn, follow a call to Settle.
 */
using System.Numerics;
using Velmor.Core;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;
using Velmor.Tests.Characters;
using Velmor.UI;

namespace Velmor.Tests.Missions;

/// <summary>The dialog screen of the city UI manager: buttons, the scene behind the line, and who joins the dialog.</summary>
public sealed class DialogScreenTests : IDisposable
{
    private readonly StoryWorld world = new();
    /// <summary>
    /// Kept in order of arrival, so comparing the whole list proves the order of STARTED and ENDED
    /// as well as their number.
    /// </summary>
    private readonly List<(int Id, DialogueState State)> dialogue = [];
    /// <summary>
    /// Gets true when the dialog opens and false when it closes; a further line in an open dialog
    /// adds nothing.
    /// </summary>
    private readonly List<bool> dialogScreen = [];

    public DialogScreenTests()
    {
        NotificationCenter.For<EventDialogue>().AddObserver(OnDialogue);
        GameEvents.OnDialogScreen += dialogScreen.Add;
    }

    public void Dispose()
    {
        NotificationCenter.For<EventDialogue>().RemoveObserver(OnDialogue);
        GameEvents.OnDialogScreen -= dialogScreen.Add;
        world.Dispose();
    }

    private void OnDialogue(int id, DialogueState state) => dialogue.Add((id, state));

    /// <summary>
    /// The same character is speaker and left character, so a test with where 0 gets that one
    /// character in the dialog, provided its node was added.
    /// </summary>
    private static DialogData Line(string speech = "Hello there, how are you today?", int where = 0) => new()
    {
        Speech = speech,
        TalkingCharacter = NodeWorld.CHARACTER,
        Where = where,
        LeftCharacterId = NodeWorld.CHARACTER,
    };

    [Fact]
    public void TheNextButtonShowsAndWorksOnlyOnceTheLineIsWritten()
    {
        var next = 0;
        world.Manager.ShowDialog(Line(), () => next++, null);
        Assert.True(world.Dialog.IsActive);
        Assert.False(world.Dialog.nextDialogButton!.ActiveSelf);
        // Writing starts some engine steps after ShowDialog; a false result means it did not start
        // within the limit of 60.
        Assert.True(world.Engine.StepUntil(() => world.Speech.IsWriting, 60));

        // Calling NextDialog directly goes past the hidden button, so this proves that the action
        // itself is held back during writing.
        world.Dialog.NextDialog();
        Assert.Equal(0, next);

        world.Speech.OnCompleteDialogButtonPressed();
        Assert.True(world.Dialog.nextDialogButton.ActiveSelf);
        world.Dialog.NextDialog();
        Assert.Equal(1, next);
    }

    [Fact]
    public void TheSkipButtonShowsOnlyWithASkipActionAndWorksWhileWriting()
    {
        var skips = 0;
        world.Manager.ShowDialog(Line(), () => { }, () => skips++);
        Assert.True(world.Dialog.skipDialogButton!.ActiveSelf);
        Assert.True(world.Engine.StepUntil(() => world.Speech.IsWriting, 60));
        // Skipping, unlike going on to the next line, does not wait for the text to be complete.
        world.Dialog.SkipAllDialogs();
        Assert.Equal(1, skips);

        // The last line of a dialog comes without a skip action.
        world.Manager.ShowDialog(Line("The last line"), () => { }, null);
        Assert.False(world.Dialog.skipDialogButton.ActiveSelf);
        // The count stays at 1, so the null replaced the first line's skip action instead of
        // leaving it in place.
        world.Dialog.SkipAllDialogs();
        Assert.Equal(1, skips);
    }

    [Fact]
    public void ACharacterJoinsTheDialogOnceAndLeavesWhereTheSceneLeftIt()
    {
        var node = world.AddCharacter();
        // Taken before the dialog opens, as the baseline for counting how many skeleton copies the
        // two lines take.
        var used = node.FrontSkeleton!.Entry.UsageCount;
        world.Manager.ShowDialog(Line(), () => { }, () => { });
        var copy = world.Dialog.CharactersInDialog[NodeWorld.CHARACTER].AuxSkeleton;
        Assert.Equal("talk", copy.CurrentAnimationName);
        // The character is already in the dialog, so its copy is reused: usage rises by one over
        // both lines and STARTED is announced once.
        world.Manager.ShowDialog(Line("A second line"), () => { }, null);
        Assert.Same(copy, world.Dialog.CharactersInDialog[NodeWorld.CHARACTER].AuxSkeleton);
        Assert.Equal(used + 1, node.FrontSkeleton.Entry.UsageCount);
        Assert.Equal([(NodeWorld.CHARACTER, DialogueState.STARTED)], dialogue);

        // Moves the copy away from the node, so the position check after closing can only pass if
        // the node takes over the copy's place.
        copy.SkeletonGO.Transform.Position = new Vector3(2f, 3f, 0f);
        world.Manager.CloseDialog();
        Assert.Equal([(NodeWorld.CHARACTER, DialogueState.STARTED), (NodeWorld.CHARACTER, DialogueState.ENDED)], dialogue);
        Assert.True(copy.IsReleased);
        Assert.Equal(new Vector3(2f, 3f, 0f), node.Transform.Position);
        Assert.Empty(world.Dialog.CharactersInDialog);
        Assert.Equal([true, false], dialogScreen);
        Assert.False(DialogScreen.IsAnyDialogOpened());

        // Lets the closing run to its end; the count must stay at 2, so ENDED is not announced a
        // second time.
        world.Settle();
        Assert.Equal(2, dialogue.Count);
    }

    [Fact]
    public void AReopenedDialogStartsEmptyAndAnnouncesItsCharactersAgain()
    {
        world.AddCharacter();
        world.Manager.ShowDialog(Line(), () => { }, null);
        Assert.True(DialogScreen.IsAnyDialogOpened());
        world.Manager.CloseDialog();
        world.Settle();
        Assert.False(world.Dialog.IsActive);
        Assert.Null(world.Dialog.CurrentData);

        // Shows the same line again; a character list left over from the first opening would
        // suppress the second STARTED.
        world.Manager.ShowDialog(Line(), () => { }, null);
        Assert.Single(world.Dialog.CharactersInDialog);
        Assert.Equal(2, dialogue.Count(d => d.State == DialogueState.STARTED));
        Assert.Equal([true, false, true], dialogScreen);
    }

    /// <summary>
    /// A negative or zero direction gives a negative X scale, a positive one a positive X scale.
    /// Direction 1 on a copy with X -2 gives 2, and direction 0 on X -2 leaves it at -2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, -1f)]
    [InlineData(-1f, -1f, -1f)]
    [InlineData(1f, -1f, 1f)]
    [InlineData(0f, -1f, -1f)]
    public void ACharacterAtABuildingFacesBySignKeepingItsSize(float direction, float scaleBefore, float scaleAfter)
    {
        world.AddCharacter();
        var bakery = world.AddBakery()!;
        var line = Line(where: StoryWorld.BAKERY);
        // The three arrays run in parallel by slot, and 0 is an empty slot. The character sits in
        // slot 1, so it must land on the building's extra point 1.
        line.CharactersInBuilding = [0, NodeWorld.CHARACTER, 0];
        line.AnimationsOfCharactersInBuilding = [string.Empty, "wave", string.Empty];
        line.CharacterDirections = [0f, direction, 0f];

        // A line without a building comes first, to create the copy whose scale can then be set
        // before the bakery line turns it.
        world.Manager.ShowDialog(Line(), () => { }, null);
        var copy = world.Dialog.CharactersInDialog[NodeWorld.CHARACTER].AuxSkeleton.SkeletonGO.Transform;
        copy.LocalScale = new Vector3(2f * scaleBefore, 2f, 1f);
        world.Manager.ShowDialog(line, () => { }, null);

        Assert.Equal(new Vector3(2f * scaleAfter, 2f, 1f), copy.LocalScale);
        Assert.Equal(bakery.GetExtraPointPosition(1), copy.Position);
        // Guards the check above: if the extra point lay on the building's own position, a copy
        // placed at the building would pass too.
        Assert.NotEqual(bakery.Transform.Position, copy.Position);
    }

    /// <summary>A character in the dialog is drawn once, by its copy: its own node does not draw meanwhile.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACharacterInTheDialogIsDrawnOnceByItsCopy(bool atBuilding)
    {
        var node = world.AddCharacter();
        world.AddBakery();
        world.Settle();
        var line = Line(where: atBuilding ? StoryWorld.BAKERY : 0);
        line.CharactersInBuilding = [NodeWorld.CHARACTER];
        line.AnimationsOfCharactersInBuilding = ["talk"];
        world.Manager.ShowDialog(line, () => { }, null);
        world.Settle();

        var copy = world.Dialog.CharactersInDialog[NodeWorld.CHARACTER].AuxSkeleton;
        Assert.True(copy.SkeletonGO.ActiveInHierarchy);
        Assert.Equal(1f, copy.Alpha);
        // The node may be switched off, have its renderer disabled or be at alpha 0; Drawn accepts
        // each of these as not drawn.
        Assert.Equal(0f, Drawn(node));

        world.Manager.CloseDialog();
        world.Settle();
        Assert.Equal(1f, Drawn(node));
    }

    // How much of the node's own skeleton shows: its alpha, or 0 when it is switched off.
    private static float Drawn(Velmor.Characters.CharacterElementNode node) =>
        node.FrontSkeleton is { } front && front.SkeletonGO.ActiveInHierarchy && front.Renderer.Enabled ? front.Alpha : 0f;

    [Fact]
    public void ABuildingThatIsNotPlacedFallsBackToTheTalkingCharacter()
    {
        world.AddCharacter();
        world.AddBakery(placed: false);
        // The character can only come from the fallback here, since the line names nobody for the
        // building's slots.
        world.Manager.ShowDialog(Line(where: StoryWorld.BAKERY), () => { }, null);
        Assert.True(world.Dialog.CharactersInDialog.ContainsKey(NodeWorld.CHARACTER));
        Assert.False(world.Dialog.backgroundImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void APictureWithoutArtLeavesTheBackgroundHiddenAndPlacesNobody()
    {
        world.AddCharacter();
        // No art is registered for this number, and the missing picture must not log an error
        // either.
        world.Manager.ShowDialog(Line(where: 990_001), () => { }, null);
        Assert.False(world.Dialog.backgroundImage!.GameObject.ActiveSelf);
        Assert.Empty(world.Dialog.CharactersInDialog);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void ACharacterWithoutANodeIsLeftOut()
    {
        var line = Line();
        // No node is added for 6099, so it gets neither a copy nor a STARTED notification.
        line.CharactersInBuilding = [6099, 0, 0];
        line.AnimationsOfCharactersInBuilding = ["wave", string.Empty, string.Empty];
        world.Manager.ShowDialog(line, () => { }, null);
        Assert.Empty(world.Dialog.CharactersInDialog);
        Assert.Empty(dialogue);
    }
}
