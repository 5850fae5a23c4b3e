using Velmor.Assets;
using Velmor.City;
using Velmor.Data;

namespace Velmor.Tutorials;

/// <summary>
/// Holds characters still while something else happens (a dialog, the player typing a name): each is taken from
/// its behaviour and shown by a copy playing "idle", either where it stands or at the extra points of a building,
/// facing as asked. The scene ends when its condition holds (or when another scene is asked for). It has no screen
/// and no skip control.
/// </summary>
public class SceneKeepCharactersInPlaceOrNearBuilding : ScriptedScene
{
    public const string SCENE_NAME = "keep_characters_in_place";
    public const string IDLE_ANIMATION = "idle";

    private int[] _characters = [];
    private float[] _directions = [];
    private int _buildingId;
    private Func<bool>? _keepSceneRunningUntil;
    private bool _blockCamera;
    private readonly List<SkeletonAnimationVM> _skeletons = [];

    /// <summary>The copies of this run, in the order of the characters that have one.</summary>
    public IReadOnlyList<SkeletonAnimationVM> Skeletons => _skeletons;

    /// <summary>
    /// Holds <paramref name="characters"/> (0 entries are passed over) until <paramref name="keepSceneRunningUntil"/>
    /// holds, at the extra points of <paramref name="buildingId"/> when one is placed (0 for none), each copy facing
    /// by the sign of its direction (0 or a missing one leaves it). False when the scene list has no such scene.
    /// </summary>
    public static bool RunForCharacters(int[] characters, float[] directions, int buildingId, Func<bool>? keepSceneRunningUntil, bool blockCamera) =>
        ScriptedSceneManager.ConfigureAndRunScene<SceneKeepCharactersInPlaceOrNearBuilding>(SCENE_NAME, scene =>
        {
            scene._characters = characters ?? [];
            scene._directions = directions ?? [];
            scene._buildingId = buildingId;
            scene._keepSceneRunningUntil = keepSceneRunningUntil;
            scene._blockCamera = blockCamera;
        }, null);

    protected override void PrepareSteps()
    {
        _skeletons.Clear();
        var characters = _characters;
        var camera = new SceneCamera();
        AddStep(new RunFunctionStep(() => SetUp(characters)));
        if (_blockCamera)
        {
            AddStep(new RunFunctionStep(camera.BlockMovement));
        }

        AddStep(new RunUntilStep(_keepSceneRunningUntil));
        if (_blockCamera)
        {
            AddStep(new RunFunctionStep(camera.UnblockMovement));
        }

        AddStep(new RunFunctionStep(() =>
        {
            foreach (var copy in _skeletons)
            {
                copy.Release();
            }

            _skeletons.Clear();
            foreach (var id in characters)
            {
                if (id != 0)
                {
                    Velmor.Helper.InternalNotifications.NotificationCenter.For<Velmor.NarrativeMissions.EventScriptedScene>().Broadcast(id, false);
                }
            }
        }));
    }

    private void SetUp(int[] characters)
    {
        var building = FindBuilding();
        for (var i = 0; i < characters.Length; i++)
        {
            var id = characters[i];
            if (id == 0)
            {
                continue;
            }

            Velmor.Helper.InternalNotifications.NotificationCenter.For<Velmor.NarrativeMissions.EventScriptedScene>().Broadcast(id, true);
            var copy = SceneCharacter.Node(id)?.GetSpineSkeletonCopy();
            if (copy == null)
            {
                continue;
            }

            _skeletons.Add(copy);
            if (building != null)
            {
                copy.SkeletonGO.Transform.Position = building.GetExtraPointPosition(i);
                if (i < _directions.Length)
                {
                    SceneCharacter.Face(copy, _directions[i]);
                }
            }

            copy.SetAnimation(IDLE_ANIMATION, true);
        }
    }

    private GridElement? FindBuilding()
    {
        if (_buildingId == 0)
        {
            return null;
        }

        var states = Profile.IsReady() ? Profile.Instance?.Data?.City.GetElementStates(_buildingId, false, false) : null;
        if (states is not { Count: > 0 })
        {
            Logger.LogWarning("Scene [" + Name + "] - building " + _buildingId + " is not in the city; the characters stay where they stand");
            return null;
        }

        return GridMap.IsReady() ? GridMap.Instance?.GetElement(states[0].InstanceId) : null;
    }
}
