/*
 * Assembles template objects for the city map in code, each a small tree of objects whose
 * components are wired together through their fields. BuildGridConfig is the main path: it makes
 * one template per element category, most of them through BuildElement, and adds the smoke, slot
 * and fireworks that elements share. The supplier and activity variants start from BuildElement's
 * result and extend it, while roads and zones have trees of their own. Element, road, zone and
 * effect roots are returned inactive. The sorting orders declared at the top decide what covers
 * what across all these trees.
 */
using System.Numerics;
using Velmor.Assets;
using Velmor.Data;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.City;

/// <summary>
/// Builds in code the template objects of the city map's elements (one per category), the construction smoke,
/// the placement slot and the fireworks, and the sample effect animations of the catalogue, from the packaged
/// city art. The template of an element: the footprint display under a grid offset, the visible part with its
/// picture, the grid and touch colliders, the status effect and the tooltip bubble with its eleven icons.
/// </summary>
public static class CityElementTemplates
{
    public const int CONSTRUCTION_ANIMATION_ID = GridElement.CONSTRUCTION_ANIMATION_ID;
    public const int BROKEN_ANIMATION_ID = 305;
    public const int REPAIR_ANIMATION_ID = 306;
    public const int BUILD_FINISHED_ANIMATION_ID = 307;
    public const string ART_FOLDER = "City/";

    /// <summary>Sorting orders of the parts of an element, above the ground and the roads.</summary>
    public const int SPRITE_ORDER = 10;
    /// <summary>
    /// The gaps between the orders are in use: the supplier's foreground and the smoke draw at 13,
    /// the slot's tile at 6, the fireworks at 19 and the tooltip's front at 21. Check these sums
    /// before changing a value.
    /// </summary>
    public const int EFFECT_ORDER = 12;
    public const int TOOLTIP_ORDER = 20;
    public const int SELECTION_ORDER = 5;
    public const int ROAD_ORDER = 1;

    /// <summary>The grid configuration with a template per category; roads take <paramref name="roadTemplate"/>.</summary>
    public static GridConfigData BuildGridConfig(int elementLayer, int touchLayer, float pixelsPerUnit, GameObject? roadTemplate)
    {
        // Touch colliders only answer taps: an element in hand must not count its own (or another's) touch
        // outline as an overlap, so the two layers make no trigger contacts.
        if (elementLayer != touchLayer)
        {
            // Skipped when both layers are the same, since ignoring a layer against itself would
            // also switch off the contacts between the elements' own grid colliders.
            Physics2D.IgnoreLayerCollision(elementLayer, touchLayer);
        }

        var config = new GridConfigData();
        // Walks the enum itself, so a category added later gets a template without a change here:
        // the last arm of the switch gives it a plain GridElement named after the category.
        foreach (var category in Enum.GetValues<GridElementType>())
        {
            GameObject? template = category switch
            {
                GridElementType.Road => roadTemplate,
                GridElementType.Decoration => BuildElement<DecorationNode>("Decoration", elementLayer, touchLayer, pixelsPerUnit),
                GridElementType.Building => BuildElement<BuildingNode>("Building", elementLayer, touchLayer, pixelsPerUnit),
                GridElementType.Supplier => BuildSupplier(elementLayer, touchLayer, pixelsPerUnit),
                GridElementType.CharacterBuilding => BuildElement<Velmor.Characters.CharacterBuildingNode>("CharacterBuilding", elementLayer, touchLayer, pixelsPerUnit),
                GridElementType.Factory => BuildElement<Velmor.Activities.FactoryBuildingNode>("Factory", elementLayer, touchLayer, pixelsPerUnit),
                GridElementType.Movie => BuildElement<Velmor.Activities.MovieBuildingNode>("Movie", elementLayer, touchLayer, pixelsPerUnit),
                GridElementType.Moment => BuildMoment(elementLayer, touchLayer, pixelsPerUnit),
                _ => BuildElement<GridElement>("Element " + category, elementLayer, touchLayer, pixelsPerUnit),
            };
            // The three categories form a single pattern, so the null check applies to all of
            // them. Only these kinds get the holders for character animations.
            if (template != null && category is GridElementType.Building or GridElementType.Supplier or GridElementType.CharacterBuilding)
            {
                AddCharacterAnimations(template);
            }

            // Only the road can be null here, when the caller passes no road template; the
            // configuration then simply has no entry for roads.
            if (template != null)
            {
                config._gridElementsTemplates.Add(new GridElementTemplate { BuildingType = category, Template = template });
            }
        }

        config._constructionSmokeTemplate = BuildSmoke(pixelsPerUnit);
        config._gridElementSlotTemplate = BuildSlot(pixelsPerUnit);
        config._gridElementFireworksTemplate = BuildFireworks(pixelsPerUnit);
        config._spriteWithShadowMaterial = new Material("SpriteWithShadow");
        config._spriteWithoutShadowMaterial = new Material("SpriteWithoutShadow");
        return config;
    }

