using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// Lays out the match-3 scene "GameScene": the camera, the board with its pools (on the canvas right of the display
/// panel), the level's screen manager <see cref="Match3UIManager"/> with the display <see cref="Match3HUD"/> as its
/// home screen, the power-up bar and the <see cref="GameScene"/> that plays the level. The game, the showcase scenes
/// and the tests all build the scene here.
/// </summary>
public static class GameSceneLayout
{
    /// <summary>Builds the scene with the service set's board pictures: what the game registers as "GameScene".</summary>
    public static GameScene Build() => Build(Velmor.SDK.GameServices.Current.Match3BoardPictures());

    /// <summary>Builds the scene with the given board pictures (none: nothing is drawn).</summary>
    public static GameScene Build(IReadOnlyDictionary<string, Sprite>? art)
    {
        SortingLayers.Set(LayerSortingNames.DEFAULT, LayerSortingNames.HIGHLIGHTED);
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromRgba(18, 24, 44);

        var objects = BoardSceneBuilder.Build(art, initialSize: 16, camera: camera);
        var board = objects.Board;

        // The popups over the board picture the goals as the display does (crates, sand and layers too, not only
        // the candies).
        var goalPictures = GoalPictures(art);
        if (art != null)
        {
            Match3PopupTemplates.SpritesBinder = goalPictures;
        }

        // The level's screen manager replaces whichever one the way in left behind, then the display registers
        // with it as its home screen.
        // The level's manager of the scene left behind goes too when this is a fresh copy of the level scene.
        var managerObject = new GameObject("Match3 UI Manager");
        managerObject.SetActive(false);
        UIManager.MakeWayFor<Match3UIManager>(managerObject.Scene);

        // The entry screen opens the lives screen when no life is left.
        var rounded = Match3ScreenParts.Rounded;
        UIScreensTable.Game.AddMenu(MenuScreenType.LivesScreen, () => Velmor.Lives.LivesScreen.Build(rounded));
        var manager = managerObject.AddComponent<Match3UIManager>();
        var canvas = Canvas.Create("Match3 HUD Canvas", 5, match: 0f);

        // The board takes the canvas right of the display panel, on the canvas as high as it is on this screen.
        board.boardLimits = new BoardLimitsRect(new Vector3(1.6f, 0f, 0f), 1100f, 760f, 828f, canvas.GameObject.GetComponent<CanvasScaler>());
        var hud = Match3HUD.Build(RectTransform.Of(canvas.GameObject));
        manager._m3GameHUDScreen = hud;
        manager._settingsButton = hud.settingsButton?.GameObject;
        managerObject.SetActive(true);
        _ = Match3UIManager.Instance;
        hud.QuickTransitionIn();

        hud.spritesBinder = goalPictures;

        var scene = new GameObject("GameScene").AddComponent<GameScene>();
        scene.powerUpBar = PowerUpBar.Build(RectTransform.Of(hud.GameObject), scene);
        scene.gameBoard = board;
        scene.hud = hud;
        scene._goalsTransform = hud.goalsImage == null ? null : RectTransform.Of(hud.goalsImage.GameObject);
        scene._movesTransform = hud.movesBoxImage == null ? null : RectTransform.Of(hud.movesBoxImage.GameObject);
        scene._m3StoreButtonTransform = Velmor.Shop.M3StoreTemplates.BuildInLevelOpenButton(RectTransform.Of(hud.GameObject), rounded);
        scene.gameUiCanvas = canvas;
        scene.fxPool = objects.FxPool;
        var complimentPool = new GameObject("ComplimentTextPool", objects.FxPool.Transform).AddComponent<ObjectPool>();
        complimentPool.template = Match3HudTemplates.BuildComplimentText();
        complimentPool.template.Transform.SetParent(complimentPool.Transform, worldPositionStays: false);
        objects.FxPool.complimentTextPool = complimentPool;
        scene.difficultyVariants = DifficultyVariants(scene.Transform);
        var handTemplate = IndicatorHand.Create(RectTransform.Of(canvas.GameObject), UIManager.HAND_SORTING_ORDER);
        handTemplate.GameObject.SetActive(false);
        handTemplate.Transform.SetParent(scene.Transform, worldPositionStays: false);
        scene._indicatorHandTemplate = handTemplate.GameObject;

        // The testers' win and lose button; the scene removes it at start unless its host allows the QA menu.
        scene.QAMenu = Velmor.Debugging.QAButton.Create(RectTransform.Of(canvas.GameObject), scene);
        return scene;
    }

    /// <summary>The goal pictures of the display and the popups: the designer's, with the board's own candies when it has them.</summary>
    private static Match3SpritesBinder GoalPictures(IReadOnlyDictionary<string, Sprite>? art)
    {
        var binder = Match3DesignerData.LoadSpritesBinder();
        if (art != null)
        {
            var candies = Binder(art).CandyBinders;
            binder.CandyBinders.RemoveAll(b => candies.Exists(c => c.CandyColor == b.CandyColor));
            binder.CandyBinders.AddRange(candies);
        }

        return binder;
    }

    /// <summary>The difficulty skins, each with the packaged skin object of the display.</summary>
    private static Match3DifficultyVariants DifficultyVariants(Transform templates)
    {
        var variants = Match3DesignerData.LoadDifficultyVariants();
        foreach (var items in variants._itemsByDifficulties)
        {
            items.ItemsByDifficultyInGameUIAsync ??= Match3HudTemplates.BuildInGameUITemplate(items, templates);
        }

        return variants;
    }

    /// <summary>The board's own candy pictures.</summary>
    private static Match3SpritesBinder Binder(IReadOnlyDictionary<string, Sprite> art)
    {
        var binder = new Match3SpritesBinder();
        foreach (var color in Enum.GetValues<CandyColor>())
        {
            if (art.TryGetValue($"candy.{color}", out var sprite))
            {
                binder.CandyBinders.Add(new CandyBinder { CandyColor = color, CandySprite = sprite });
            }
        }

        return binder;
    }
}
