using System.Numerics;
using Velmor.Assets;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The city's ambient life as the city scene sets it up: the <see cref="EnvironmentManager"/> with its butterfly,
/// sea-wave and seagull spawners, their templates drawn from "City/Ambient", the sea beyond the grid's south-east
/// edge with wave emitters along its shore, and the arrival plane's settings.
/// </summary>
public static class AmbientTemplates
{
    public const string ART_FOLDER = CityElementTemplates.ART_FOLDER + "Ambient/";

    /// <summary>The ambient art's pixels per world unit.</summary>
    public const float PIXELS_PER_UNIT = 50f;

    /// <summary>Drawing orders: the sea under the map, waves on it, butterflies over the ground, birds and the plane over everything.</summary>
    public const int SEA_ORDER = -10;
    public const int WAVE_ORDER = -9;
    public const int BUTTERFLY_ORDER = 15;
    public const int SEAGULL_ORDER = 25;
    public const int PLANE_ORDER = 30;

    /// <summary>How much larger than the map's pixels each kind is drawn (a smaller pixels-per-unit).</summary>
    public const float BUTTERFLY_ART_SCALE = 0.55f;
    public const float SEAGULL_ART_SCALE = 0.7f;
    public const float WAVE_ART_SCALE = 0.45f;

    /// <summary>Seconds a butterfly lives: the length of its flight clip.</summary>
    public const float BUTTERFLY_LIFETIME = 6f;

    /// <summary>Seconds of the plane's landing and of its take-off.</summary>
    public const float PLANE_FLIGHT_SECONDS = 3f;

    /// <summary>The wave emitters, spread over this stretch of the shore (0 its south end, 1 its east end).</summary>
    public const int SHORE_EMITTERS = 12;
    public const float SHORE_FROM = 0.05f;
    public const float SHORE_TO = 0.75f;

    public static readonly Color SEA_COLOR = Color.FromRgba(52, 112, 170);
    public static readonly Color SHORE_COLOR = Color.FromRgba(222, 205, 150);

    /// <summary>
    /// The environment of a city map: its spawners with their templates under one object, the sea beside the
    /// grid and the emitters on it. The spawners start once the backend service is up.
    /// </summary>
    public static EnvironmentManager Build(GridMap map, float pixelsPerUnit = PIXELS_PER_UNIT)
    {
        ArgumentNullException.ThrowIfNull(map);
        var root = new GameObject("Environment");
        var templates = new GameObject("Ambient templates", root.Transform);
        templates.SetActive(false);

        var butterflies = new GameObject("Butterflies", root.Transform).AddComponent<ButterflyManager>();
        butterflies.gridMap = map;
        butterflies.butterflyTemplates.Add(BuildButterfly("butterfly_1", pixelsPerUnit, mirrored: false, templates.Transform));
        butterflies.butterflyTemplates.Add(BuildButterfly("butterfly_2", pixelsPerUnit, mirrored: true, templates.Transform));

        var seagulls = new GameObject("Seagulls", root.Transform).AddComponent<SeagullManager>();
        seagulls.seagulTemplate = BuildSeagull(pixelsPerUnit, flock: false, templates.Transform);
        seagulls.seagulFlockTemplate = BuildSeagull(pixelsPerUnit, flock: true, templates.Transform);

        var waves = new GameObject("Sea waves", root.Transform).AddComponent<SeaWavesManager>();
        waves._waveTemplates.Add(BuildWave("wave_crest", pixelsPerUnit, 1.6f, templates.Transform));
        waves._waveTemplates.Add(BuildWave("wave_ripple", pixelsPerUnit, 2.2f, templates.Transform));
        waves._emitters.AddRange(BuildSea(map, root.Transform).Emitters);

        var environment = root.AddComponent<EnvironmentManager>();
        environment.butterflyManager = butterflies;
        environment.seaWavesManager = waves;
        environment.seagullManager = seagulls;
        return environment;
    }