    /// <summary>Where a building shows the work animations of the characters doing a job at it (below or above its picture).</summary>
    public static global::CharacterAnimationsSorter AddCharacterAnimations(GameObject building)
    {
        var sorter = building.AddComponent<global::CharacterAnimationsSorter>();
        // Both holders are children of the building and take over its layer, so this works on any
        // template whose layer is already set.
        sorter._animationsBelow = new GameObject("Character Animations Below", building.Transform) { Layer = building.Layer };
        sorter._animationsAbove = new GameObject("Character Animations Above", building.Transform) { Layer = building.Layer };
        return sorter;
    }

    /// <summary>Files the construction, broken, repair and build-finished animations and names the broken and repair ones.</summary>
    public static void AddSampleAnimations(BalanceData catalogue, float pixelsPerUnit)
    {
        // Each animation is filed under the id that Frames stores in ElementId. The frame times
        // differ per effect, and the offsets lift the picture above the element's origin, by 1.2
        // units for the broken and repair signs.
        catalogue.AddAnimationData(Frames(CONSTRUCTION_ANIMATION_ID, "anim_304_construction", pixelsPerUnit, 0.18f, true, new Vector2(0f, 0.6f)));
        catalogue.AddAnimationData(Frames(BROKEN_ANIMATION_ID, "anim_305_broken", pixelsPerUnit, 0.2f, true, new Vector2(0f, 1.2f)));
        catalogue.AddAnimationData(Frames(REPAIR_ANIMATION_ID, "anim_306_repair", pixelsPerUnit, 0.15f, true, new Vector2(0f, 1.2f)));
        // The only one of the four that does not loop: it marks the moment a building is finished,
        // while the others go on as long as their state lasts.
        catalogue.AddAnimationData(Frames(BUILD_FINISHED_ANIMATION_ID, "anim_307_finished", pixelsPerUnit, 0.12f, false, new Vector2(0f, 0.8f)));
        // Uses the same two constants the animations were filed under above, so the ids named here
        // have frames behind them.
        catalogue.SetBuildingAnimationIds(BROKEN_ANIMATION_ID, REPAIR_ANIMATION_ID);
    }

    /// <summary>
    /// Sheets are looked up in the effects folder of the city art, so "anim_305_broken" is loaded
    /// from "City/Effects/anim_305_broken". The pivot is the middle of a frame, so the offset
    /// places the picture's centre.
    /// </summary>
    private static FramesAnimationData Frames(int id, string sheet, float pixelsPerUnit, float delta, bool loop, Vector2 offset) => new()
    {
        ElementId = id,
        Frames = new ResourceSpriteLoader(ART_FOLDER + "Effects/" + sheet, pixelsPerUnit, new Vector2(0.5f, 0.5f)).LoadSheet(1, 4, 4),
        DeltaTime = delta,
        Loop = loop,
        Offset = offset,
    };

