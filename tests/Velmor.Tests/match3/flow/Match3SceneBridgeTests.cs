/*
 * Exercises the bridge between the level scene and the game around it without a rendered screen.
 * One test lets a GameScene create its bridge and then raises gameplay events on it; others call a
 * bridge directly or place a hand marker on a built scene. What leaves the bridge is captured by
 * an analytics recorder or by delegates swapped into GameServices. A bridge kept in the shared
 * field is detached by Dispose, so tests assign it there as soon as it exists.
 */
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Tests.Match3;

/// <summary>What the level scene and its bridges report: analytics, crash-report data, the designers' bridge, the hand marker.</summary>
public sealed class Match3SceneBridgeTests : IDisposable
{
    private readonly BoardFixture fx = new();
    private readonly AnalyticsRecorder analytics = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmor-testlevels-" + Guid.NewGuid().ToString("N"));
    private GameSceneInvoker? bridge;

    public void Dispose()
    {
        // The bridge stops listening before the fixture it may react to is disposed. It is null in
        // the test that never creates one.
        bridge?.StopListening();
        // Runs after each test, including those that registered no binder, so a registered one
        // cannot leak into the next test.
        Resources.Unregister(LevelEditorBinder.RESOURCE_PATH);
        analytics.Dispose();
        fx.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string LevelText()
    {
        // Each row is the previous one shifted by a tile, so no colour lies twice side by side in
        // a row or column and the board starts without a match.
        var level = BoardFixture.LevelFrom(["R G B O", "G B O R", "B O R G", "O R G B"], CandyColor.Red, CandyColor.Green, CandyColor.Blue, CandyColor.Orange);
        level.limit = 5;
        level.goals.Add(new CollectCandyGoal { candyType = CandyColor.Red, amount = 30 });
        return new KitJsonSerializer().Serialize(level);
    }

    [Fact]
    public void TheLevelStartLossAndPlayOnAreReportedToAnalytics()
    {
        var progress = new Match3Data();
        using var services = GameServices.Swap(s => s with { Match3SaveProfile = static () => { }, Match3InfiniteLives = static () => false });
        var scene = new GameObject("GameScene").AddComponent<GameScene>();
        scene.gameBoard = fx.Board;
        var text = LevelText();
        // The factory stores the bridge in the field while handing it to the scene, which gives
        // the test access to the instance the scene uses and lets Dispose detach it.
        scene.invokerFactory = () => (bridge = new HeadlessCityBuilder(progress, text));
        // The factory has to be set before this step, because stepping the engine starts the
        // scene, which creates the bridge and reports the level start.
        fx.Engine.Step();
        // Player level and match3Ometer are matched as plain digits because the test does not set
        // them. The anchors still fix the parameter names and their order.
        Assert.Contains(analytics.Events, e => System.Text.RegularExpressions.Regex.IsMatch(e, "^startMatch3Level difficulty=Normal,playerLevel=[0-9]+,match3Level=1,match3Ometer=[0-9]+$"));

        ((CityBuilder)bridge!).OnMoveEvent();
        ((CityBuilder)bridge).OnCascadeMatch(2);
        bridge.PurchasedExtraMoves(1);
        Assert.Contains(analytics.Events, e => System.Text.RegularExpressions.Regex.IsMatch(e, "^match3ExtraMovesPurchased difficulty=Normal,extraMovesPurchased=1,livesAmount=[0-9]+,playerLevel=[0-9]+,match3Level=1,totalTimePlayed=0s - 30s$"));

        bridge.OnLoss(120);
        // The one move event gives movementAmount=1, the cascade of 2 gives
        // longestMatchSequence=2, and the first loss gives streak=1.
        Assert.Contains(analytics.Events, e => System.Text.RegularExpressions.Regex.IsMatch(e, "^loseMatch3Level streak=1,difficulty=Normal,movementAmount=1,extraMovesPurchased=0,longestMatchSequence=2,livesAmount=[0-9]+,playerLevel=[0-9]+,match3Level=1,totalTimePlayed=0s - 30s,match3Ometer=[0-9]+$"));
    }

    [Fact]
    public void TheBridgeTellsCrashReportsTheLevelAndTheStartingWallet()
    {
        IReadOnlyDictionary<string, string>? told = null;
        var progress = new Match3Data();
        progress.Level.CurrentLevel = 7;
        // The swapped delegate keeps the dictionary in a local variable; it stays null if Init
        // never reports anything.
        using var services = GameServices.Swap(s => s with { Match3SaveProfile = static () => { }, CrashReportMetaData = d => told = d });
        bridge = new HeadlessCityBuilder(progress, LevelText());
        bridge.Init();

        Assert.NotNull(told);
        Assert.Equal("1", told!["citybuilder"]);
        Assert.Equal("7", told["level"]);
        // No currency is granted in this test, so both balances start at zero, and they are sent
        // as text like the other values.
        Assert.Equal("0", told["starting_coins"]);
        Assert.Equal("0", told["starting_diamonds"]);
    }

    [Fact]
    public void TheDesignersBridgeReadsTheOpenLevelFromTheEditorFolderOnly()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "test_level.json"), "{\"width\":1}");
        var levels = new TestLevels(folder);
        bridge = levels;

        // No binder is registered yet, so there is no open level to name. This fails even though
        // test_level.json is already in the folder.
        var missing = Assert.Throws<FileNotFoundException>(levels.GetLevelContentsToLoad);
        Assert.Equal(TestLevels.LEVEL_NOT_FOUND, missing.Message);

        var binder = new LevelEditorBinder();
        Resources.Register(LevelEditorBinder.RESOURCE_PATH, binder);
        // The binder holds the name without an extension; the bridge adds the folder and ".json"
        // itself.
        binder.SetName("test_level");
        Assert.Equal("{\"width\":1}", levels.GetLevelContentsToLoad());

        // A name that climbs out of the folder is refused even when the file is there.
        var outside = Path.Combine(folder, "outside");
        var inner = Path.Combine(folder, "levels");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(inner);
        File.WriteAllText(Path.Combine(outside, "secret.json"), "{}");
        // This bridge is rooted in the inner folder, so "../outside/secret" leads to the
        // secret.json written above. Since that file exists, the exception can only come from the
        // folder check.
        var nested = new TestLevels(inner);
        binder.SetName("../outside/secret");
        Assert.Throws<FileNotFoundException>(nested.GetLevelContentsToLoad);
        // Dispose stops only the bridge in the field, so this second one has to be stopped here.
        nested.StopListening();
        binder.SetName("absent");
        Assert.Throws<FileNotFoundException>(levels.GetLevelContentsToLoad);

        Assert.Equal([PowerUpType.Cross, PowerUpType.OneTile, PowerUpType.Swap], levels.GetPowerUps().Select(p => p.PowerUpType));
        // The list is built once and reused, so callers share one instance.
        Assert.Same(levels.GetPowerUps(), levels.GetPowerUps());
        Assert.Equal(42, levels.GetPowerUpAvailableAmount(PowerUpType.Swap));
        // Consuming returns the same 42 as the available amount, so a designer does not run out of
        // power-ups.
        Assert.Equal(42, levels.ConsumePowerUp(PowerUpType.Swap));
        Assert.Equal("GameScene", levels.SceneName());
        Assert.True(levels.CanUseQAMenu() && levels.ShowPowerUps());
    }

    [Fact]
    public void AHandMarkerIsPlacedOnTheGameCanvasPointingAtAPosition()
    {
        var scene = GameSceneLayout.Build(null);
        // Counted beforehand because the built layout may already contain hands; the check below
        // then looks for exactly one more.
        var before = scene.gameUiCanvas!.GameObject.GetComponentsInChildren<IndicatorHand>().Length;

        var hand = scene.CreateIndicatorHandPointingAtPosition(new System.Numerics.Vector3(1f, 2f, 0f), IndicatorHand.HandDirection.PointDown);

        Assert.NotNull(hand);
        Assert.Same(scene.gameUiCanvas.Transform, hand!.Transform.Parent);
        Assert.Equal(before + 1, scene.gameUiCanvas.GameObject.GetComponentsInChildren<IndicatorHand>().Length);
        Assert.Equal(IndicatorHand.HandDirection.PointDown, hand.CurrentDirection);

        // Without a template there is nothing to create the hand from, and the method answers null
        // instead of throwing.
        scene._indicatorHandTemplate = null;
        Assert.Null(scene.CreateIndicatorHandPointingAtPosition(System.Numerics.Vector3.Zero, IndicatorHand.HandDirection.PointUp));
    }
}