    /// <summary>Registers the arrival plane's settings with a plane template of the sample art; the template belongs to the calling scene.</summary>
    public static AirplaneSpawnerData RegisterAirplane(float pixelsPerUnit = PIXELS_PER_UNIT)
    {
        var data = new AirplaneSpawnerData { AirplaneTemplate = BuildAirplane(pixelsPerUnit) };
        Resources.Register(AirplaneSpawner.DATA_PATH, data);
        return data;
    }

    /// <summary>A butterfly: its body flaps and wanders over one clip, fading in and out, then it is gone.</summary>
    public static GameObject BuildButterfly(string art, float pixelsPerUnit, bool mirrored, Transform? parent = null)
    {
        var root = new GameObject("Butterfly " + art, parent);
        root.SetActive(false);
        var body = new GameObject("Body", root.Transform);
        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = BUTTERFLY_ORDER;
        var frames = Frames(art, 4, pixelsPerUnit * BUTTERFLY_ART_SCALE, new Vector2(0.5f, 0.5f));
        sprite.Sprite = frames.Length > 0 ? frames[0] : null;

        var clip = new AnimationClip("Flutter") { FrameRate = 12f, Length = BUTTERFLY_LIFETIME };
        for (var i = 0; i < (int)(BUTTERFLY_LIFETIME * clip.FrameRate) && frames.Length > 0; i++)
        {
            clip.Frames.Add(frames[i % frames.Length]);
        }

        var side = mirrored ? -1f : 1f;
        clip.AddCurve("x", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.5f, side * 0.5f), new Keyframe(3f, side * 0.2f), new Keyframe(4.5f, side * 0.8f), new Keyframe(BUTTERFLY_LIFETIME, side * 1.2f)));
        clip.AddCurve("y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.5f, 0.35f), new Keyframe(3f, 0.6f), new Keyframe(4.5f, 0.4f), new Keyframe(BUTTERFLY_LIFETIME, 0.9f)));
        clip.AddCurve("alpha", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(BUTTERFLY_LIFETIME - 0.6f, 1f), new Keyframe(BUTTERFLY_LIFETIME, 0f)));
        var controller = new AnimatorController();
        controller.AddState(clip.Name, clip);
        body.AddComponent<Animator>().Controller = controller;
        return root;
    }

    /// <summary>A seagull, or a flock of four flying as one object; each bird flaps on its own looping clip.</summary>
    public static Seagull BuildSeagull(float pixelsPerUnit, bool flock, Transform? parent = null)
    {
        var root = new GameObject(flock ? "Seagull flock" : "Seagull", parent);
        root.SetActive(false);
        var frames = Frames("seagull", 3, pixelsPerUnit * SEAGULL_ART_SCALE, new Vector2(0.5f, 0.5f));
        Vector3[] places = flock
            ? [Vector3.Zero, new(-0.9f, -0.5f, 0f), new(-0.7f, 0.55f, 0f), new(-1.8f, -0.1f, 0f)]
            : [Vector3.Zero];
        float[] speeds = [1f, 0.85f, 1.15f, 0.95f];
        for (var i = 0; i < places.Length; i++)
        {
            var bird = new GameObject("Bird " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform);
            bird.Transform.LocalPosition = places[i];
            bird.Transform.LocalScale = new Vector3(flock ? 0.85f : 1f, flock ? 0.85f : 1f, 1f);
            var sprite = bird.AddComponent<SpriteRenderer>();
            sprite.SortingOrder = SEAGULL_ORDER;
            sprite.Sprite = frames.Length > 0 ? frames[0] : null;
            var clip = new AnimationClip("Flap") { Loop = true, FrameRate = 8f };
            foreach (var frame in frames.Length == 3 ? new[] { frames[0], frames[1], frames[2], frames[1] } : frames)
            {
                clip.Frames.Add(frame);
            }

            var controller = new AnimatorController();
            controller.AddState(clip.Name, clip);
            var animator = bird.AddComponent<Animator>();
            animator.Controller = controller;
            animator.Speed = speeds[i];
        }

        return root.AddComponent<Seagull>();
    }

    /// <summary>A wave kind: its frames play once, fading in and out, over <paramref name="seconds"/>.</summary>
    public static GameObject BuildWave(string art, float pixelsPerUnit, float seconds, Transform? parent = null)
    {
        var wave = new GameObject("Wave " + art, parent);
        wave.SetActive(false);
        var sprite = wave.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = WAVE_ORDER;
        var frames = Frames(art, 4, pixelsPerUnit * WAVE_ART_SCALE, new Vector2(0.5f, 0.5f));
        sprite.Sprite = frames.Length > 0 ? frames[0] : null;
        var clip = new AnimationClip("Wave") { FrameRate = frames.Length / seconds, Length = seconds };
        clip.Frames.AddRange(frames);
        clip.AddCurve("alpha", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(seconds * 0.25f, 1f), new Keyframe(seconds * 0.7f, 1f), new Keyframe(seconds, 0f)));
        var controller = new AnimatorController();
        controller.AddState(clip.Name, clip);
        wave.AddComponent<Animator>().Controller = controller;
        return wave;
    }

    /// <summary>
    /// The plane: its controller on the root (placed by the caller), the animated flight child with the sprite,
    /// a shadow below it and the clips' event receiver. It comes in from the upper left over
    /// <see cref="PLANE_FLIGHT_SECONDS"/>, waits landed for "Depart", and climbs away to the upper right.
    /// </summary>
    public static GameObject BuildAirplane(float pixelsPerUnit)
    {
        var root = new GameObject("Airplane");
        root.SetActive(false);
        var flight = new GameObject("Flight", root.Transform);
        var sprite = flight.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = PLANE_ORDER;
        sprite.Sprite = Picture("airplane", pixelsPerUnit * 0.7f, new Vector2(0.5f, 0.2f));
        var shadow = new GameObject("Shadow", flight.Transform).AddComponent<SpriteRenderer>();
        shadow.SortingOrder = PLANE_ORDER - 1;
        shadow.Sprite = Picture("airplane_shadow", pixelsPerUnit * 0.7f, new Vector2(0.5f, 0.5f));
        shadow.Transform.LocalPosition = new Vector3(0.2f, -0.35f, 0f);

        var t = PLANE_FLIGHT_SECONDS;
        var landing = new AnimationClip("Landing")
            .AddCurve("x", new AnimationCurve(new Keyframe(0f, -16f), new Keyframe(t, 0f)))
            .AddCurve("y", new AnimationCurve(new Keyframe(0f, 8f), new Keyframe(t * 0.8f, 0.4f), new Keyframe(t, 0f)))
            .AddCurve("scale", new AnimationCurve(new Keyframe(0f, 1.8f), new Keyframe(t, 1f)))
            .AddEvent(t, nameof(AirplaneAnimatorHelper.OnArrival));
        var takeOff = new AnimationClip("TakeOff")
            .AddCurve("x", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(t, 17f)))
            .AddCurve("y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(t * 0.3f, 0.5f), new Keyframe(t, 8.5f)))
            .AddCurve("scale", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(t, 1.8f)))
            .AddEvent(t, nameof(AirplaneAnimatorHelper.OnDeparture));
        var controller = new AnimatorController();
        controller.AddParameter(AirplaneController.DEPART_TRIGGER, AnimatorParameterType.Trigger);
        controller.AddState(landing.Name, landing);
        controller.AddState(takeOff.Name, takeOff);
        controller.DefaultState = landing.Name;

        // A take-off asked for while the plane is still coming in waits until it has landed.
        controller.AddTransition(landing.Name, takeOff.Name, 1f, new AnimatorCondition(AirplaneController.DEPART_TRIGGER, AnimatorConditionMode.If));
        flight.AddComponent<Animator>().Controller = controller;
        flight.AddComponent<AirplaneAnimatorHelper>();
        root.AddComponent<AirplaneController>();
        return root;
    }

    /// <summary>
    /// The sea beyond the grid's south-east edge (cells (0, 0) to (width, 0)) and the wave emitters along its
    /// shore, turned with the shore line.
    /// </summary>
    public static (SeaArea Sea, List<SeaWaveEmitter> Emitters) BuildSea(GridMap map, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(map);
        var start = map.CellCornerToWorld(Vector2.Zero);
        var end = map.CellCornerToWorld(new Vector2(map.GridSize.X, 0f));
        var along = end - start;
        var length = along.Length();
        var shore = length > 0f ? along / length : Vector3.UnitX;
        var outward = new Vector3(shore.Y, -shore.X, 0f);
        var seaObject = new GameObject("Sea", parent);
        var sea = seaObject.AddComponent<SeaArea>();
        sea.SortingOrder = SEA_ORDER;
        var depth = length * 1.5f;
        sea.Outline = [start - (shore * length), end + (shore * length), end + (shore * length) + (outward * depth), start - (shore * length) + (outward * depth)];
        sea.ShoreFrom = start - (shore * length);
        sea.ShoreTo = end + (shore * length);

        // In three rows off the part of the shore next to the city's start, where the camera looks first.
        var emitters = new List<SeaWaveEmitter>();
        var angle = MathF.Atan2(shore.Y, shore.X) * 180f / MathF.PI;
        for (var i = 0; i < SHORE_EMITTERS; i++)
        {
            var along01 = SHORE_FROM + ((SHORE_TO - SHORE_FROM) * (i + 0.5f) / SHORE_EMITTERS);
            var distance = 0.9f + (i % 3 * 1.1f);
            var emitterObject = new GameObject("Wave emitter " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), seaObject.Transform);
            emitterObject.Transform.Position = start + (along * along01) + (outward * distance);
            emitterObject.Transform.LocalRotation = angle;
            emitters.Add(emitterObject.AddComponent<SeaWaveEmitter>());
        }

        return (sea, emitters);
    }

    private static Sprite[] Frames(string art, int count, float pixelsPerUnit, Vector2 pivot)
        => new ResourceSpriteLoader(ART_FOLDER + art, pixelsPerUnit, pivot).LoadSheet(1, count, count);

    private static Sprite Picture(string art, float pixelsPerUnit, Vector2 pivot)
        => new ResourceSpriteLoader(ART_FOLDER + art, pixelsPerUnit, pivot).Load() ?? PlaceholderSprites.Placeholder;
}

