/*
 * Tests the loading of designer data from JSON resources: goal pictures, skins for each difficulty
 * and difficulty buttons. The first two tests load the default resources and require them to be
 * complete for the sample levels and the difficulty values. The others register a text under one
 * made-up path, load from that path and check which entries survive and what is logged. Together
 * they fix the error policy: a damaged file gives empty data, a bad entry is skipped alone, and
 * neither throws.
 */
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Match3;

namespace Velmor.Tests.Match3;

public sealed class Match3DesignerDataTests : IDisposable
{
    /// <summary>
    /// Shared by the tests that need faulty data. Dispose unregisters it, because a registered
    /// resource would otherwise still be found by a later test.
    /// </summary>
    private const string BROKEN = "Match3/BrokenDesignerData";
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose()
    {
        Resources.Unregister(BROKEN);
        engine.Dispose();
    }

    [Fact]
    public void EveryGoalOfTheSampleLevelsHasItsOwnPicture()
    {
        var binder = Match3DesignerData.LoadSpritesBinder();
        Assert.NotNull(binder.Default);
        Assert.NotNull(binder.ReachScoreSprite);
        Assert.Equal(6, binder.CandyBinders.Count);
        Assert.All(binder.CandyBinders, pair => Assert.NotNull(pair.CandySprite));
        // The order matters here: the binders must come as 4, 5 and 6 panels.
        Assert.Equal([4, 5, 6], binder.UmbrellaBinders.Select(pair => pair.panelCount));

        foreach (var file in SampleLevels.LevelFiles())
        {
            var level = SampleLevels.Read(Path.GetFileName(file));
            foreach (var goal in level.goals)
            {
                var picture = binder.GetGoalSprite(goal, level);
                Assert.NotNull(picture);
                // The default picture is what a goal gets when no picture is found for it, so
                // receiving it would mean that the designer data lacks this goal.
                Assert.NotSame(binder.Default, picture);
            }
        }

        // Problems in the data are logged, not thrown, so a silent log is the proof that the
        // shipped files were read without a skipped entry.
        Assert.False(engine.Log.Contains("Match3DesignerData"));
    }

    [Fact]
    public void SkinsForEveryDifficulty()
    {
        var variants = Match3DesignerData.LoadDifficultyVariants();
        foreach (var difficulty in Enum.GetValues<Difficulty>())
        {
            var skin = variants.GetItemsByDifficulty((int)difficulty);
            Assert.NotNull(skin);
            Assert.NotNull(skin!.BackgroundSprite);
            Assert.NotNull(skin.CloseButtonSprite);
        }

        Assert.Equal(Color.FromRgba(255, 242, 217, 255), variants.GetItemsByDifficulty(2)!.TextColor);
        var buttons = Match3DesignerData.LoadButtonDifficulties();
        // Compares the order as well as the content: one button per difficulty, in ascending order
        // of the enum values.
        Assert.Equal(Enum.GetValues<Difficulty>(), buttons.Select(b => b.LevelDifficulty));
        Assert.All(buttons, b => Assert.NotNull(b.ButtonSprite));
    }

    [Fact]
    public void DamagedFilesAreLoggedAndGiveEmptyData()
    {
        // The text breaks off inside a list, so nothing can be parsed. The result is an empty
        // binder, not null, and asking it for a goal picture answers null.
        Resources.Register(BROKEN, new TextAsset("{\"CandyBinders\": [", BROKEN));
        var binder = Match3DesignerData.LoadSpritesBinder(BROKEN);
        Assert.Empty(binder.CandyBinders);
        Assert.Null(binder.GetGoalSprite(new CollectCandyGoal(), new Level()));
        Assert.True(engine.Log.Contains("'Match3/BrokenDesignerData' is not valid JSON"));

        // Registering the same path again replaces the text. A number where a path is expected
        // fails the reading of the file, so ReachScoreSprite is null as well, and the log names
        // the member at fault.
        Resources.Register(BROKEN, new TextAsset("{\"Default\": 5, \"ReachScoreSprite\": \"\\ud800\"}", BROKEN));
        Assert.Null(Match3DesignerData.LoadSpritesBinder(BROKEN).ReachScoreSprite);
        Assert.True(engine.Log.Contains("'Match3/BrokenDesignerData' could not be read: 'Default' is not a resource path"));

        Assert.Empty(Match3DesignerData.LoadButtonDifficulties("Match3/NoSuchFile"));
        Assert.True(engine.Log.Contains("'Match3/NoSuchFile' was not found"));
    }