    /// <summary>A supplier: the element template with its goods display (four slots and a foreground) and the object drawn above it.</summary>
    public static GameObject BuildSupplier(int elementLayer, int touchLayer, float pixelsPerUnit)
    {
        var root = BuildElement<SupplierBuildingNode>("Supplier", elementLayer, touchLayer, pixelsPerUnit);
        // BuildElement has just added this component to the root, so the lookup can't come back
        // empty.
        var node = root.GetComponent<SupplierBuildingNode>()!;
        var displayObject = new GameObject("SupplierDisplay", root.Transform) { Layer = elementLayer };
        var display = displayObject.AddComponent<SupplierDisplay>();
        // Slots are added in index order, so position i in the display's list is the object "Goods
        // i". The renderer sits on a child, which leaves the slot object free to be placed apart
        // from its picture.
        for (var i = 0; i < 4; i++)
        {
            var slot = new GameObject("Goods " + i, displayObject.Transform) { Layer = elementLayer };
            var goods = new GameObject("Sprite", slot.Transform) { Layer = elementLayer }.AddComponent<SpriteRenderer>();
            goods.SortingOrder = EFFECT_ORDER;
            display._items.Add(goods);
        }

        var foreground = new GameObject("Foreground", displayObject.Transform) { Layer = elementLayer }.AddComponent<SpriteRenderer>();
        // One order above the goods, so the foreground covers them where they overlap.
        foreground.SortingOrder = EFFECT_ORDER + 1;
        display._foreground = foreground;
        // The goods display starts hidden, and because it is a separate child it can be shown
        // without touching the rest of the supplier.
        displayObject.SetActive(false);
        node._supplierDisplay = display;
        node._aboveDisplay = new GameObject("AboveDisplay", root.Transform) { Layer = elementLayer };
        return root;
    }

    /// <summary>
    /// The road template: the tile's picture under the elements, its four-point outline (a hair over its 4 x 4
    /// cells, bottom, right, top, left) on the road layer, the street layer its neighbour rays look at and what a
    /// new tile may not overlap.
    /// </summary>
    public static GameObject BuildRoad(int roadLayer, int unPlaceAbleLayers, Vector3 cellSize)
    {
        var root = new GameObject("Road") { Layer = roadLayer };
        root.SetActive(false);
        var road = root.AddComponent<RoadElement>();
        var collider = root.AddComponent<PolygonCollider2D>();
        collider.IsTrigger = true;
        // Half a cell along each grid axis in the map's slanted view. With a cell size of (1, 0.5)
        // stepX is (0.5, 0.25), up to the right, and stepY is (-0.5, 0.25), up to the left. The
        // outline is built from these two, so it follows the cell size.
        var stepX = new Vector2(cellSize.X * 0.5f, cellSize.Y * 0.5f);
        var stepY = new Vector2(-cellSize.X * 0.5f, cellSize.Y * 0.5f);
        collider.SetPath(0, RoadElement.Outline(stepX, stepY));
        var image = new GameObject("RoadImage", root.Transform) { Layer = roadLayer }.AddComponent<SpriteRenderer>();
        image.SortingOrder = ROAD_ORDER;
        road.RoadImage = image;
        road._colider = collider;
        // roadLayer is a layer number and becomes a one-bit mask here, so layer 8 gives 256.
        // unPlaceAbleLayers is stored unchanged on the next line and must already be a mask.
        road._streetLayer = 1 << roadLayer;
        road._unPlaceAbleLayer = unPlaceAbleLayers;
        return root;
    }

    /// <summary>An activity building: the element with the counter of its moment's time left under the tooltip.</summary>
    public static GameObject BuildMoment(int elementLayer, int touchLayer, float pixelsPerUnit)
    {
        var root = BuildElement<Velmor.Activities.MomentBuildingNode>("Moment", elementLayer, touchLayer, pixelsPerUnit);
        var node = root.GetComponent<Velmor.Activities.MomentBuildingNode>()!;
        // Hung under the tooltip that BuildElement made, so the counter moves and disappears with
        // it. It takes the touch layer like the rest of the tooltip and starts hidden.
        var counter = new GameObject("Counter", node._tooltip!.Transform) { Layer = touchLayer }.AddComponent<TextRenderer>();
        counter.FontSize = 0.34f;
        counter.Color = Color.White;
        counter.Transform.LocalPosition = new Vector3(0f, 1.55f, 0f);
        counter.GameObject.SetActive(false);
        node._tooltipCounter = counter;
        return root;
    }