/// <summary>Water drawn as a flat polygon in world space, with a strip of sand along its shore line.</summary>
public sealed class SeaArea : Renderer
{
    public Vector3[] Outline { get; set; } = [];

    public Vector3 ShoreFrom { get; set; }

    public Vector3 ShoreTo { get; set; }

    public Color Color { get; set; } = AmbientTemplates.SEA_COLOR;

    protected override void Submit(DrawList list, Camera? camera)
    {
        if (camera == null || Outline.Length < 3)
        {
            return;
        }

        var points = new Vector2[Outline.Length];
        for (var i = 0; i < Outline.Length; i++)
        {
            var p = camera.WorldToScreenPoint(Outline[i]);
            points[i] = new Vector2(p.X, p.Y);
        }

        var triangles = new Vector2[(points.Length - 2) * 3];
        for (var i = 1; i + 1 < points.Length; i++)
        {
            triangles[(i - 1) * 3] = points[0];
            triangles[((i - 1) * 3) + 1] = points[i];
            triangles[((i - 1) * 3) + 2] = points[i + 1];
        }

        list.Add(Stamp(DrawCommand.Triangles(null, triangles, null, Color)));
        var from = camera.WorldToScreenPoint(ShoreFrom);
        var to = camera.WorldToScreenPoint(ShoreTo);
        list.Add(Stamp(DrawCommand.Line(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), AmbientTemplates.SHORE_COLOR, MathF.Max(2f, camera.PixelsPerUnit * 0.25f))));
    }
}
