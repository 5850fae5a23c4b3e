/*
 * Shows the sample city with a bandstand whose concert is either running or already over. The
 * bandstand's state goes into the in-memory save while the city is being built, and a director
 * component then starts the concert from a coroutine. That coroutine starts the timers first, then
 * the moment manager, then the moment itself, and the ready variant takes the same path with a
 * skip at the end.
 */
using System.Collections;
using System.Numerics;
using Velmor.Activities;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Moments;

namespace Velmor.Desktop.City;

/// <summary>
/// The sample city with the bandstand, an activity building ("city-moment"): a concert of Mira and Elsa runs
/// there, its tooltip showing the scene icon with the time left counting down under it; "city-moment-ready" shows
/// the concert over, waiting to be collected under the ready bubble.
/// </summary>
public static class CityMomentScene
{
    public const string NAME = "city-moment";
    public const string READY = "city-moment-ready";
    public const int BANDSTAND = 3002;
    /// <summary>
    /// Ties the saved state, the map lookup and the started moment to one building, so all three
    /// must use this same value.
    /// </summary>
    public const string INSTANCE = "USR_90_";

    public static void Register()
    {
        SceneManager.Register(NAME, _ => Build(ready: false));
        SceneManager.Register(READY, _ => Build(ready: true));
    }

    private static void Build(bool ready)
    {
        // The callback runs before the map initialises, so the bandstand is already in the save
        // when the map loads it.
        var map = CityGridScene.Build(withObjects: true, arrange: data =>
            data.City.GridElementStates.Add(new GridElementState(BANDSTAND, INSTANCE) { CellPositionX = 16, CellPositionY = 12, CurrentAction = ActionType.Idle }));
        var camera = Camera.Main!;
        camera.OrthographicSize = 3.2f;
        var focus = map.GetCellPosition(16, 12, CellEdgeType.Center);
        camera.Transform.Position = new Vector3(focus.X, focus.Y + 1f, camera.Transform.Position.Z);
        new GameObject("Moment Director").AddComponent<Director>().Ready = ready;
    }

    private sealed class Director : Behaviour
    {
        public bool Ready;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return Velmor.Desktop.Rewards.LivesScene.StartTimers(this);
            var moments = MomentManager.Instance!;
            moments.Init();
            var definition = BalanceManager.Instance!.Data!.GetBuildingMoment(BANDSTAND);
            var node = GridMap.Instance?.GetElement(INSTANCE) as MomentBuildingNode;
            // The node is also null when the element found is not a MomentBuildingNode; the city
            // then stays up without a concert.
            if (definition == null || node == null)
            {
                Logger.LogError("The bandstand of the sample scenes is not an activity building on the map");
                yield break;
            }

            // Leaves out character 6002, so the reward chance summed below counts only the
            // characters given a slot.
            var slots = definition.Characters.Where(c => c.CharacterId != 6002).Select(c => new MomentCharacterSlot { AssignedCharacter = c }).ToList();
            moments.StartMoment(definition.MomentId, BANDSTAND, INSTANCE, slots, definition.Rewards, slots.Sum(s => s.AssignedCharacter!.RewardChance));
            node.OnStartRide();
            if (Ready)
            {
                moments.SkipMoment(BANDSTAND, null);
            }
        }
    }
}
