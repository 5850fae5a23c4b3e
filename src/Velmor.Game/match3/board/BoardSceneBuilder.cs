/*
 * Builds the scene graph a match-3 board runs on, in one pass through Build. Each object gets a
 * template under a switched-off holder, and a pool that points at the template; the pools are then
 * handed by field to the tile pool, the effect pool and the board. The steps depend on their
 * order: pools are filled in while their owner is off, the blanket pool has to exist before the
 * board takes it, and the board has to exist before the power-up effects, outline and shine attach
 * to it. FadeOutFx is the run-time part, animating the pooled effects each frame.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.UI;

namespace Kestrava.Game.Common;

/// <summary>
/// The match-3 scene's board objects made in code: the piece templates and their pools, the effect pools, the
/// outline and the board itself, wired together. Pictures come from <paramref name="sprites"/> by key (any may be
/// missing; the piece then simply draws nothing):
/// "candy.{Colour}", "striped.h.{Colour}", "striped.v.{Colour}", "wrapped.{Colour}", "colorbomb", "bg.light",
/// "bg.dark", "portal.in", "portal.out", "portal.in.pass", "portal.out.pass", "pickup", "outline.{Direction}", "outline.above.{Direction}", "crate.{layer}", "sand", "spark.{Colour}", "spark".
/// </summary>
public static class BoardSceneBuilder
{
    /// <summary>
    /// Every renderer made here sorts on this layer except the water highlight, so the sorting
    /// order numbers alone decide what covers what: an effect at 5 is drawn over honey at 4 and
    /// under a rope at 6.
    /// </summary>
    public const string PIECES_LAYER = LayerSortingNames.DEFAULT;

    /// <summary>The board's objects, made by <see cref="Build"/>.</summary>
    public sealed class BoardObjects
    {
        public required GameObject Root { get; init; }

        public required GameBoard Board { get; init; }

        public required TilePool TilePool { get; init; }

        public required FxPool FxPool { get; init; }

        public required M3BoardLimits Limits { get; init; }

        public required TilesShine Shine { get; init; }
    }

    /// <summary>
    /// Builds everything under one new root and returns the parts already wired together. The
    /// initialSize argument reaches only the plain candies and the background squares; the other
    /// pools have fixed starting sizes. Each call makes a separate root, templates and pools.
    /// </summary>
    public static BoardObjects Build(IReadOnlyDictionary<string, Sprite>? sprites = null, int initialSize = 4, Camera? camera = null)
    {
        // Without a dictionary every lookup gives null, so the same objects and pools are built
        // and only their pictures are missing.
        sprites ??= new Dictionary<string, Sprite>();
        var root = new GameObject("Match3");
        var templates = new GameObject("Templates", root.Transform);
        templates.SetActive(false);

        // The pools build their look-up tables when they first become active: wired while switched off.
        var tilePoolObject = new GameObject("TilePool", root.Transform);
        // Must come before the component is added and stay in force until all the pool fields are
        // set, because the look-up tables are made from those fields on first activation.
        tilePoolObject.SetActive(false);
        var tilePool = tilePoolObject.AddComponent<TilePool>();
        var colors = Enum.GetValues<CandyColor>();
        // Each array is indexed by the numeric value of the colour, so the values have to lie in 0
        // to 5. The tuple assignments after the loop read the slots by position, 0 for blue, 1
        // green, 2 orange, 3 purple, 4 red and 5 yellow; a reordered or added colour needs both
        // places changed.
        var candies = new ObjectPool[6];
        var horizontal = new ObjectPool[6];
        var vertical = new ObjectPool[6];
        var wrapped = new ObjectPool[6];
        foreach (var color in colors)
        {
            var i = (int)color;
            // Plain candies start with initialSize copies each, while the striped and wrapped ones
            // start with one.
            candies[i] = Pool(tilePoolObject, $"{color}Candy", Piece<Candy>(templates, $"{color}Candy", Get(sprites, $"candy.{color}"), c => c.color = color), initialSize);
            horizontal[i] = Pool(tilePoolObject, $"{color}HorizontalStriped", Piece<StripedCandy>(templates, $"{color}HorizontalStriped", Get(sprites, $"striped.h.{color}"), c =>
            {
                c.color = color;
                c.direction = StripeDirection.Horizontal;
            }), 1);
            vertical[i] = Pool(tilePoolObject, $"{color}VerticalStriped", Piece<StripedCandy>(templates, $"{color}VerticalStriped", Get(sprites, $"striped.v.{color}"), c =>
            {
                c.color = color;
                c.direction = StripeDirection.Vertical;
            }), 1);
            wrapped[i] = Pool(tilePoolObject, $"{color}Wrapped", Piece<WrappedCandy>(templates, $"{color}Wrapped", Get(sprites, $"wrapped.{color}"), c => c.color = color), 1);
        }

        (tilePool.blueCandyPool, tilePool.greenCandyPool, tilePool.orangeCandyPool, tilePool.purpleCandyPool, tilePool.redCandyPool, tilePool.yellowCandyPool) =
            (candies[0], candies[1], candies[2], candies[3], candies[4], candies[5]);
        (tilePool.blueHorizontalStripedCandyPool, tilePool.greenHorizontalStripedCandyPool, tilePool.orangeHorizontalStripedCandyPool, tilePool.purpleHorizontalStripedCandyPool, tilePool.redHorizontalStripedCandyPool, tilePool.yellowHorizontalStripedCandyPool) =
            (horizontal[0], horizontal[1], horizontal[2], horizontal[3], horizontal[4], horizontal[5]);
        (tilePool.blueVerticalStripedCandyPool, tilePool.greenVerticalStripedCandyPool, tilePool.orangeVerticalStripedCandyPool, tilePool.purpleVerticalStripedCandyPool, tilePool.redVerticalStripedCandyPool, tilePool.yellowVerticalStripedCandyPool) =
            (vertical[0], vertical[1], vertical[2], vertical[3], vertical[4], vertical[5]);
        (tilePool.blueWrappedCandyPool, tilePool.greenWrappedCandyPool, tilePool.orangeWrappedCandyPool, tilePool.purpleWrappedCandyPool, tilePool.redWrappedCandyPool, tilePool.yellowWrappedCandyPool) =
            (wrapped[0], wrapped[1], wrapped[2], wrapped[3], wrapped[4], wrapped[5]);
        tilePool.colorBombCandyPool = Pool(tilePoolObject, "ColorBomb", Piece<ColorBomb>(templates, "ColorBomb", Get(sprites, "colorbomb"), _ => { }), 1);

        var crateLayers = new List<GameObject>();
        for (var layer = 1; layer <= 3; layer++)
        {
            // The crate pictures have no fallback key: if "crate.2" is missing, the second layer
            // still exists as a piece but has no sprite.
            crateLayers.Add(Piece<WoodenCrate>(templates, $"WoodenCrate{layer}", Get(sprites, $"crate.{layer}"), b =>
            {
                b.type = SpecialBlockType.WoodenCrate;
                b.destructableByNeighbours = true;
            }));
        }

        // The list was filled from layer 1 upwards, so index 0 holds layer 1 and index 2 holds
        // layer 3. That order is the only thing that tells the pool which template belongs to
        // which layer.
        tilePool.woodenCratePool = LayeredPool(tilePoolObject, "WoodenCrate", crateLayers, 1);
        var sand = Piece<Sand>(templates, "Sand1", Get(sprites, "sand"), b =>
        {
            b.type = SpecialBlockType.Sand;
            b.destructableByNeighbours = true;
        });
        tilePool.sandPool = LayeredPool(tilePoolObject, "Sand", [sand], 1);
        // Has to run while the tile pool object is still off, as it fills further fields of the
        // tile pool. It also adds the BlanketPool component that the board's blanket manager is
        // given later on.
        BuildObstacles(tilePoolObject, tilePool, templates, sprites);
        tilePool.beachBallPool = Pool(tilePoolObject, "BeachBall", Piece<Collectable>(templates, "BeachBall", Get(sprites, "beachball"), c =>
        {
            c.type = CollectableType.BeachBall;
            c.destructable = false;
        }), 1);
        // Built with a null sprite, so it takes part in the board as a tile without being seen.
        // The three flags are cleared so that it neither explodes, nor is destroyed, nor flies to
        // a goal.
        tilePool.temporalFallBlockers = Pool(tilePoolObject, "TemporalFallBlocker", Piece<FallBlockerTile>(templates, "TemporalFallBlocker", null, b =>
        {
            b.canExplode = false;
            b.destructable = false;
            b.flyToGoalUIWhenCompleted = false;
        }), 1);
        // The third and fourth pictures are the idle and the passing look; a missing passing
        // picture is replaced by the idle one inside PortalEnd.
        tilePool.portalIn = Pool(tilePoolObject, "PortalIn", PortalEnd(templates, "PortalIn", Get(sprites, "portal.in"), Get(sprites, "portal.in.pass")), 1);
        tilePool.portalOut = Pool(tilePoolObject, "PortalOut", PortalEnd(templates, "PortalOut", Get(sprites, "portal.out"), Get(sprites, "portal.out.pass")), 1);
        tilePool.pickUpPointsPool = Pool(tilePoolObject, "PickUpPoint", PickUpPoint(templates, Get(sprites, "pickup")), 1);
        // A board needs many more background squares than candies of one colour, so the starting
        // size is multiplied: the default of 4 gives 16 light and 16 dark squares.
        tilePool.lightBgTilePool = Pool(tilePoolObject, "LightBg", Square(templates, "LightBg", Get(sprites, "bg.light")), initialSize * 4);
        tilePool.darkBgTilePool = Pool(tilePoolObject, "DarkBg", Square(templates, "DarkBg", Get(sprites, "bg.dark")), initialSize * 4);
        // This is the first activation, when the look-up tables are built. A pool field assigned
        // below this line would come too late to be in them.
        tilePoolObject.SetActive(true);

        var fxObject = new GameObject("FxPool", root.Transform);
        fxObject.SetActive(false);
        var fxPool = fxObject.AddComponent<FxPool>();
        var explosions = new ObjectPool[6];
        foreach (var color in colors)
        {
            // A colour without its own spark uses the shared "spark" picture, and without that one
            // the effect has no sprite. Two copies are requested per colour.
            explosions[(int)color] = Pool(fxObject, $"{color}CandyExplosion", Effect(templates, $"{color}CandyExplosion", Get(sprites, $"spark.{color}") ?? Get(sprites, "spark")), 2);
        }

        (fxPool.blueCandyExplosion, fxPool.greenCandyExplosion, fxPool.orangeCandyExplosion, fxPool.purpleCandyExplosion, fxPool.redCandyExplosion, fxPool.yellowCandyExplosion) =
            (explosions[0], explosions[1], explosions[2], explosions[3], explosions[4], explosions[5]);

        // Two colour bombs joined: a swelling, fading flash that hands itself back to its pool.
        var joined = Effect(templates, "TwoColorBombExplosion", Get(sprites, "colorbomb"));
        // Effect has just added both components, so neither lookup can give null. The lifetime and
        // the fade have to stay equal: a shorter lifetime would cut the fade off, and a longer one
        // would keep an invisible object out of its pool. Both are changed on the template, before
        // any copy is made from it.
        joined.GetComponent<AutoKillPooled>()!.time = 0.6f;
        joined.GetComponent<FadeOutFx>()!.duration = 0.6f;
        fxPool.twoColorBombExplosion = Pool(fxObject, "TwoColorBombExplosion", joined, 1);
        fxObject.SetActive(true);

        var boardObject = new GameObject("GameBoard", root.Transform);
        // The lines below write straight into the board's BlanketManager, ElementTileManager and
        // powerUpsFx, so these must already be there once the component has been added.
        var board = boardObject.AddComponent<GameBoard>();
        board.tilePool = tilePool;
        board.fxPool = fxPool;
        // May be null, since the caller's camera is optional and is passed on unchanged.
        board.camera = camera;

        // BuildObstacles put this component on the tile pool object. Were it missing, the field
        // would stay null and BlanketManager.InitializeBlankets would throw at the first blanket
        // of a level.
        board.BlanketManager._blanketPool = tilePoolObject.GetComponent<BlanketPool>();
        board._bigTilePool = BuildStoneHeadPictures(boardObject, templates, sprites);
        board.ElementTileManager._waterTiles = BuildWaterLayer(root, sprites);

        BuildPowerUpsFx(root, board, sprites);

        var limits = boardObject.AddComponent<M3BoardLimits>();
        var outline = Outline(templates, sprites);
        // A starting size of 0 requests no outline pieces in advance, unlike the other pools here.
        limits.outlinePool = Pool(boardObject, "Outline", outline, 0);

        var shine = boardObject.AddComponent<TilesShine>();
        shine.board = board;
        shine.fxPool = fxPool;
        board.tilesShine = shine;

        return new BoardObjects { Root = root, Board = board, TilePool = tilePool, FxPool = fxPool, Limits = limits, Shine = shine };
    }

    /// <summary>
    /// The candies' animation: an idle state that leaves the piece's shape alone (the fall tweens squash it), the
    /// hint's pulse ("SuggestedMatch"), its end ("Reset", a moment at rest before idle again) and the landing
    /// after a fall ("Falling").
    /// </summary>
    public static AnimatorController PieceAnimator()
    {
        // Each call makes a new controller with its own clips, so a change to one piece template's
        // controller does not reach the others.
        var controller = new AnimatorController();
        var idle = new AnimationClip("Idle") { Loop = true };
        var rest = new AnimationClip("Rest");
        // Holds scale 1 and rotation 0 for 0.05 seconds. Idle has no curves of its own, so without
        // this pause a hint stopped halfway, say at scale 1.28, would have nothing here to bring
        // the piece back to its normal shape.
        rest.AddCurve("scale", AnimationCurve.Constant(0f, 0.05f, 1f));
        rest.AddCurve("rotation", AnimationCurve.Constant(0f, 0.05f, 0f));
        var hint = new AnimationClip("SuggestedMatch") { Loop = true };
        // One loop lasts 1.2 seconds: the piece grows to 1.28 at 0.35, is back at 1 by 0.7, then
        // rests for half a second. The rotation curve ends its swing at 0.7 too, so both rest
        // together, and the first and last keys match so that the loop does not jump.
        hint.AddCurve("scale", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.35f, 1.28f), new Keyframe(0.7f, 1f), new Keyframe(1.2f, 1f)));
        hint.AddCurve("rotation", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 14f), new Keyframe(0.45f, -14f), new Keyframe(0.7f, 0f), new Keyframe(1.2f, 0f)));
        var landing = new AnimationClip("Falling");
        // Only the height changes: the piece is pressed to 86 percent at 0.06 seconds and is whole
        // again at 0.16.
        landing.AddCurve("scaleY", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.06f, 0.86f), new Keyframe(0.16f, 1f)));
        controller.AddState("Idle", idle);
        controller.AddState("Rest", rest);
        controller.AddState("SuggestedMatch", hint);
        controller.AddState("Falling", landing);
        controller.DefaultState = "Idle";
        // The triggers used in the conditions below have to be declared here under exactly the
        // same names.
        foreach (var trigger in new[] { "SuggestedMatch", "Reset", "Kill", "Pressed", "Unpressed", DiagonalFallingBehaviour.FALLING_TRIGGER })
        {
            controller.AddParameter(trigger, AnimatorParameterType.Trigger);
        }

        // These three transitions name no source state and no exit time; they depend on their
        // trigger alone.
        controller.AddTransition(null, "SuggestedMatch", null, new AnimatorCondition("SuggestedMatch", AnimatorConditionMode.If));
        controller.AddTransition(null, "Rest", null, new AnimatorCondition("Reset", AnimatorConditionMode.If));
        controller.AddTransition(null, "Falling", null, new AnimatorCondition(DiagonalFallingBehaviour.FALLING_TRIGGER, AnimatorConditionMode.If));
        // Rest and Falling carry no condition and go back to Idle at exit time 1, when their clip
        // has played through. SuggestedMatch has no such way back, so the hint loops until a
        // trigger leads out of it.
        controller.AddTransition("Rest", "Idle", 1f);
        controller.AddTransition("Falling", "Idle", 1f);
        return controller;
    }

    /// <summary>Stone-head pictures by number; number 1 is the look that flies to the goal.</summary>
    public const int STONE_HEAD_PICTURES = 6;

    /// <summary>Layer objects each layered obstacle and cell layer has (a level asking for more gets an error).</summary>
    public const int MAX_LAYERS = 4;

    // Sorting orders on the pieces' layer: the checkerboard at -10, grass and jelly under the pieces, water drawn
    // by its own quad under them all, ice and honey over the pieces, ropes over those.
    private const int GRASS_ORDER = -7;
    private const int JELLY_ORDER = -6;
    private const int WATER_ORDER = -8;
    /// <summary>
    /// One step above the checkerboard at -10 and one below water at -8, so water, grass, jelly and
    /// the pieces are all drawn over a blanket.
    /// </summary>
    private const int BLANKET_ORDER = -9;
    private const int ICE_ORDER = 3;
    private const int HONEY_ORDER = 4;
    private const int ROPE_ORDER = 6;

    /// <summary>The cell layers, the obstacles beside crates and sand, umbrellas, ropes, collectables and blankets.</summary>
    private static void BuildObstacles(GameObject tilePoolObject, TilePool tilePool, GameObject templates, IReadOnlyDictionary<string, Sprite> sprites)
    {
        // Makes MAX_LAYERS templates of one kind that differ only in name and picture, and puts
        // them in one layered pool. The flags are fixed per kind, so every layer of ice protects
        // and holds its piece alike.
        LayeredObjectPool Element(ElementType kind, bool protects, bool holds, bool destructable, int order)
        {
            var layers = new List<GameObject>();
            for (var layer = 1; layer <= MAX_LAYERS; layer++)
            {
                // The numbered picture is tried first and the plain one second: for layer 2 of Ice
                // that is "ice.2", then "ice". A kind with a single picture thus shows it for all
                // four layers.
                var sprite = Get(sprites, $"{kind.ToString().ToLowerInvariant()}.{layer}") ?? Get(sprites, kind.ToString().ToLowerInvariant());
                layers.Add(Piece<ElementTile>(templates, $"{kind}{layer}", sprite, e =>
                {
                    e._elementType = kind;
                    e._protectsTile = protects;
                    e._holdsTileInPlace = holds;
                    e._movesWithTile = false;
                    e.destructable = destructable;
                    // Follows the same argument as destructable: grass and water, which stay on
                    // the board, are not marked to fly to a goal either.
                    e.flyToGoalUIWhenCompleted = destructable;
                    e.SpriteOrder = order;
                }));
            }

            return LayeredPool(tilePoolObject, kind.ToString(), layers, 1);
        }

        // Ice covers its piece and holds it (hit first); honey lies over whatever piece stands on its cell and goes
        // with the same hit; jelly lies under the piece and breaks with it; grass and water stay for good.
        tilePool.icePool = Element(ElementType.Ice, true, true, true, ICE_ORDER);
        tilePool.honeyPool = Element(ElementType.Honey, false, false, true, HONEY_ORDER);
        tilePool.jellyPool = Element(ElementType.Jelly, false, false, true, JELLY_ORDER);
        tilePool.grassPool = Element(ElementType.Grass, false, false, false, GRASS_ORDER);
        tilePool.waterPool = Element(ElementType.Water, false, false, false, WATER_ORDER);

        tilePool.unbreakablePool = LayeredPool(tilePoolObject, "Unbreakable", [Piece<Unbreakable>(templates, "Unbreakable1", Get(sprites, "unbreakable"), b =>
        {
            b.type = SpecialBlockType.Unbreakable;
            b.destructable = false;
        })], 1);
        tilePool.potSproutPool = LayeredPool(tilePoolObject, "PotSprout", [Piece<PotSprout>(templates, "PotSprout1", Get(sprites, "potsprout"), b =>
        {
            b.type = SpecialBlockType.PotSprout;
            b.destructable = false;
        })], 1);

        // The stone pieces under a stone head draw nothing: the stone head's own picture covers the four cells.
        var stoneLayers = new List<GameObject>();
        // Shares its count with the picture pool made in BuildStoneHeadPictures, so both have
        // entries numbered 1 to 6. Changing the constant changes both together.
        for (var layer = 1; layer <= STONE_HEAD_PICTURES; layer++)
        {
            stoneLayers.Add(Piece<StoneHead>(templates, $"StoneHead{layer}", null, b =>
            {
                b.type = SpecialBlockType.StoneHead;
                // Direct destruction is switched off and destruction by neighbours switched on,
                // the reverse of the unbreakable's first flag being its only setting.
                b.destructable = false;
                b.destructableByNeighbours = true;
            }));
        }

        tilePool.stoneHeadPool = LayeredPool(tilePoolObject, "StoneHead", stoneLayers, 1);

        var ropes = new List<GameObject>();
        for (var layer = 1; layer <= MAX_LAYERS; layer++)
        {
            // A missing upper layer falls back to "rope.1", so a rope with several layers still
            // shows a rope, though it looks the same at each of them.
            ropes.Add(Piece<BuoyRope>(templates, $"BuoyRope{layer}", Get(sprites, $"rope.{layer}") ?? Get(sprites, "rope.1"), r => r.SpriteOrder = ROPE_ORDER));
        }

        tilePool.buoyRope = LayeredPool(tilePoolObject, "BuoyRope", ropes, 1);

        tilePool.floatyUnicornPool = Pool(tilePoolObject, "FloatyUnicorn", Piece<Collectable>(templates, "FloatyUnicorn", Get(sprites, "floatyunicorn"), c =>
        {
            c.type = CollectableType.FloatyUnicorn;
            c.destructable = false;
        }), 1);
        tilePool.potFlowerPool = Pool(tilePoolObject, "PotFlower", Piece<PotFlower>(templates, "PotFlower", Get(sprites, "potflower"), c =>
        {
            c.type = CollectableType.PotFlower;
            c.destructable = false;
        }), 1);

        // The number is both the panel count and part of the picture keys, so an umbrella of 5
        // panels needs "umbrella.5" and the covers "umbrella.grey.5.0" to "umbrella.grey.5.4".
        tilePool.umbrella4Pool = Pool(tilePoolObject, "Umbrella4", UmbrellaTemplate(templates, sprites, 4), 1);
        tilePool.umbrella5Pool = Pool(tilePoolObject, "Umbrella5", UmbrellaTemplate(templates, sprites, 5), 1);
        tilePool.umbrella6Pool = Pool(tilePoolObject, "Umbrella6", UmbrellaTemplate(templates, sprites, 6), 1);

        var blankets = tilePoolObject.AddComponent<BlanketPool>();
        // The template already carries a Blanket, which InitializeBlankets finds on the copy and
        // fills from the level record. That method leaves a vertical blanket unrotated and turns a
        // horizontal one by 90 degrees, so the picture has to be drawn upright, twice as high as
        // wide.
        ObjectPool BlanketSize(int size)
        {
            var obj = new GameObject($"Blanket{size}", templates.Transform);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = Get(sprites, $"blanket.{size}");
            renderer.SortingLayerName = PIECES_LAYER;
            renderer.SortingOrder = BLANKET_ORDER;
            obj.AddComponent<Blanket>();
            return Pool(tilePoolObject, $"Blanket{size}", obj, 1);
        }

        // The size is the short side in cells and the field names put the long side first: size 3
        // covers 3 by 6 cells and goes to blanket6x3.
        blankets.blanket2x1 = BlanketSize(1);
        blankets.blanket4x2 = BlanketSize(2);
        blankets.blanket6x3 = BlanketSize(3);
        blankets.blanket8x4 = BlanketSize(4);
    }

    /// <summary>
    /// An umbrella of 4 to 6 panels, the first colours of the colour order: its picture (every panel in colour) under
    /// one grey cover per panel, which fades away as the panel takes its colour, and a spin shown on completion.
    /// </summary>
    private static GameObject UmbrellaTemplate(GameObject templates, IReadOnlyDictionary<string, Sprite> sprites, int panelCount)
    {
        var obj = new GameObject($"Umbrella{panelCount}", templates.Transform);
        var umbrella = obj.AddComponent<Umbrella>();
        umbrella.type = SpecialBlockType.Umbrella;
        umbrella.destructable = false;
        var panelsObject = new GameObject("Panels", obj.Transform);
        var panels = panelsObject.AddComponent<UmbrellaColorPanels>();
        var pictureObject = new GameObject("Picture", panelsObject.Transform);
        var picture = pictureObject.AddComponent<UmbrellaColorPanelsPackaged>();
        // The coloured picture sits at order 0, the grey covers at 1 and the spin at 2, so the
        // colours show only where a cover has faded and the spin is drawn over both.
        var umbrellaPicture = Marker(pictureObject, "Umbrella", Get(sprites, $"umbrella.{panelCount}"), 0);
        picture.umbrella = umbrellaPicture;
        for (var i = 0; i < panelCount; i++)
        {
            // Panel i takes the colour with value i: with 4 panels these are the colours 0 to 3,
            // and the colours 4 and 5 have no panel. The same value goes on the grey cover, which
            // is how a cover is matched to its panel.
            var color = (CandyColor)i;
            panels.panels.Add(new UmbrellaColorPanels.UmbrellaPanel { color = color });
            var grey = Marker(umbrellaPicture, $"Grey{i}", Get(sprites, $"umbrella.grey.{panelCount}.{i}"), 1);
            grey.AddComponent<UmbrellaPanelPicture>().color = color;
        }

        // Must equal the number of panels added in the loop, since each of them starts uncoloured.
        panels.panelsLeftToColor = panelCount;
        var spin = Marker(pictureObject, "Spin", Get(sprites, $"umbrella.{panelCount}"), 2);
        spin.SetActive(false);
        picture.spinFx = spin;
        umbrella.colorPanels = panels;
        return obj;
    }

    /// <summary>
    /// Makes the pool of whole stone-head pictures in the same way as the tile pools: the holder is
    /// switched off, its pool field is set, and only then is it switched on.
    /// </summary>
    private static BigTilePool BuildStoneHeadPictures(GameObject boardObject, GameObject templates, IReadOnlyDictionary<string, Sprite> sprites)
    {
        var holder = new GameObject("BigTilePool", boardObject.Transform);
        holder.SetActive(false);
        var bigTiles = holder.AddComponent<BigTilePool>();
        var pictures = new List<GameObject>();
        for (var number = 1; number <= STONE_HEAD_PICTURES; number++)
        {
            // Any missing number, 1 included, is shown with "stonehead.2". Order 1 places the
            // picture under ice at 3 and honey at 4.
            pictures.Add(Marker(templates, $"StoneHeadPicture{number}", Get(sprites, $"stonehead.{number}") ?? Get(sprites, "stonehead.2"), 1));
        }

        bigTiles._stoneHeadPool = LayeredPool(holder, "StoneHeadPictures", pictures, 1);
        holder.SetActive(true);
        return bigTiles;
    }

    /// <summary>The water quad and its highlight quad (shown above the tutorial overlay).</summary>
    private static WaterTiles BuildWaterLayer(GameObject root, IReadOnlyDictionary<string, Sprite> sprites)
    {
        var waterObject = new GameObject("Water", root.Transform);
        var renderer = waterObject.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = PIECES_LAYER;
        renderer.SortingOrder = WATER_ORDER;
        var water = waterObject.AddComponent<WaterTiles>();
        water.quadRenderer = renderer;
        // Only the texture is taken from the sprite; a missing sprite leaves the field null, and
        // the renderer is given no sprite here.
        water.mainTex = Get(sprites, "water.texture")?.Texture;
        water.roundRectTex = Get(sprites, "water.roundrect")?.Texture;

        // A child of the water object, so it moves with it. It differs in its sorting layer,
        // shares the main texture, and starts switched off.
        var highlightObject = new GameObject("WaterHighlight", waterObject.Transform);
        var highlightRenderer = highlightObject.AddComponent<SpriteRenderer>();
        highlightRenderer.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
        highlightRenderer.SortingOrder = WATER_ORDER;
        var highlight = highlightObject.AddComponent<WaterTilesHighlight>();
        highlight.quadRenderer = highlightRenderer;
        highlight.mainTex = water.mainTex;
        highlightObject.SetActive(false);
        water.highlight = highlight;
        return water;
    }

    /// <summary>
    /// A missing key gives null and does not throw, which the callers rely on when they chain
    /// fallbacks with the ?? operator.
    /// </summary>
    private static Sprite? Get(IReadOnlyDictionary<string, Sprite> sprites, string key) => sprites.TryGetValue(key, out var s) ? s : null;

    /// <summary>
    /// Makes one template. The renderer is added before the tile, so it is already there when setup
    /// runs, as for the ropes and cell layers, whose setup sets SpriteOrder. The setup runs once,
    /// on the template, not once per pooled copy.
    /// </summary>
    private static GameObject Piece<T>(GameObject templates, string name, Sprite? sprite, Action<T> setup)
        where T : Tile, new()
    {
        var obj = new GameObject(name, templates.Transform);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = PIECES_LAYER;
        var tile = obj.AddComponent<T>();
        setup(tile);
        // The test also matches subclasses of Candy. Other pieces get no Animator, so code that
        // sets triggers on a piece cannot count on one.
        if (tile is Candy || tile is ColorBomb)
        {
            obj.AddComponent<Animator>().Controller = PieceAnimator();
        }

        return obj;
    }

    private static GameObject Square(GameObject templates, string name, Sprite? sprite)
    {
        var obj = new GameObject(name, templates.Transform);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = PIECES_LAYER;
        renderer.SortingOrder = -10;
        obj.AddComponent<BGTile>();
        return obj;
    }

    /// <summary>
    /// The first argument is simply the parent: besides the template holder, callers pass an
    /// umbrella's picture or a portal end so that the new picture becomes part of that object.
    /// </summary>
    private static GameObject Marker(GameObject templates, string name, Sprite? sprite, int order)
    {
        var obj = new GameObject(name, templates.Transform);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = PIECES_LAYER;
        renderer.SortingOrder = order;
        return obj;
    }

    /// <summary>The mark on a column's bottom cell where collectables leave the board (the level tutorials lift it).</summary>
    private static GameObject PickUpPoint(GameObject templates, Sprite? sprite)
    {
        var obj = Marker(templates, "PickUpPoint", sprite, 2);
        obj.AddComponent<HighlightableSprite>();
        return obj;
    }

    /// <summary>A portal end: its idle picture, and a brighter one that flares once when a piece passes through.</summary>
    private static GameObject PortalEnd(GameObject templates, string name, Sprite? idleSprite, Sprite? passSprite)
    {
        var obj = new GameObject(name, templates.Transform);
        var portal = obj.AddComponent<Portal>();
        portal.idle = Marker(obj, "Idle", idleSprite, -5);
        portal.idle.AddComponent<HighlightableSprite>();
        // Drawn at -4, one step over the idle picture, so the flare covers it while it is on. Both
        // lie over jelly at -6.
        portal.passThrough = Marker(obj, "PassThrough", passSprite ?? idleSprite, -4);
        var flare = new AnimationClip("PassThrough");
        flare.AddCurve("scale", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.25f), new Keyframe(0.4f, 1f)));
        var controller = new AnimatorController();
        controller.AddState("PassThrough", flare);
        // The flare is the default state, so the Animator needs no trigger for it; the object is
        // left switched off until a piece passes.
        controller.DefaultState = "PassThrough";
        portal.passThrough.AddComponent<Animator>().Controller = controller;
        portal.passThrough.SetActive(false);
        return obj;
    }

    /// <summary>
    /// The lifetime of 0.35 seconds matches the default duration of FadeOutFx, so an effect has
    /// just faded out when its time is up. A caller that changes one has to change the other, as
    /// the joined colour bombs do.
    /// </summary>
    private static GameObject Effect(GameObject templates, string name, Sprite? sprite)
    {
        var obj = new GameObject(name, templates.Transform);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = PIECES_LAYER;
        renderer.SortingOrder = 5;
        obj.AddComponent<AutoKillPooled>().time = 0.35f;
        obj.AddComponent<FadeOutFx>();
        return obj;
    }

    /// <summary>
    /// The four power-up effects: the one-tile strikes (a flash that swells to its impact and fades), the cross's
    /// streak and the swap's two holders, each with its clip and the clip's events at the same moments as before.
    /// </summary>
    private static void BuildPowerUpsFx(GameObject root, GameBoard board, IReadOnlyDictionary<string, Sprite> sprites)
    {
        var fx = board.powerUpsFx;
        // The first picture found serves the two strikes and the cross alike; if all three keys
        // are missing, they have no sprite.
        var spark = Get(sprites, "spark") ?? Get(sprites, "spark.Yellow") ?? Get(sprites, "colorbomb");
        fx._oneTileOnCandyTiles = Strike<OneTilePowerUpFxOnCandyTiles>(root, spark);
        fx._oneTileOnSpecialTiles = Strike<OneTilePowerUpFxOnSpecialTiles>(root, spark);

        var cross = new GameObject(nameof(CrossPowerUpFx), root.Transform);
        cross.SetActive(false);
        var streak = cross.AddComponent<SpriteRenderer>();
        streak.Sprite = spark;
        streak.SortingLayerName = PIECES_LAYER;
        // Order 20 is far above the ropes at 6, the highest order used for anything on the board
        // itself.
        streak.SortingOrder = 20;
        cross.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        fx._cross = cross.AddComponent<CrossPowerUpFx>();

        var swap = new GameObject(nameof(SwapPowerUpFx), root.Transform);
        swap.SetActive(false);
        var swapFx = swap.AddComponent<SwapPowerUpFx>();
        // Two empty holders under the swap object, which the effect moves while the exchange
        // plays.
        swapFx._tileContainer1 = new GameObject("TileContainer1", swap.Transform).Transform;
        swapFx._tileContainer2 = new GameObject("TileContainer2", swap.Transform).Transform;
        // The extra 0.05 seconds keep the event at SWAP_END inside the clip, ahead of the return
        // to Idle at the clip's end.
        var exchange = new AnimationClip(PowerUpClip.PLAY_STATE) { Length = PowerUpsFx.SWAP_END + 0.05f };
        // Turns clip time into progress, 0 at the start and 1 at SWAP_EXCHANGE, the moment
        // ApplySwap is called. The ratio is not clamped here, so a later time gives a value above
        // 1.
        exchange.Curves.Add((go, t) => go.GetComponent<SwapPowerUpFx>()?.MoveContainers(t / PowerUpsFx.SWAP_EXCHANGE));
        exchange.AddEvent(PowerUpsFx.SWAP_EXCHANGE, nameof(SwapPowerUpFx.ApplySwap));
        exchange.AddEvent(PowerUpsFx.SWAP_END, nameof(SwapPowerUpFx.AfterSwap));
        swap.AddComponent<Animator>().Controller = OneClip(exchange);
        fx._swap = swapFx;
        // Comes last because the four effect fields have to be set by then.
        fx.HideAll();
    }

    /// <summary>
    /// Makes one strike, switched off from the start so that nothing plays while it is put
    /// together. The object is named after T, and the T component is added last, once the renderer
    /// and the Animator are in place.
    /// </summary>
    private static T Strike<T>(GameObject root, Sprite? sprite)
        where T : Behaviour, new()
    {
        var obj = new GameObject(typeof(T).Name, root.Transform);
        obj.SetActive(false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = PIECES_LAYER;
        renderer.SortingOrder = 20;
        var clip = new AnimationClip(PowerUpClip.PLAY_STATE) { Length = PowerUpsFx.ONE_TILE_IMPACT + 0.25f };
        // The swell keeps the side the strike faces (the sign of its x scale).
        var swell = new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(PowerUpsFx.ONE_TILE_IMPACT, 1.4f), new Keyframe(PowerUpsFx.ONE_TILE_IMPACT + 0.25f, 1.6f));
        clip.Curves.Add((go, t) =>
        {
            var v = swell.Evaluate(t);
            var scale = go.Transform.LocalScale;
            // Rewrites the scale each time but keeps its sign: at time 0 the swell is 0.4, so an x
            // scale of -1 becomes -0.4 and one of 1 becomes 0.4. The curve's keys are all above 0,
            // so a mirrored strike stays mirrored from one frame to the next.
            go.Transform.LocalScale = new Vector3(scale.X < 0f ? -v : v, v, scale.Z);
        });
        // Fully visible up to the impact, then faded to nothing over the remaining 0.25 seconds,
        // while the swell goes on from 1.4 to 1.6.
        clip.AddCurve("alpha", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(PowerUpsFx.ONE_TILE_IMPACT, 1f), new Keyframe(PowerUpsFx.ONE_TILE_IMPACT + 0.25f, 0f)));
        // The handler is named by plain text, so renaming the method would not be caught by the
        // compiler here.
        clip.AddEvent(PowerUpsFx.ONE_TILE_IMPACT, "HandleResolvePowerUp");
        obj.AddComponent<Animator>().Controller = OneClip(clip);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The clip's own name becomes the state's name, so whoever plays it must ask for
    /// PowerUpClip.PLAY_STATE. Idle has no clip and is the default, so nothing plays until that
    /// state is asked for, and the clip returns there when it has run once.
    /// </summary>
    private static AnimatorController OneClip(AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState(clip.Name, clip);
        controller.DefaultState = "Idle";
        controller.AddTransition(clip.Name, "Idle", 1f);
        return controller;
    }

    /// <summary>
    /// One template serves the whole outline: it carries the pictures of every direction, and two
    /// child renderers allow one picture under and one above at the same spot.
    /// </summary>
    private static GameObject Outline(GameObject templates, IReadOnlyDictionary<string, Sprite> sprites)
    {
        var obj = new GameObject("OutlinePiece", templates.Transform);
        var piece = obj.AddComponent<M3BoardLimitSprite>();
        var under = new GameObject("Under", obj.Transform);
        piece.spriteRenderer = under.AddComponent<SpriteRenderer>();
        piece.spriteRenderer.SortingLayerName = PIECES_LAYER;
        var over = new GameObject("Over", obj.Transform);
        piece.spriteAboveRenderer = over.AddComponent<SpriteRenderer>();
        piece.spriteAboveRenderer.SortingLayerName = PIECES_LAYER;
        // Makes one entry for each direction of the enum, so a new direction needs only its two
        // pictures. A direction without pictures still has an entry, with nulls in it.
        piece.sprites = Enum.GetValues<M3BoardLimits.SpriteDirection>()
            .Select(d => new M3BoardLimitSprite.SpriteLimit(d, Get(sprites, $"outline.{d}"), Get(sprites, $"outline.above.{d}")))
            .ToArray();
        return obj;
    }

    /// <summary>
    /// Adds a child object that holds the pool. Its fields are set after the component is added,
    /// which is why most callers pass a parent that is still switched off.
    /// </summary>
    private static ObjectPool Pool(GameObject parent, string name, GameObject template, int initialSize)
    {
        var obj = new GameObject(name + "Pool", parent.Transform);
        var pool = obj.AddComponent<ObjectPool>();
        pool.template = template;
        pool.initialSize = initialSize;
        return pool;
    }

    private static LayeredObjectPool LayeredPool(GameObject parent, string name, List<GameObject> layers, int initialSize)
    {
        var obj = new GameObject(name + "Pool", parent.Transform);
        var pool = obj.AddComponent<LayeredObjectPool>();
        pool.layerTemplates = layers;
        pool.initialSize = initialSize;
        return pool;
    }
}

/// <summary>Fades and swells an effect's sprite over its short life.</summary>
public class FadeOutFx : Behaviour
{
    /// <summary>
    /// Has to be above 0, because Update divides by it.
    /// </summary>
    public float duration = 0.35f;
    private float age;
    private SpriteRenderer? spriteRenderer;

    /// <summary>
    /// Runs again each time a pooled copy is switched on, so age and scale start afresh and do not
    /// carry on from the previous use, which ended at scale 1.6.
    /// </summary>
    protected override void OnEnable()
    {
        age = 0f;
        spriteRenderer = GameObject.GetComponent<SpriteRenderer>();
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        // The clamp holds the end values if the object outlives its duration. Halfway, at 0.175 of
        // 0.35 seconds, t is 0.5, which gives an alpha of 0.5 and a scale of 1.3.
        var t = Math.Clamp(age / duration, 0f, 1f);
        if (spriteRenderer != null)
        {
            var c = spriteRenderer.Color;
            // Only the alpha is replaced, so a tint given to the sprite is kept.
            spriteRenderer.Color = new Color(c.R, c.G, c.B, 1f - t);
        }

        Transform.LocalScale = Vector3.One * (1f + (0.6f * t));
    }
}