    /// <summary>
    /// The common base of nearly all categories; T decides only which GridElement class drives the
    /// tree. The colliders get no outline and the sprite no picture here, as both depend on the
    /// element that is placed.
    /// </summary>
    public static GameObject BuildElement<T>(string name, int elementLayer, int touchLayer, float pixelsPerUnit)
        where T : GridElement, new()
    {
        var root = new GameObject(name) { Layer = elementLayer };
        // Switched off before any component is added, and left off on return, so the half-built
        // template does not take part in the scene.
        root.SetActive(false);
        var element = root.AddComponent<T>();

        // The footprint hangs under its own offset object, so it can be shifted against the
        // element without moving the picture or the colliders.
        var offset = new GameObject("GridOffset", root.Transform) { Layer = elementLayer };
        var selectionObject = new GameObject("GridSelection", offset.Transform) { Layer = elementLayer };
        var selection = selectionObject.AddComponent<GridSelection>();
        selection.Renderer.SortingOrder = SELECTION_ORDER;
        selectionObject.SetActive(false);

        // Holds the picture and the status effect, so both can be moved or hidden together through
        // _visualElements. The footprint, the colliders and the tooltip stay outside and are not
        // affected.
        var visual = new GameObject("Visual", root.Transform) { Layer = elementLayer };
        var sprite = new GameObject("Sprite", visual.Transform) { Layer = elementLayer }.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = SPRITE_ORDER;

        // The grid outline is a trigger on the element layer and serves overlap tests between
        // footprints. Its object name comes from a constant of GridElement, so the two can't drift
        // apart.
        var grid = new GameObject(GridElement.GRID_COLLIDER_NAME, root.Transform) { Layer = elementLayer }.AddComponent<PolygonCollider2D>();
        grid.IsTrigger = true;
        var touch = new GameObject(VisualElement<GridElementState>.TOUCH_COLLIDER_NAME, root.Transform) { Layer = touchLayer }.AddComponent<PolygonCollider2D>();
        // Not a trigger: taps ray-cast it, and the per-frame trigger contacts need not test it against everything.
        touch.IsTrigger = false;

        var effectObject = new GameObject("StatusEffect", visual.Transform) { Layer = elementLayer };
        var effect = effectObject.AddComponent<AnimatedStatusEffects>();
        var background = new GameObject("Background", effectObject.Transform) { Layer = elementLayer }.AddComponent<SpriteRenderer>();
        background.SortingOrder = SPRITE_ORDER;
        // Both effect renderers start disabled, so an element without a status effect draws
        // nothing extra.
        background.Enabled = false;
        var animationObject = new GameObject("Animation", effectObject.Transform) { Layer = elementLayer };
        var animationSprite = animationObject.AddComponent<SpriteRenderer>();
        animationSprite.SortingOrder = EFFECT_ORDER;
        animationSprite.Enabled = false;
        var frames = animationObject.AddComponent<SimpleSpriteAnimation>();
        frames._renderer = animationSprite;
        effect._spritesAnimation = frames;
        effect._backgroundSprite = background;

        // The wiring comes last, when every part exists. A part added to the tree above has no
        // effect on the element until it is assigned here.
        element._spriteRenderer = sprite;
        element._gridCollider = grid;
        element._touchCollider = touch;
        element._tooltip = BuildTooltip(root.Transform, touchLayer, pixelsPerUnit);
        element._statusEffect = effect;
        element._gridOffset = offset.Transform;
        element._gridSelection = selection;
        element._visualElements = visual;
        element._transparency = 0.35f;
        return root;
    }

