/*
 * Builds a self-running demonstration scene and registers it under a name, so that starting that
 * scene runs the builder. The builder lays out the walking graph first, then the pond, the walker
 * with its route line, two standing villagers, and last the canvas with its two interface
 * skeletons. After that nothing here is called by hand: small behaviours attached to the objects
 * animate them frame by frame. The walker's parts work together through one target transform,
 * which the shuttle behaviour moves between two ends and the destination setter holds as its goal.
 * One skeleton asset serves every villager, including the interface one.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Pathfinding;
using Velmor.Engine.Skeletons;
using Velmor.Engine.UI;

namespace Velmor.Desktop.Showcase;

/// <summary>
/// The engine's world drawing on one screen: a sample villager walking its path-finder route (drawn as a
/// polyline) between the ends of a small walking graph, one talking, one breathing while its alpha fades in and
/// out, a procedural mesh whose colour changes, the talking villager again as an interface skeleton, and the
/// loot box opening on its three cards.
/// Started with <c>--scene skeletons</c>.
/// </summary>
public static class SkeletonScene
{
    public const string NAME = "skeletons";
    public const string SAMPLE = "Skeletons/villager";
    public const string LOOT_BOX = "Skeletons/loot_box";

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.BackgroundColor = Color.FromRgba(120, 170, 110);

        var asset = SkeletonDataAsset.FromResources(SAMPLE);

        // A walking graph: three rows of nodes, with a pond in the middle row that the walk goes round.
        var finder = new GameObject("Pathfinder").AddComponent<Pathfinder>();
        var graph = finder.AddPointGraph("walk");
        finder.AddWorkItem(() =>
        {
            var nodes = new PointNode[9, 3];
            for (var x = 0; x < 9; x++)
            {
                for (var y = 0; y < 3; y++)
                {
                    // Columns run from x = -6 to 6 in steps of 1.5, and rows sit at y = -2.4, -1.8
                    // and -1.2. The walker's two ends are exactly nodes [0, 0] and [8, 0].
                    nodes[x, y] = graph.AddNode(Int3.FromWorld(new Vector3(-6f + (x * 1.5f), -2.4f + (y * 0.6f), 0f)));
                }
            }

            for (var x = 0; x < 9; x++)
            {
                for (var y = 0; y < 3; y++)
                {
                    if (x > 0)
                    {
                        // Connections are added one way at a time, so each neighbouring pair needs
                        // two. The costs are the spacing times 1000: 1.5 across gives 1500 and 0.6
                        // up gives 600. Change them together with the spacing.
                        nodes[x, y].AddConnection(nodes[x - 1, y], 1500);
                        nodes[x - 1, y].AddConnection(nodes[x, y], 1500);
                    }

                    if (y > 0)
                    {
                        nodes[x, y].AddConnection(nodes[x, y - 1], 600);
                        nodes[x, y - 1].AddConnection(nodes[x, y], 600);
                    }
                }
            }

            // Blocks columns 3 to 5 (x = -1.5, 0 and 1.5) in the two lower rows. Only the top row
            // at y = -1.2 still joins left and right, so a walk along the bottom has to climb over
            // and come back down.
            for (var x = 3; x <= 5; x++)
            {
                nodes[x, 0].Walkable = false;
                nodes[x, 1].Walkable = false;
            }
        });
        // The nodes are made inside a queued work item, so the queue is flushed here, before the
        // walker that needs the graph is created.
        finder.FlushWorkItems();

        var pond = new GameObject("Pond");
        pond.Transform.Position = new Vector3(-1.5f, -2.4f, 0f);
        var pondMesh = new Mesh("pond");
        var ring = new List<Vector3> { Vector3.Zero };
        var tris = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.Tau;
            // The ring is an ellipse round the mesh's own origin, 1.9 wide and 0.55 high from the
            // centre; the object's position decides where it lies.
            ring.Add(new Vector3(1.5f + (MathF.Cos(a) * 1.9f), 0.3f + (MathF.Sin(a) * 0.55f), 0f) - new Vector3(1.5f, 0.3f, 0f));
            // A fan round vertex 0, the centre. The modulo closes it: the last step, i = 11, gives
            // 0, 12, 1.
            tris.AddRange([0, 1 + i, 1 + ((i + 1) % 12)]);
        }

        pondMesh.SetVertices(ring);
        pondMesh.SetTriangles(tris);
        pondMesh.RecalculateBounds();
        pondMesh.RecalculateNormals();
        // Here the pond spans y from -2.65 to -1.55, which covers the six blocked nodes and stays
        // clear of the open row at -1.2. Move it only along with the blocked columns.
        pond.Transform.Position = new Vector3(0f, -2.1f, 0f);
        pond.AddComponent<MeshFilter>().Mesh = pondMesh;
        var pondRenderer = pond.AddComponent<MeshRenderer>();
        pondRenderer.SortingOrder = -1;
        pond.AddComponent<ColourCycle>().Target = pondRenderer.Material;

        var walker = Villager("Walker", asset, "farmer", "walk", new Vector3(-6f, -2.4f, 0f));
        var follower = walker.GameObject.AddComponent<PathFollower>();
        follower.MaxSpeed = 1.6f;
        var target = new GameObject("Walk Target").Transform;
        walker.GameObject.AddComponent<DestinationSetter>().Target = target;
        var route = new GameObject("Route").AddComponent<LineRenderer>();
        route.StartWidth = route.EndWidth = 0.06f;
        route.StartColor = Color.FromRgba(255, 240, 120);
        route.EndColor = Color.FromRgba(255, 120, 60);
        route.SortingOrder = -1;
        var shuttle = walker.GameObject.AddComponent<Shuttle>();
        shuttle.Target = target;
        shuttle.Ends = [new Vector3(-6f, -2.4f, 0f), new Vector3(6f, -2.4f, 0f)];
        shuttle.Route = route;

        var talker = Villager("Talker", asset, "baker", "talk", new Vector3(-3.5f, 0.2f, 0f));
        talker.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        var fader = Villager("Fader", asset, "farmer", "idle", new Vector3(3.5f, 0.2f, 0f));
        // The negative X scale mirrors this villager, so it faces the opposite way to the talker.
        fader.Transform.LocalScale = new Vector3(-1.6f, 1.6f, 1f);
        fader.GameObject.AddComponent<PingPongFade>();

        var canvas = Canvas.Create("Showcase Canvas", 0, match: 0f);
        var title = RectTransform.Create("Title", canvas.RectTransform);
        title.AnchorMin = title.AnchorMax = new Vector2(0f, 1f);
        title.Pivot = new Vector2(0f, 1f);
        title.SizeDelta = new Vector2(1200f, 60f);
        title.AnchoredPosition = new Vector2(40f, -20f);
        var label = title.GameObject.AddComponent<Label>();
        label.Text = "<b>Skeletons, paths, lines and meshes</b>";
        label.FontSize = 40f;
        label.Color = Color.FromRgba(20, 30, 20);

        var portrait = RectTransform.Create("Portrait", canvas.RectTransform);
        portrait.AnchorMin = portrait.AnchorMax = new Vector2(1f, 1f);
        portrait.Pivot = new Vector2(0.5f, 0f);
        portrait.SizeDelta = new Vector2(160f, 200f);
        // Measured from the top right corner with the pivot at the bottom centre: the rectangle's
        // lower edge is 260 below the top and its upper edge 60 below.
        portrait.AnchoredPosition = new Vector2(-120f, -260f);
        var graphic = portrait.GameObject.AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = asset;
        graphic.SetSkinAndAnimation("baker", "talk");
        graphic.RaycastTarget = false;

        // The loot-box skeleton opening on three cards, then resting open.
        var box = RectTransform.Create("Loot Box", canvas.RectTransform);
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f, 0.5f);
        box.Pivot = new Vector2(0.5f, 0f);
        box.SizeDelta = new Vector2(360f, 330f);
        box.AnchoredPosition = new Vector2(0f, -60f);
        var chest = box.GameObject.AddComponent<SkeletonGraphic>();
        chest.SkeletonDataAsset = SkeletonDataAsset.FromResources(LOOT_BOX);
        chest.Loop = false;
        chest.AnimationName = "opening_3_cards";
        // Queued on the same track, so the looping open pose follows once the opening, which does
        // not loop, has played.
        chest.AnimationState?.AddAnimation(0, "opened_3_cards", true);
        chest.RaycastTarget = false;
    }

    /// <summary>
    /// The scale set here is only a starting size; the talker and the fader replace it after the
    /// call.
    /// </summary>
    private static SkeletonAnimation Villager(string name, SkeletonDataAsset asset, string skin, string animation, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.SkeletonDataAsset = asset;
        anim.InitialSkinName = skin;
        anim.AnimationName = animation;
        return anim;
    }

    /// <summary>Sends the walker to the other end once it arrives, faces it the way it goes, and draws its route.</summary>
    private sealed class Shuttle : Behaviour
    {
        /// <summary>
        /// Starts at 1 because the walker is placed on the first end, so its first goal is the
        /// second.
        /// </summary>
        private int end = 1;
        private float lastX;

        public Transform? Target { get; set; }

        /// <summary>
        /// Needs two points: the index only switches between 0 and 1, and Start already reads the
        /// second one.
        /// </summary>
        public Vector3[] Ends { get; set; } = [];

        public LineRenderer? Route { get; set; }

        protected override void Start()
        {
            Target!.Position = Ends[end];
            lastX = Transform.Position.X;
        }

        protected override void Update()
        {
            var follower = GetComponent<PathFollower>()!;
            // The distance test guards against a stale arrival flag. Just after a switch the
            // walker is still 12 units from its new goal, so it cannot switch back before it has
            // walked there.
            if (follower.ReachedEndOfPath && Vector3.Distance(follower.Position, Ends[end]) < 0.1f)
            {
                end = 1 - end;
                Target!.Position = Ends[end];
                follower.SearchPath();
            }

            var x = Transform.Position.X;
            // Standing still or climbing straight up changes X too little to count, so the last
            // facing is kept.
            if (MathF.Abs(x - lastX) > 1e-4f)
            {
                var s = Transform.LocalScale;
                // Taking the absolute value first keeps the size and makes the sign depend on
                // direction alone: 1.3 becomes -1.3 going left and stays so on later frames.
                Transform.LocalScale = s with { X = MathF.Abs(s.X) * (x < lastX ? -1f : 1f) };
            }

            lastX = x;
            if (Route != null && follower.LastPath is { } path)
            {
                Route.SetPositions(path.VectorPath);
            }
        }
    }

    /// <summary>Fades its skeleton out and back in, again and again.</summary>
    private sealed class PingPongFade : Behaviour
    {
        private SkeletonFade? fade;

        protected override void Update()
        {
            var anim = GetComponent<SkeletonAnimation>()!;
            if (fade == null || !fade.IsRunning)
            {
                // The 0.5 threshold lies between the two goals, 0.25 and 1, so each finished fade
                // leads to the other one.
                fade = anim.FadeAlpha(anim.Alpha > 0.5f ? 0.25f : 1f, 1.5f);
            }
        }
    }

    /// <summary>Moves a material's colour round a few water tones.</summary>
    private sealed class ColourCycle : Behaviour
    {
        public Material? Target { get; set; }

        protected override void Update()
        {
            if (Target == null)
            {
                return;
            }

            // Maps the sine from -1..1 to 0..1 for the blend; one full cycle takes about 4.2
            // seconds.
            var t = (MathF.Sin(Time.TimeSinceStart * 1.5f) + 1f) * 0.5f;
            Target.Color = Color.Lerp(Color.FromRgba(60, 120, 200), Color.FromRgba(80, 190, 210), t);
        }
    }
}
