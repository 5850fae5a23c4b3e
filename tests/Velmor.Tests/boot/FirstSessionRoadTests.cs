using Kestrava.Game.Common;
using System.Numerics;
using Velmor.API;
using Velmor.Boot;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.SDK;
using Velmor.Tests.Backend;
using Velmor.Tests.Match3;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>
/// A new player's first session, headless, against the local server: the boot into the city, the first mission's
/// tutorial from the HUD's mission entry and the mission's go button, the loading scene, the first sample level
/// played by the level bot's swaps to a win, the level-complete screen and the way back to the city with the
/// rewards paid, the inventory's and the gallery's tutorials.
/// </summary>
public sealed class FirstSessionRoadTests : OnlineGameTests
{
    [Fact]
    public void TheFirstSessionGoesFromTheBootThroughTheFirstLevelWonByRealSwapsBackToTheCity()
    {
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        var save = Profile.Instance!.Data!;
        var softAtStart = save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Soft).Amount;
        var hardAtStart = save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Hard).Amount;

        // The new game's first story mission opens with its dialog over the city, in the words of the archive of
        // missions and dialogs the start-up downloaded and unpacked; the city is not free meanwhile.
        var initialMission = CityPlayer.InitialMission();
        var lines = DownloadedDialogLines(initialMission);
        Assert.NotEmpty(lines);
        sdk.PumpUntil(() => CityUIManager.Instance?._dialog is { IsShowing: true, CurrentData: not null }, 20);
        Assert.Equal(lines[0], CityUIManager.Instance!._dialog!.CurrentData!.Speech);
        Assert.False(UIManager.Instance!.IsUIFree());

        // The player taps through it (the intro first, then each line, the tutorials and the popups): every line
        // once, in order. The first mission's tutorial leads from its HUD entry and its go button through the
        // loading scene into the first level, played by real swaps to a win, and back to the city; the mission is
        // finished and paid (the level's coins on top), the first item it gives is held by the inventory's
        // tutorial until tapped, and the second mission's tutorial has the gallery's first item bought and placed
        // on its cell. The city is free.
        var startLevel = save.Match3Data!.Level!.CurrentLevel;
        var read = CityPlayer.ReadThroughTheFirstMission(sdk);
        Assert.Equal(lines, read);
        var missions = Velmor.NarrativeMissions.NarrativeMissionsManager.Instance!;
        Assert.True(missions.IsMissionCompleted(initialMission));
        Assert.Null(missions.GetStartedMission(initialMission));
        Assert.Contains(ScenesController.MATCH3_LOADING, scenesReady);
        Assert.Equal(2, scenesReady.Count(s => s == ScenesController.CITY));
        Assert.Equal(startLevel + 1, save.Match3Data!.Level!.CurrentLevel);
        Assert.Empty(save.Match3Data.GetLevelRewards() ?? []);
        var reward = BalanceManager.Instance!.Data!.GetMissionData(initialMission)!.CurrencyRewards;
        Assert.NotEmpty(reward);
        Assert.Empty(save.RecordsInAnimation);
        Assert.True(save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Soft).Amount > softAtStart + reward.Where(c => c.Type == Velmor.Economy.CurrencyType.Soft).Sum(c => c.Amount),
            "the won level's coins are not in the wallet");
        Assert.False(CityUIManager.Instance._dialog.IsShowing);
        Assert.True(UIManager.Instance.IsUIAvailableToShow());

        var tutorials = CityPlayer.Tutorials()!;
        Assert.True(tutorials.Task6HighlightInventory!.WasCompleted());
        Assert.True(tutorials.Task2!.WasCompleted());
        var placed = Assert.Single(save.City.GridElementStates, e => e.ElementId == CityRoadTests.MARKET_STAND);
        Assert.Equal((tutorials.Task2.BuildingPositionX, tutorials.Task2.BuildingPositionY), (placed.CellPositionX, placed.CellPositionY));
        Assert.True(save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Hard).Amount < hardAtStart + reward.Where(c => c.Type == Velmor.Economy.CurrencyType.Hard).Sum(c => c.Amount),
            "the first building cost no gems");

        // The city map holds the new player's initial city.
        var map = Velmor.City.GridMap.Instance!;
        Assert.NotEmpty(map.GetComponentsInChildren<Velmor.City.GridElement>());

        // No error on the whole road, but for sounds (the content folder ships no sound files yet) and the level's
        // O-meter points (the O-meter is not in the game yet, so it cannot receive them).
        Assert.DoesNotContain(sdk.Engine.Log.Lines, l => l.Level >= LogLevel.Error && !KnownGap(l.Message));
    }

    [Fact]
    public void ANewGameShowsTheCharactersOfItsInitialDataWalkingTheRoads()
    {
        SceneManager.LoadScene(ScenesController.BOOT);
        sdk.PumpUntil(() => scenesReady.Contains(ScenesController.CITY) && InitSettings.Complete, 40);
        if (ScenesController.IsIntroRunning)
        {
            IntroSceneController.Close();
        }

        var initData = InitSettings.LoadInitData();
        Assert.NotEmpty(initData.UnlockedCharacters);

        // The initial data's characters stand on the map and set off along the roads.
        sdk.PumpUntil(() => Velmor.Characters.CharacterManager.Initialized, 20);
        var map = Velmor.City.GridMap.Instance!;
        var characters = map.GetComponentsInChildren<Velmor.Characters.CharacterElementNode>();
        Assert.Equal(initData.UnlockedCharacters.Select(c => c.Id).Order(), characters.Select(c => c.CharacterId).Order());
        var start = characters.Select(c => c.Transform.Position).ToList();
        sdk.Engine.RunFor(8);
        Assert.Contains(characters, c => Vector3.Distance(c.Transform.Position, start[Array.IndexOf(characters, c)]) > 0.1f);
        Assert.DoesNotContain(sdk.Engine.Log.Lines, l => l.Level >= LogLevel.Error && !KnownGap(l.Message));
    }

    /// <summary>
    /// The lines of a mission's dialogs, in order, as the unpacked dialogs file of the player's language holds them
    /// (the file comes only in the downloaded archive of missions and dialogs, which must be there too).
    /// </summary>
    internal static List<string> DownloadedDialogLines(int missionId)
    {
        var language = VelmorSDK.Entities!.LangCode;
        Assert.True(File.Exists(LocalApi.JSON_DIR + string.Format(System.Globalization.CultureInfo.InvariantCulture, Velmor.Assets.AssetDatabase.DIALOGS_AND_MISSIONS_FORMAT, language)));
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(LocalApi.JSON_DIR + LocalApi.DIALOGS_PREFIX + language + ".json"));
        var prefix = "r" + missionId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_s";
        return [.. file.RootElement.GetProperty("dialog").EnumerateArray()
            .SelectMany(d => d.GetProperty("dialogStep").EnumerateObject())
            .Where(step => step.Name.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(step => int.Parse(step.Name.AsSpan(prefix.Length), System.Globalization.CultureInfo.InvariantCulture))
            .Select(step => step.Value.GetProperty("text").GetString()!)];
    }

    internal static bool KnownGap(string message) =>
        message.StartsWith("Audio: no sound file for", StringComparison.Ordinal) || message.Contains("No O-meter is running to receive", StringComparison.Ordinal);

    /// <summary>
    /// From the city: the HUD's match-3 button, the entry screen's play action, the loading scene, then the level
    /// played by the bot's swaps until the scene ends it won and the level-complete screen is open.
    /// </summary>
    internal static (Match3CompleteLevelScreen Complete, int Swaps, int Limit) PlayFirstLevelFromTheHud(Action<Func<bool>, double> pumpUntil, Action step)
    {
        pumpUntil(() => GameObject.FindFirstObjectByType<Velmor.City.GameHudScreen>() is { IsReady: true }, 20);
        var hud = GameObject.FindFirstObjectByType<Velmor.City.GameHudScreen>();
        Assert.NotNull(hud);
        var play = hud.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "Match3");
        Assert.True(play.GameObject.ActiveInHierarchy, "the city HUD does not show its match-3 button");
        play.OnClick.Invoke();
        pumpUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3EntryScreen, 20);
        ((Match3EntryScreen)UIManager.Instance!.GetCurrentMenu()!).TriggerAction();
        pumpUntil(() => ScenesController.GetCurrentScene() == ScenesController.MATCH3 && GameObject.FindFirstObjectByType<GameScene>() != null, 20);
        var scene = GameObject.FindFirstObjectByType<GameScene>()!;
        pumpUntil(() => scene.gameStarted && scene.gameBoard is { inputLocked: false } board && board.TilesSwapHelper.PossibleSwaps.Count > 0, 30);
        var board = scene.gameBoard!;

        // Real swaps, each through the board's input, until the scene declares the level won.
        var choice = new System.Random(1);
        var swaps = 0;
        var refused = 0;
        while (!scene.gameFinished && swaps < board.level!.limit && refused < 20)
        {
            step();
            pumpUntil(() => scene.gameFinished
                || (!board.inputLocked && !board.ArePiecesFalling() && !board.TilesSwapHelper.CurrentlySwapping && board.TilesSwapHelper.PossibleSwaps.Count > 0), 20);
            if (!scene.gameFinished)
            {
                if (Velmor.Bot.LevelBot.SwapOnce(board, choice))
                {
                    swaps++;
                }
                else
                {
                    refused++;
                }
            }
        }

        Assert.True(refused < 20, "the board kept refusing the bot's swaps");
        Assert.True(scene.gameFinished && scene.level!.goals.All(g => g.IsComplete(board.gameState)), "the level did not end won");
        pumpUntil(() => UIManager.Instance?.GetCurrentMenu() is Match3CompleteLevelScreen, 30);
        return ((Match3CompleteLevelScreen)UIManager.Instance!.GetCurrentMenu()!, swaps, board.level!.limit);
    }
}
