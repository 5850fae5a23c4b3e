using System.Collections;
using System.Numerics;
using Velmor.API.Options;
using Velmor.City;
using Velmor.Engine;

namespace Velmor.Desktop.City;

/// <summary>
/// The ambient-life test scene ("city-ambient"): the sample city with its butterflies, seagulls and the sea with
/// its waves, running on the sample server options, and the arrival plane landing on a road again and again
/// (it waits landed for a few seconds, as a scripted scene would, then takes off). There is no backend service
/// here, so the scene hands the options to the spawners itself instead of waiting for one.
/// </summary>
public static class CityAmbientScene
{
    public const string NAME = "city-ambient";

    /// <summary>The road cell the plane lands on.</summary>
    public static readonly Vector2 LANDING_CELL = new(8, 4);

    public static void Register() => SceneManager.Register(NAME, _ => Build());

    public static GridMap Build()
    {
        // The same birds and waves at the same frame on every run of the scene.
        Velmor.Engine.Random.InitState(35);
        var map = CityScene.Build(roadEditor: false);
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.OrthographicSize = 6f;
            camera.Transform.Position = new Vector3(2f, 4.5f, -10f);
        }

        var environment = AmbientTemplates.Build(map);
        environment.Enabled = false;
        var path = Path.Combine(Velmor.Engine.Application.ContentPath, "data", "custom_options.json");
        var options = CustomOptions.FromJson(File.ReadAllText(path)) ?? new CustomOptions();
        environment.butterflyManager?.Initialize(options);
        environment.seaWavesManager?.Initialize(options);
        environment.seagullManager?.Initialize(options);

        // The scene opens as if the city had been alive for a while: butterflies out, a single gull and a
        // flock already over the map (they keep their course), the first plane on its final approach.
        var butterflies = environment.butterflyManager!;
        for (var i = 0; i < butterflies.maxButterflies; i++)
        {
            butterflies.CreateButterfly();
        }

        var seagulls = environment.seagullManager!;
        var flockChance = seagulls.flockChance;
        seagulls.flockChance = 0f;
        seagulls.CreateSeagull();
        seagulls.flockChance = 1f;
        seagulls.CreateSeagull();
        seagulls.flockChance = flockChance;
        Vector3[] midFlight = [new(0.2f, 0.55f, 0f), new(0.62f, 0.72f, 0f)];
        for (var i = 0; i < seagulls.seagulls.Count && camera != null; i++)
        {
            seagulls.seagulls[i].Transform.Position = camera.ViewportToWorldPoint(midFlight[i]) with { Z = 0f };
        }

        AmbientTemplates.RegisterAirplane();
        var landing = map.GetCellPosition((int)LANDING_CELL.X, (int)LANDING_CELL.Y, CellEdgeType.Center);
        new GameObject("Plane arrivals").AddComponent<PlaneArrivals>().Landing = map.Transform.TransformPoint(landing);
        return map;
    }

    /// <summary>Lands a plane, keeps it on the ground for a while, lets it take off, and sends the next one.</summary>
    private sealed class PlaneArrivals : Behaviour
    {
        public Vector3 Landing { get; set; }

        protected override void Start() => StartCoroutine(Arrivals());

        private IEnumerator Arrivals()
        {
            var first = true;
            while (true)
            {
                var plane = AirplaneSpawner.Instance?.SpawnAirplane();
                if (plane == null)
                {
                    yield break;
                }

                var landed = false;
                var gone = false;
                plane.Transform.Position = Landing;
                if (first)
                {
                    plane.GetComponentInChildren<Animator>()?.Play("Landing", 0, 0.75f);
                    first = false;
                }

                plane.OnArrivalCallback = () => landed = true;
                plane.OnDepartureCallback = () => gone = true;
                yield return new WaitUntil(() => landed);
                yield return new WaitForSeconds(4f);
                plane.Depart();
                yield return new WaitUntil(() => gone);
                yield return new WaitForSeconds(1.5f);
            }
        }
    }
}