    [Fact]
    public void BadEntriesAreSkippedAndTheRestKept()
    {
        // Mixes one good entry with several kinds of bad ones: an unknown colour name, a missing
        // picture, a bare number, a count given as a word, and an object where a list belongs.
        Resources.Register(BROKEN, new TextAsset("""
            {
              "Default": "Match3/Goals/goal_default",
              "CandyBinders": [
                {"CandyColor": "Teal", "CandySprite": "Match3/Goals/candy_red"},
                {"CandyColor": "Red", "CandySprite": "Match3/Goals/no_such_picture"},
                {"CandyColor": "Blue", "CandySprite": "Match3/Goals/candy_blue"},
                7
              ],
              "UmbrellaBinders": [{"panelCount": "four"}],
              "ElementBinders": {"Ice": "x"}
            }
            """, BROKEN));
        var binder = Match3DesignerData.LoadSpritesBinder(BROKEN);
        // Red stays although its picture is missing, because only an entry that cannot be read is
        // dropped. Teal and the number 7 are the ones skipped.
        Assert.Equal([CandyColor.Red, CandyColor.Blue], binder.CandyBinders.Select(pair => pair.CandyColor));
        Assert.Empty(binder.UmbrellaBinders);
        Assert.Empty(binder.ElementBinders);

        // A pair whose picture is missing answers the default picture.
        Assert.Same(binder.Default, binder.GetGoalSprite(new CollectCandyGoal { candyType = CandyColor.Red }, new Level()));
        Assert.True(engine.Log.Contains("entry CandyBinders[0] skipped: 'CandyColor' is not a name of CandyColor"));
        Assert.True(engine.Log.Contains("the picture 'Match3/Goals/no_such_picture' was not found"));
        // The index in the message is the position in the file, 3, not the position among the
        // entries that were kept.
        Assert.True(engine.Log.Contains("entry CandyBinders[3] skipped: not an object"));
        Assert.True(engine.Log.Contains("'ElementBinders' is not a list"));
    }

    /// <summary>
    /// Colours are written as hex pairs for red, green, blue and optionally alpha: 10, 20, 30 and
    /// 40 give 16, 32, 48 and 64. Without the fourth pair alpha is 255.
    /// </summary>
    [Theory]
    [InlineData("\"#FFCC00\"", 255, 204, 0, 255)]
    [InlineData("\"#10203040\"", 16, 32, 48, 64)]
    public void SkinColours(string colour, byte r, byte g, byte b, byte a)
    {
        Resources.Register(BROKEN, new TextAsset("{\"_itemsByDifficulties\": [{\"Difficulty\": \"Hard\", \"TextColor\": " + colour + "}]}", BROKEN));
        // Hard is written by name in the text but looked up by its number, 2.
        Assert.Equal(Color.FromRgba(r, g, b, a), Match3DesignerData.LoadDifficultyVariants(BROKEN).GetItemsByDifficulty(2)!.TextColor);
    }

    [Fact]
    public void BadSkinColourSkipsTheSkin()
    {
        // A colour word is not accepted, so the Hard skin is dropped whole. The Normal skin has no
        // TextColor at all, which is allowed and gives white.
        Resources.Register(BROKEN, new TextAsset("{\"_itemsByDifficulties\": [{\"Difficulty\": \"Hard\", \"TextColor\": \"red\"}, {\"Difficulty\": \"Normal\"}]}", BROKEN));
        var variants = Match3DesignerData.LoadDifficultyVariants(BROKEN);
        Assert.Null(variants.GetItemsByDifficulty(2));
        Assert.Equal(Color.White, variants.GetItemsByDifficulty(1)!.TextColor);
    }
}
