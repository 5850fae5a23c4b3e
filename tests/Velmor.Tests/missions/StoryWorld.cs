using System.Numerics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Tests.Characters;
using Velmor.Tests.Data;
using Velmor.Tests.ui;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Tests.Missions;

/// <summary>
/// A city for the story screens: the character map of <see cref="NodeWorld"/> (character 6001 with its skeleton),
/// a bakery (3001) with three extra points placed at cell (12, 12), and the city UI manager with the real story
/// templates, a plain HUD, a menu (Inventory) and the new-character popup.
/// </summary>
internal sealed class StoryWorld : IDisposable
{
    public const int BAKERY = 3001;

    public StoryWorld(bool waitForScreens = true, bool mapPatch = false)
    {
        Nodes = new NodeWorld();
        VelmorSDK.MapPatchMode = mapPatch;
        Table = new UIScreensTable()
            .AddUIObject<GameHudScreen>(() =>
            {
                var root = BaseScreen.CreateRoot("HUD");
                root.GameObject.AddComponent<GameHudScreen>();
                return root.GameObject;
            })
            .AddMenu(MenuScreenType.Inventory, () => UiTestWorld.Build<RecordingMenu>("Inventory"))
            .AddPopup(PopupScreenType.UnlockedNewCharacter, () => UiTestWorld.Build<RecordingPopup>("New Character"))
            .AddPopup(PopupScreenType.Reward, () => UiTestWorld.Build<RecordingPopup>("Reward"));
        var managerObject = new GameObject("City UIManager");
        managerObject.SetActive(false);
        Manager = managerObject.AddComponent<CityUIManager>();
        Manager.ScreensFactory = new UIScreensFactory(Manager, Table);
        managerObject.SetActive(true);
        if (waitForScreens)
        {
            Assert.True(Engine.StepUntil(() => Manager._scriptedSceneScreen != null, 10), "the story screens never arrived: " + (UIManager.Exists ? UIManager.Instance!.GetType().Name : "none") + " " + Manager.IsDestroyed + " " + string.Join(" / ", Log.Lines));
        }
    }

    public NodeWorld Nodes { get; }

    public TestEngine Engine => Nodes.City.Engine;

    public UIScreensTable Table { get; }

    public CityUIManager Manager { get; }

    public DialogScreen Dialog => Manager._dialog!;

    public DialogSpeech Speech => Dialog.dialogSpeech!;

    public GridMap Map => Nodes.Map;

    public LogCapture Log => Nodes.City.Log;

    /// <summary>Character 6001 on the map at cell (10, 10).</summary>
    public CharacterElementNode AddCharacter() => Map.CreateNewElement(new CharacterState { Id = NodeWorld.CHARACTER, CellPositionX = 10, CellPositionY = 10 });

    /// <summary>The bakery's definition with extra points (50, 0), (-50, 0), (0, 50) and, when <paramref name="placed"/>, one on the map.</summary>
    public GridElement? AddBakery(bool placed = true)
    {
        Nodes.City.AddDefinition<GridElementBaseData>(BAKERY, edit: e =>
        {
            e.ExtraPointX0 = 50;
            e.ExtraPointX1 = -50;
            e.ExtraPointY2 = 50;
        });
        if (!placed)
        {
            return null;
        }

        var state = new GridElementState(BAKERY, "USR_1_") { CellPositionX = 12, CellPositionY = 12 };
        Nodes.City.City.GridElementStates.Add(state);
        var element = new GameObject("Bakery", Map.Transform).AddComponent<GridElement>();
        element.Init(state);
        element.Transform.Position = new Vector3(3f, 1f, 0f);
        Map.AddNewActiveElement(element);
        return element;
    }

    public void Settle() => Engine.RunFor(0.5);

    /// <summary>Runs until the bubble has written its line.</summary>
    public void FinishWriting()
    {
        Assert.True(Engine.StepUntil(() => Speech.IsWriting || Speech.SpeechCompleted, 60));
        Speech.OnCompleteDialogButtonPressed();
    }

    public void Dispose()
    {
        VelmorSDK.MapPatchMode = false;
        Nodes.Dispose();
    }
}