    /// <summary>
    /// The object of a locked zone: the dark overlay over its cells, the touch outline, the tooltip, the level
    /// label, the expansion effect and its fence builder with a post, a corner and a buoy.
    /// </summary>
    public static GameObject BuildZone(int zoneLayer, int touchLayer, float pixelsPerUnit)
    {
        var root = new GameObject("Zone") { Layer = zoneLayer };
        root.SetActive(false);
        var zone = root.AddComponent<Zone>();
        // Unlike an element, a zone carries its grid collider on the root itself. Only the touch
        // collider needs a child, because it sits on another layer.
        var grid = root.AddComponent<PolygonCollider2D>();
        grid.IsTrigger = true;
        var selection = new GameObject("GridSelection", root.Transform) { Layer = zoneLayer }.AddComponent<GridSelection>();
        var touch = new GameObject(VisualElement<ZoneState>.TOUCH_COLLIDER_NAME, root.Transform) { Layer = touchLayer }.AddComponent<PolygonCollider2D>();
        touch.IsTrigger = false;
        var label = new GameObject("LevelToUnlock", root.Transform) { Layer = zoneLayer }.AddComponent<TextRenderer>();
        label.FontSize = 0.45f;
        label.Color = Color.FromRgba(255, 236, 190);
        var effectObject = new GameObject("StatusEffect", root.Transform) { Layer = zoneLayer };
        // A zone's effect gets only an animation renderer; the background sprite that elements
        // have is left unset.
        var effect = effectObject.AddComponent<AnimatedStatusEffects>();
        var animationSprite = new GameObject("Animation", effectObject.Transform) { Layer = zoneLayer }.AddComponent<SpriteRenderer>();
        animationSprite.SortingOrder = EFFECT_ORDER;
        animationSprite.Enabled = false;
        var frames = animationSprite.GameObject.AddComponent<SimpleSpriteAnimation>();
        frames._renderer = animationSprite;
        effect._spritesAnimation = frames;

        var fences = new GameObject("Fences", root.Transform) { Layer = zoneLayer }.AddComponent<LockedZoneFenceManager>();
        // The three pieces are made without a parent and stay inactive; the fence manager holds
        // them as patterns for the fence along the zone's edge.
        fences._fenceTemplate = FencePiece("Fence", ZoneArt.Post, pixelsPerUnit);
        fences._cornerFenceTemplate = FencePiece("Corner", ZoneArt.Corner, pixelsPerUnit);
        fences._buoyFenceTemplate = FencePiece("Buoy", ZoneArt.Buoy, pixelsPerUnit);
        fences._animatorController = ZoneArt.RemovalAnimation();

        zone._gridCollider = grid;
        zone._touchCollider = touch;
        zone._gridSelection = selection;
        zone._tooltipLevelToUnlock = label;
        zone._statusEffect = effect;
        zone._fenceManager = fences;
        // Zones use the same tooltip builder as elements, so a change to the bubble or its icons
        // shows in both.
        zone._tooltip = BuildTooltip(root.Transform, touchLayer, pixelsPerUnit);
        zone._tooltipOffset = new Vector2(0f, 0.4f);
        label.Transform.LocalPosition = Vector3.Zero;
        return root;
    }

    private static GameObject FencePiece(string name, Texture2D art, float pixelsPerUnit)
    {
        var piece = new GameObject(name);
        piece.SetActive(false);
        var sprite = piece.AddComponent<SpriteRenderer>();
        // The whole texture becomes one sprite. Its pivot lies 15% up from the bottom edge, so a
        // piece stands on its foot rather than being centred on its position; on art 100 pixels
        // high that is 15 pixels up.
        sprite.Sprite = Sprite.Create(art, new Rect(0, 0, art.Width, art.Height), new Vector2(0.5f, 0.15f), pixelsPerUnit, name);
        sprite.SortingOrder = SPRITE_ORDER;
        piece.AddComponent<LockedZoneFence>();
        return piece;
    }

