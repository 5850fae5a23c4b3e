/*
 * Checks the cheat menu from its node tree up to the widgets that show it. Audience puts in the
 * build settings that decide which nodes exist, so it has to run before a tree is built or
 * explored. Root and Labels read the real menu's tree, while the navigation tests use the small
 * Tree, drawn through CheatMenuExplorer, and press its buttons with OnClick. The remaining tests
 * cover the input form, the preset accounts and the animation debug level, whose chosen layout is
 * static state.
 */
using Velmor.API;
using Velmor.Core;
using Velmor.Debugging;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;
using static Velmor.Debugging.CheatPopup;

namespace Velmor.Tests.Analytics.Debug;

/// <summary>The cheat menu's tree per build audience, its navigation, the input form and the preset accounts.</summary>
public sealed class CheatMenuTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private static void Audience(string audience, string environment = "QA")
    {
        // Reset follows Use so that the audience is worked out from the new settings. Audience and
        // environment are separate: the released-game test changes only the environment.
        BuildSettings.Use(new Dictionary<string, string> { [QAAudience.QA_AUDIENCE] = audience, [QAAudience.ENVIRONMENT] = environment });
        QAAudience.Reset();
    }

    /// <summary>
    /// Works on branches only: a node whose GenerateChildNodes returns null would throw in Select.
    /// </summary>
    private static List<string> Labels(Node branch) => [.. branch.GenerateChildNodes()!.Select(n => n.Text)];

    /// <summary>
    /// The tree is read straight from a bare popup component, which never has to be shown.
    /// </summary>
    private static Node Root() => new GameObject("Holder").AddComponent<CheatPopup>().CreateRootNode();

    [Fact]
    public void ATesterBuildListsSixteenEntriesWithTheSingleSpecialOrdersLeafPackedInPlace()
    {
        Audience("QA");
        var root = Root();
        var labels = Labels(root);
        Assert.Equal(16, labels.Count);
        Assert.Equal("Reset Special Orders", labels[14]);
        // The type check shows that the entry is a leaf placed directly in the root, not a branch
        // holding one leaf.
        Assert.IsType<NodeAction>(root.GenerateChildNodes()![14]);
        Assert.Equal(["Restart Game", "Login with TARN_ID", "Toggle Autosave", "Save Player And Upload", "Add X Minutes", "Add X Hours", "Level Up (XP)", "Set M3 Level", "Event", "Currency", "Elements and Characters", "Add Pack Offer", "Match3", "O-meter", "Reset Special Orders", "QA"], labels);
        var qa = root.GenerateChildNodes()!.Single(n => n.Text == "QA");
        Assert.Equal(["Set Player Level", "Toggle Local Saving", "Debug", "Stability", "Reset", "Texture"], Labels(qa));
    }

    [Fact]
    public void TheCustomerSupportBuildLosesEveryTesterOnlyNode()
    {
        Audience("CS");
        var root = Root();
        var labels = Labels(root);
        Assert.DoesNotContain("Toggle Autosave", labels);
        Assert.DoesNotContain("Level Up (XP)", labels);
        Assert.DoesNotContain("QA", labels);
        // The Event branch itself stays for support, because it still has children that this
        // audience may see.
        var eventBranch = root.GenerateChildNodes()!.Single(n => n.Text == "Event");
        Assert.Equal(["Add X Event XP", "Set Event Level"], Labels(eventBranch));
        // The tester build's 16 entries less the three checked above leave 13.
        Assert.Equal(13, labels.Count);
    }

    [Fact]
    public void TheReleasedGameHasAnEmptyRootAndItsMenuOpensNothing()
    {
        // The audience is still QA, so it is the store environment alone that empties the tree.
        Audience("QA", environment: QAAudience.STORE_ENVIRONMENT);
        Assert.Empty(Root().GenerateChildNodes()!);

        // A working screen manager is needed here: without one, a null CurrentPopup would prove
        // nothing about the three calls below.
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        engine.Step();
        CheatPopup.ShowCheatPopup(null);
        InputCheatPopup.ShowInputCheatPopup("t", "d", (int _) => { }, null);
        PresetAccountsPopup.ShowPresetAccountsPopup(null);
        engine.Frames(5);
        Assert.Null(ui.CurrentPopup);
        // Three attempts to open a tool leave a single notice in the log.
        Assert.Equal(1, engine.Log.Lines.Count(l => l.Message.Contains(CheatPopup.TOOL_NAME + " is a tester tool", StringComparison.Ordinal)));

        // The city's QA entry holds no button and removes itself as soon as it is set up.
        var entry = Velmor.UI.StoryTemplates.BuildCheatButtons();
        entry.SetActive(true);
        var holder = entry.GetComponent<CheatButtons>()!;
        Assert.Empty(holder.Buttons);
        holder.Setup();
        // The step lets the removal take effect before IsDestroyed is read.
        engine.Step();
        Assert.True(entry.IsDestroyed);
        Assert.False(CheatButtons.ShouldCreateButton(CheatButtons.Cheat.QA));
    }

    [Fact]
    public void ATesterCityEntryHoldsTheMenuAndPresetButtons()
    {
        Audience("QA");
        var entry = Velmor.UI.StoryTemplates.BuildCheatButtons();
        entry.SetActive(true);
        var holder = entry.GetComponent<CheatButtons>()!;
        Assert.Equal(2, holder.Buttons.Count);
        // The same steps that remove the entry in the released game must leave it alive here.
        holder.Setup();
        engine.Step();
        Assert.False(entry.IsDestroyed);
    }

    /// <summary>
    /// A small menu with a branch, a leaf and a branch whose only child is for support, so under
    /// the tester audience that last branch has nothing to show.
    /// </summary>
    private sealed class Tree
    {
        public int Generated;

        /// <summary>
        /// The caller supplies the generated children as a function, so a test can change what the
        /// branch yields between two drawings.
        /// </summary>
        public Node Root(Func<List<Node>> generated) => new NodeList("Root",
            new NodeList("Event",
                new NodeAction("First", null),
                new DynamicNodeList("Generated", () =>
                {
                    Generated++;
                    return generated();
                })),
            new NodeAction("Leaf", null),
            new NodeList("Empty", new NodeAction(Availability.CS, "Only for support", null)));
    }

    private static (NodeExplorer Explorer, List<string> Sections) Explorer(Node root)
    {
        // The list must exist before Create runs, because the explorer already reports the root
        // while it is being built.
        var sections = new List<string>();
        return (CheatMenuExplorer.Create(root, n => sections.Add(n.Text)), sections);
    }

    [Fact]
    public void ExploringIntoAGeneratedListAndBackTwiceReturnsToTheRootWithNoBackButtonThere()
    {
        Audience("QA");
        var tree = new Tree();
        // The lambda below captures this variable, not its value, so a later assignment shows in
        // the next generated node.
        var colour = CheatPopup.Red;
        var (explorer, sections) = Explorer(tree.Root(() => [new NodeAction("Switch", colour, _ => { })]));

        // The empty branch (its only child is for the support build) is gone; the root shows no back button.
        Assert.Equal(["Event", "Leaf"], explorer.Buttons.Select(b => b.Text));
        Assert.DoesNotContain(explorer.Buttons, b => b.IsBack);
        Assert.True(explorer.Buttons[0].IsExplorable);
        // The pool is filled ahead of need: only two buttons are shown, yet at least POOL_SIZE
        // exist.
        Assert.True(explorer.PooledCount >= CheatPopup.POOL_SIZE);

        explorer.Buttons[0].OnClick.Invoke();
        // Inside a branch Go Back takes index 0 and moves the children up by one, so "Generated"
        // is at index 2.
        Assert.Equal(["Go Back", "First", "Generated"], explorer.Buttons.Select(b => b.Text));
        Assert.True(explorer.Buttons[0].IsBack);
        explorer.Buttons[2].OnClick.Invoke();
        Assert.Equal(["Go Back", "Switch"], explorer.Buttons.Select(b => b.Text));
        Assert.Equal(CheatPopup.Red, explorer.Buttons[1].Color);

        // A change inside the generated list: Refresh draws it again, with one entry for it on the stack.
        colour = CheatPopup.Green;
        explorer.Refresh();
        // The three entries are Root, Event and Generated; a refresh that pushed the node again
        // would make four.
        Assert.Equal(3, explorer.Stack.Count);
        Assert.Equal(CheatPopup.Green, explorer.Buttons[1].Color);

        explorer.Buttons[0].OnClick.Invoke();
        explorer.Buttons[0].OnClick.Invoke();
        Assert.Single(explorer.Stack);
        Assert.Equal(["Event", "Leaf"], explorer.Buttons.Select(b => b.Text));
        // Creation reports Root, the two clicks report Event and Generated, Refresh reports
        // Generated again, and the two steps back report Event and Root.
        Assert.Equal(["Root", "Event", "Generated", "Generated", "Event", "Root"], sections);

        // Back at the root, Go Back changes nothing; ReExplore needs a branch above the root.
        explorer.GoBack();
        explorer.ReExplore();
        Assert.Single(explorer.Stack);
    }

    [Fact]
    public void ABranchWithNoChildrenIsNotEntered()
    {
        Audience("QA");
        var tree = new Tree();
        // The generated branch yields an empty list, so the second click leaves the stack at Root
        // and Event and the buttons as they were.
        var (explorer, _) = Explorer(tree.Root(static () => []));
        explorer.Buttons[0].OnClick.Invoke();
        explorer.Buttons[2].OnClick.Invoke();
        Assert.Equal(2, explorer.Stack.Count);
        Assert.Equal(["Go Back", "First", "Generated"], explorer.Buttons.Select(b => b.Text));
    }

    /// <summary>
    /// The one-number form reads only the first field, so "12" with "x" still gives 12. The
    /// two-number form needs both: "12" with "5" gives the pair, while an empty second field gives
    /// nothing. Spaces around a number are accepted, as " -7 " shows. A row that expects a second
    /// number must also expect a first, because the expected pair is built from both.
    /// </summary>
    [Theory]
    [InlineData("12", "x", 12, null)]
    [InlineData("12", "5", 12, 5)]
    [InlineData("x", "5", null, null)]
    [InlineData(" -7 ", "", -7, null)]
    public void NumbersReachTheirCallbacksOnlyWhenTheyRead(string first, string second, int? one, int? two)
    {
        var popup = new GameObject("Input").AddComponent<InputCheatPopup>();
        popup._inputField1 = RectTransform.Create("F1").GameObject.AddComponent<InputField>();
        popup._inputField2 = RectTransform.Create("F2").GameObject.AddComponent<InputField>();
        int? gotOne = null;
        (int, int)? gotTwo = null;
        // The explicit parameter type picks the overload of Show: one int, two ints or a string.
        popup.Show("t", "d", (int v) => gotOne = v);
        popup.Field1 = first;
        popup.Field2 = second;
        popup.ProcessInput();
        Assert.Equal(one, gotOne);

        popup.Show("t", "d", (int a, int b) => gotTwo = (a, b));
        // The same popup is shown again in another form, so Show has to switch the second field on
        // for it.
        Assert.True(popup._inputField2.GameObject.ActiveSelf);
        popup.Field1 = first;
        popup.Field2 = second;
        popup.ProcessInput();
        // The two-number form calls nothing unless both read.
        Assert.Equal(two == null ? null : (one!.Value, two.Value), gotTwo);
    }

    [Fact]
    public void TheTextFormPassesAnyTextAndTheMessageFormShowsNoField()
    {
        var popup = new GameObject("Input").AddComponent<InputCheatPopup>();
        popup._inputField1 = RectTransform.Create("F1").GameObject.AddComponent<InputField>();
        popup._inputField2 = RectTransform.Create("F2").GameObject.AddComponent<InputField>();
        string? text = null;
        popup.Show("t", "d", (string s) => text = s);
        popup.ProcessInput();
        // Untouched text still reaches the callback as an empty string, whereas the number forms
        // stay silent on empty input.
        Assert.Equal(string.Empty, text);

        popup.ShowError("t", "d");
        Assert.False(popup._inputField1.GameObject.ActiveSelf);
        Assert.False(popup._inputField2.GameObject.ActiveSelf);
        // Cleared so that a callback left over from the earlier Show would be noticed when the
        // message form is processed.
        text = null;
        popup.ProcessInput();
        Assert.Null(text);
    }

    [Fact]
    public void PresetAccountsAreListedForTheirEnvironmentOnlyAndABadFileListsNone()
    {
        var all = PresetAccount.FromJson(File.ReadAllText(Path.Combine(Application.ContentPath, "data", "preset_accounts.json")));
        Assert.NotEmpty(all);
        Assert.All(PresetAccountsPopup.AccountsFor(string.Empty, all), a => Assert.Equal(string.Empty, a.Environment));
        Assert.Equal(["QA1: live events"], PresetAccountsPopup.AccountsFor("QA1", all).Select(a => a.Name));
        // The environment must match as a whole name: asking for "QA" must not bring in the
        // accounts of "QA1".
        Assert.DoesNotContain(PresetAccountsPopup.AccountsFor("QA", all), a => a.Environment == "QA1");

        // Broken JSON gives an empty list and a log line, not an exception.
        Assert.Empty(PresetAccount.FromJson("{ not json"));
        Assert.True(engine.Log.Contains("preset_accounts.json could not be read"));
        // An entry without an id is kept, and its TarnId is empty, not null.
        Assert.Equal([string.Empty], PresetAccount.FromJson("[ { \"Name\": \"no id\" } ]").Select(a => a.TarnId));
    }

    [Fact]
    public void TheDebugLevelLaysOutTheLayoutsSpecialCandies()
    {
        // GetLevel reads this static field, so the layout has to be chosen before each call.
        AnimationsDebug.debugType = AnimDebugType.None;
        var plain = AnimationsDebug.GetLevel();
        Assert.Equal(80, plain.tiles.Count);
        Assert.All(plain.tiles, t => Assert.True(t is Kestrava.Game.Common.CandyTile { type: Kestrava.Game.Common.CandyType.RandomCandy }));
        Assert.Equal("Debug Animations", plain.levelName);
        Assert.Equal(99999, plain.limit);

        AnimationsDebug.debugType = AnimDebugType.Mix1;
        var mix = AnimationsDebug.GetLevel();
        Assert.Equal(8, mix.tiles.Count(t => t is Kestrava.Game.Common.SpecialCandyTile));
        // The 8 special tiles take the place of plain ones: 80 less 8 leaves 72.
        Assert.Equal(72, mix.tiles.Count(t => t is Kestrava.Game.Common.CandyTile));
        // Tiles lie row by row, ten to a row, so column 7 of row 1 is index 17 and column 2 of row
        // 4 is index 42.
        Assert.Equal(Kestrava.Game.Common.SpecialCandyType.ColorBomb, ((Kestrava.Game.Common.SpecialCandyTile)mix.tiles[7 + (10 * 1)]!).type);
        var wrapped = ((Kestrava.Game.Common.SpecialCandyTile)mix.tiles[2 + (10 * 4)]!).type;
        // Any value from 12 to 17 passes, so the test does not fix which of them the layout uses.
        Assert.InRange((int)wrapped, 12, 17);
    }

    [Fact]
    public void PickingALayoutInThePickerSetsItAndReopeningSelectsItAgain()
    {
        var popup = QATemplates.BuildAnimationsDebug();
        popup.SetActive(true);
        var picker = popup.GetComponentInChildren<AnimationsDebugUI>()!;
        var dropdown = picker.dropdown!;
        Assert.Equal(Enum.GetNames<AnimDebugType>(), dropdown.Options.Select(o => o.Text));
        // Assigning Value notifies the picker, which then stores the layout. The index is looked
        // up by name, since the options follow the order of Enum.GetNames.
        dropdown.Value = Array.IndexOf(Enum.GetNames<AnimDebugType>(), "WrappedWithJamHorizontal2");
        Assert.Equal(AnimDebugType.WrappedWithJamHorizontal2, AnimationsDebug.debugType);
        Assert.Equal(10, (int)AnimationsDebug.debugType);

        picker.GameObject.SetActive(false);
        // The dropdown is moved to 0 without notice while the picker is off, so the static layout
        // stays at 10 and only switching the picker on again can bring the selection back.
        dropdown.SetValueWithoutNotify(0);
        picker.GameObject.SetActive(true);
        Assert.Equal(10, dropdown.Value);
    }
}
