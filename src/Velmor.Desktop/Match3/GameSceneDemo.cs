using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.UI;

namespace Velmor.Desktop.Match3;

/// <summary>
/// The match-3 scene "GameScene": level 1 from the content folder on the board, the display on the left, the goals
/// for two seconds, then play. The progress is a fresh one of this run (nothing is saved without a profile).
/// </summary>
public static class GameSceneDemo
{
    public const string NAME = CityBuilder.SCENE_NAME;

    public static void Register() => SceneManager.Register(NAME, _ => Build());

    public static GameScene Build()
    {
        SortingLayers.Set(LayerSortingNames.DEFAULT, LayerSortingNames.HIGHLIGHTED);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromRgba(18, 24, 44);

        var objects = BoardSceneBuilder.Build(BoardArt.All(1.3f), initialSize: 16, camera: camera);
        var board = objects.Board;

        // The board takes the canvas right of the display panel.
        board.boardLimits = new BoardLimitsRect(new Vector3(1.6f, 0f, 0f), 1100f, 760f, 828f);
        var canvas = Canvas.Create("Match3 Canvas", 10, match: 0f);
        var hud = Match3HUD.Build(RectTransform.Of(canvas.GameObject));

        var progress = new Match3Data();
        var scene = new GameObject("GameScene").AddComponent<GameScene>();
        scene.gameBoard = board;
        scene.hud = hud;
        scene.invokerFactory = () => new CityBuilder(() => progress);
        return scene;
    }
}