    /// <summary>A tooltip bubble with every icon of <see cref="TooltipDisplayData"/> (elements, zones and characters show one).</summary>
    public static TooltipDisplay BuildTooltip(Transform parent, int touchLayer, float pixelsPerUnit)
    {
        // Builds a nested tree: the tooltip object carries the collider and the animator, FlipRoot
        // below it can be turned separately, and the bubble with its two renderers can be hidden
        // while the tooltip object stays active.
        var tooltipObject = new GameObject("Tooltip", parent) { Layer = touchLayer };
        var flipRoot = new GameObject("FlipRoot", tooltipObject.Transform) { Layer = touchLayer };
        var bubble = new GameObject("Bubble", flipRoot.Transform) { Layer = touchLayer };
        var back = new GameObject("Background", bubble.Transform) { Layer = touchLayer }.AddComponent<SpriteRenderer>();
        back.SortingOrder = TOOLTIP_ORDER;
        var front = new GameObject("Front", bubble.Transform) { Layer = touchLayer }.AddComponent<SpriteRenderer>();
        front.SortingOrder = TOOLTIP_ORDER + 1;
        var collider = tooltipObject.AddComponent<CircleCollider2D>();
        // With the offset below, the touch circle reaches from 0.15 to 1.35 units above the
        // tooltip's origin, about where the bubble is drawn. It starts disabled, so a hidden
        // tooltip catches no taps.
        collider.Radius = 0.6f;
        collider.Offset = new Vector2(0f, 0.75f);
        collider.Enabled = false;

        var animator = tooltipObject.AddComponent<Animator>();
        var controller = new AnimatorController();
        // A pulse of one second that grows by 8% halfway. The first and last keys are equal, so
        // the loop has no jump.
        controller.AddState(TooltipDisplay.ANIMATION_STATE, new AnimationClip(TooltipDisplay.ANIMATION_STATE) { Loop = true }
            .AddCurve("scale", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.08f), new Keyframe(1f, 1f))));
        // The same pulse for a mirrored bubble. The horizontal scale has to stay negative
        // throughout, from -1 to -1.08 and back, or the bubble would flip over during the
        // animation; the vertical curve is unchanged.
        controller.AddState(TooltipDisplay.REVERSED_ANIMATION_STATE, new AnimationClip(TooltipDisplay.REVERSED_ANIMATION_STATE) { Loop = true }
            .AddCurve("scaleX", new AnimationCurve(new Keyframe(0f, -1f), new Keyframe(0.5f, -1.08f), new Keyframe(1f, -1f)))
            .AddCurve("scaleY", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.08f), new Keyframe(1f, 1f))));
        animator.Controller = controller;
        animator.Enabled = false;

        var data = new TooltipDisplayData();
        var icons = new GameObject("Icons", tooltipObject.Transform) { Layer = touchLayer };
        // These objects only store sprites and transforms for the tooltip data to point at. Their
        // parent is inactive, so their own renderers draw nothing.
        icons.SetActive(false);
        var bubbleSprite = Picture("Tooltip/bubble", pixelsPerUnit, new Vector2(0.5f, 0f));
        // The public fields of TooltipDisplayData are the list of icons. A field added there gets
        // its icon without a change here, but it must be able to hold a TooltipIcon, and its name
        // becomes part of the picture's path.
        foreach (var name in typeof(TooltipDisplayData).GetFields().Select(f => f.Name))
        {
            var iconObject = new GameObject(name, icons.Transform);
            var icon = iconObject.AddComponent<TooltipIcon>();
            var iconBack = new GameObject("Back", iconObject.Transform).AddComponent<SpriteRenderer>();
            iconBack.Sprite = bubbleSprite;
            var iconFront = new GameObject("Front", iconObject.Transform).AddComponent<SpriteRenderer>();
            // The empty icon shows a bare bubble, so no picture is looked up for it; without this
            // test it would get the placeholder. Any other name is read from the tooltip art, such
            // as "icon_" followed by the field's name.
            iconFront.Sprite = name == nameof(TooltipDisplayData.Empty) ? null : Picture("Tooltip/icon_" + name, pixelsPerUnit, new Vector2(0.5f, 0.5f));
            // The bubble's pivot is at its bottom edge and the icon's is at its centre, so the
            // icon is raised by 0.64 units to sit inside the bubble.
            iconFront.Transform.LocalPosition = new Vector3(0f, 0.64f, 0f);
            icon.BackSpriteRenderer = iconBack;
            icon.FrontSpriteRenderer = iconFront;
            icon.BackTransform = iconBack.Transform;
            icon.FrontTransform = iconFront.Transform;
            typeof(TooltipDisplayData).GetField(name)!.SetValue(data, icon);
        }

        var tooltip = tooltipObject.AddComponent<TooltipDisplay>();
        tooltip._flipRoot = flipRoot.Transform;
        tooltip._background = back;
        tooltip._front = front;
        tooltip._tooltipData = data;
        tooltip._bubble = bubble;
        // Only the bubble is hidden, after the wiring is done; the tooltip component stays on an
        // active object.
        bubble.SetActive(false);
        return tooltip;
    }

    private static GameObject BuildSmoke(float pixelsPerUnit)
    {
        var root = new GameObject("ConstructionSmoke");
        root.SetActive(false);
        var smoke = root.AddComponent<ConstructionSmoke>();
        var puff = Picture("Effects/smoke", pixelsPerUnit, new Vector2(0.5f, 0.5f));
        // Both emitters share one picture and the same settings and differ only in name and
        // horizontal place, so the smoke rises from two spots, at -0.5 and 0.6.
        ParticleSystem Emitter(string name, float x)
        {
            var emitterObject = new GameObject(name, root.Transform);
            emitterObject.Transform.LocalPosition = new Vector3(x, 0.6f, 0f);
            var ps = emitterObject.AddComponent<ParticleSystem>();
            ps.Sprites.Add(puff);
            // Four puffs a second, each living 1.4 to 2.2 seconds, keeps roughly 6 to 9 puffs in
            // the air per emitter. Raising either the rate or the lifetime makes the smoke denser.
            ps.RateOverTime = 4f;
            ps.StartLifetime = new MinMax(1.4f, 2.2f);
            ps.StartSpeed = new MinMax(0.3f, 0.6f);
            ps.StartSize = new MinMax(0.35f, 0.7f);
            ps.ShapeAngle = 15f;
            ps.SortingOrder = EFFECT_ORDER + 1;
            // Each puff fades evenly over its life, from an opacity of 0.8 through 0.4 at the
            // halfway point to 0, so none vanishes abruptly.
            ps.ColorOverLifetime = t => new Color(1f, 1f, 1f, 0.8f * (1f - t));
            return ps;
        }

        smoke._smoke1 = Emitter("Smoke1", -0.5f);
        smoke._smoke2 = Emitter("Smoke2", 0.6f);
        return root;
    }

    private static GameObject BuildSlot(float pixelsPerUnit)
    {
        var root = new GameObject("GridElementSlot");
        root.SetActive(false);
        var slot = root.AddComponent<GridElementSlot>();
        var selectionObject = new GameObject("TileSelected", root.Transform);
        var selection = selectionObject.AddComponent<GridSelection>();
        // One above the footprint of the elements, so the slot's tile stays visible where it lies
        // over another selection, yet still under the pictures.
        selection.Renderer.SortingOrder = SELECTION_ORDER + 1;
        slot._tileSelected = selection;
        var dustSprite = Picture("Effects/dust", pixelsPerUnit, new Vector2(0.5f, 0.5f));
        ParticleSystem Dust(string name, int count)
        {
            var ps = new GameObject(name, root.Transform).AddComponent<ParticleSystem>();
            ps.Sprites.Add(dustSprite);
            // The dust waits for an explicit start. With a rate of 0 and no looping, one start
            // gives exactly one burst of the given count.
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.RateOverTime = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, count));
            ps.Shape = ParticleShape.Box;
            ps.ShapeBox = Vector2.One;
            ps.StartLifetime = new MinMax(0.4f, 0.7f);
            ps.StartSpeed = new MinMax(0.5f, 1f);
            ps.StartSize = new MinMax(0.2f, 0.35f);
            ps.SortingOrder = EFFECT_ORDER;
            return ps;
        }

        slot._dust1 = Dust("Dust1", 14);
        slot._dust2 = Dust("Dust2", 6);
        var animator = root.AddComponent<Animator>();
        var controller = new AnimatorController();
        // Picking up loops and has no completion event, so the slot stays in this state until
        // another one is played.
        controller.AddState(GridElementSlot.PICKUP_STATE, new AnimationClip(GridElementSlot.PICKUP_STATE) { Loop = true });
        // "place" and "finish" draw nothing of their own: each lasts as long as the dust it puffs, and its end
        // tells the element to take the slot (and its footprint) away. A clip of no length would never reach it.
        controller.AddState(GridElementSlot.PLACE_STATE, new AnimationClip(GridElementSlot.PLACE_STATE) { Length = 0.6f }.AddEvent(0.6f, nameof(GridElementSlot.HandleAnimationCompleted)));
        // The event sits exactly at the clip's length, so the two values must be changed together:
        // an event placed later than the end would not be reached. The handler is named with
        // nameof, so renaming the method can't break the link unnoticed.
        controller.AddState(GridElementSlot.FINISH_STATE, new AnimationClip(GridElementSlot.FINISH_STATE) { Length = 0.6f }.AddEvent(0.6f, nameof(GridElementSlot.HandleAnimationCompleted)));
        animator.Controller = controller;
        return root;
    }

    private static GameObject BuildFireworks(float pixelsPerUnit)
    {
        var root = new GameObject("GridElementFireworks");
        root.SetActive(false);
        root.AddComponent<GridElementFireworks>();
        var ps = root.AddComponent<ParticleSystem>();
        ps.Sprites.Add(Picture("Effects/firework", pixelsPerUnit, new Vector2(0.5f, 0.5f)));
        ps.Looping = false;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        // The second burst follows while the first is still glowing, which makes 42 sparks in all.
        ps.Bursts.Add(new ParticleBurst(0.35f, 18));
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.3f;
        ps.StartLifetime = new MinMax(0.6f, 1f);
        ps.StartSpeed = new MinMax(1.5f, 3f);
        ps.StartSize = new MinMax(0.2f, 0.4f);
        ps.StartColor = new Color(1f, 0.9f, 0.4f);
        ps.StartColorAlt = new Color(1f, 0.5f, 0.8f);
        ps.Gravity = -2f;
        // At 19 the sparks cover the elements and their effects but stay beneath the tooltip
        // bubbles.
        ps.SortingOrder = TOOLTIP_ORDER - 1;
        var animator = root.AddComponent<Animator>();
        var controller = new AnimatorController();
        // The completion event is set after the last spark is gone: the second burst starts at
        // 0.35 seconds and its sparks live up to 1 second, which ends at 1.35. A longer lifetime
        // or a later burst needs a later event.
        controller.AddState("fireworks", new AnimationClip("fireworks").AddEvent(1.4f, nameof(GridElementFireworks.HandleAnimationComplete)));
        controller.DefaultState = "fireworks";
        animator.Controller = controller;
        return root;
    }

    /// <summary>
    /// Paths are relative to the city art folder. Missing art gives the shared placeholder instead
    /// of null, so callers can use the result without a check and the gap is visible on the map.
    /// </summary>
    private static Sprite Picture(string path, float pixelsPerUnit, Vector2 pivot) => new ResourceSpriteLoader(ART_FOLDER + path, pixelsPerUnit, pivot).Load() ?? PlaceholderSprites.Placeholder;
}
