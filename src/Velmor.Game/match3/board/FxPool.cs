/*
 * Turns a candy colour, stripe direction, cell layer, obstacle or rope layer into the object pool
 * that serves its effect, and starts effects when they are enabled. Pools come in through public
 * fields, and BuildTables copies part of them once into lists and dictionaries, from Awake or from
 * the first getter that calls it. Colour look-ups use the enum number as a list index, so list
 * order and CandyColor order must change together. A look-up with no pool gives null, which
 * callers must handle.
 */
using Velmor.Engine;
using Velmor.UI;

namespace Kestrava.Game.Common;

/// <summary>
/// Every effect pool of the match-3 scene, and which pool serves a colour, stripe direction, layer or obstacle.
/// Colour families are in <see cref="CandyColor"/> order.
/// </summary>
public class FxPool : Behaviour
{
    public ObjectPool? spawnParticles;
    public ObjectPool? blueCandyExplosion, greenCandyExplosion, orangeCandyExplosion, purpleCandyExplosion, redCandyExplosion, yellowCandyExplosion;
    public ObjectPool? horizontalStripedCandyExplosion, verticalStripedCandyExplosion;
    public ObjectPool? wrappedCandyExplosion;
    public ObjectPool? colorBombExplosion;
    public ObjectPool? honeyExplosion, iceExplosion, jellyExplosion;
    public ObjectPool? woodenCrateExplosion, sandExplosion;
    public ObjectPool? complimentTextPool;
    public ObjectPool? twoColorBombExplosion;
    public ObjectPool? twoWrappedCandyExplosion, jamWithWrappedCandyExplosion, twoJamExplosion;
    public ObjectPool? jamBlueH, jamBlueV, jamGreenH, jamGreenV, jamOrangeH, jamOrangeV, jamPurpleH, jamPurpleV, jamRedH, jamRedV, jamYellowH, jamYellowV;
    public ObjectPool? wrappedCandyBlue, wrappedCandyGreen, wrappedCandyOrange, wrappedCandyPurple, wrappedCandyRed, wrappedCandyYellow;
    public ObjectPool? jarActive;
    public ObjectPool? jarExplosion;
    public ObjectPool? blueColorBombTargetParticle, greenColorBombTargetParticle, orangeColorBombTargetParticle, purpleColorBombTargetParticle, redColorBombTargetParticle, yellowColorBombTargetParticle;
    public ObjectPool? colorBombBlueCandyGlow, colorBombGreenCandyGlow, colorBombOrangeCandyGlow, colorBombPurpleCandyGlow, colorBombRedCandyGlow, colorBombYellowCandyGlow;
    public ObjectPool? blueColorBombWithBoosterTargetParticle, greenColorBombWithBoosterTargetParticle, orangeColorBombWithBoosterTargetParticle, purpleColorBombWithBoosterTargetParticle, redColorBombWithBoosterTargetParticle, yellowColorBombWithBoosterTargetParticle;
    public ObjectPool? colorBombWithBoosterBlueCandyGlow, colorBombWithBoosterGreenCandyGlow, colorBombWithBoosterOrangeCandyGlow, colorBombWithBoosterPurpleCandyGlow, colorBombWithBoosterRedCandyGlow, colorBombWithBoosterYellowCandyGlow;
    public ObjectPool? waterGeneration, grassGeneration, honeyGeneration;
    public ObjectPool? matchOverGrass, matchOverWater;
    public ObjectPool? jellyShine, iceShine;
    public ObjectPool? buoyRope1Explosion, buoyRope2Explosion;

    /// <summary>
    /// The tables start empty, not null, and BuildTables replaces them whole with what the fields
    /// hold at that moment. A pool field assigned later does not reach them.
    /// </summary>
    public List<ObjectPool?> candyExplosions = new();
    public Dictionary<ElementType, ObjectPool?> elementExplosions = new();
    public Dictionary<SpecialBlockType, ObjectPool?> specialBlockExplosions = new();
    public List<ObjectPool?> jamExplosions = new();
    public List<ObjectPool?> wrappedCandyExplosions = new();
    public Dictionary<ElementType, ObjectPool?> elementGenerations = new();
    public Dictionary<ElementType, ObjectPool?> matchOverElement = new();
    private bool tablesBuilt;

    protected override void Awake() => BuildTables();

    /// <summary>Builds the look-up tables from the pool fields (once; the first activation does it).</summary>
    public void BuildTables()
    {
        // Several getters call this on each look-up, so a repeat must be cheap and must not
        // replace tables already in use.
        if (tablesBuilt)
        {
            return;
        }

        tablesBuilt = true;
        candyExplosions = new List<ObjectPool?> { blueCandyExplosion, greenCandyExplosion, orangeCandyExplosion, purpleCandyExplosion, redCandyExplosion, yellowCandyExplosion };
        wrappedCandyExplosions = new List<ObjectPool?> { wrappedCandyBlue, wrappedCandyGreen, wrappedCandyOrange, wrappedCandyPurple, wrappedCandyRed, wrappedCandyYellow };
        // GetJamExplosionPool computes its index from this order, horizontal before vertical
        // within each colour; a moved entry would show the wrong effect without any error.
        jamExplosions = new List<ObjectPool?> { jamBlueH, jamBlueV, jamGreenH, jamGreenV, jamOrangeH, jamOrangeV, jamPurpleH, jamPurpleV, jamRedH, jamRedV, jamYellowH, jamYellowV };
        elementExplosions = new Dictionary<ElementType, ObjectPool?> { [ElementType.Honey] = honeyExplosion, [ElementType.Jelly] = jellyExplosion, [ElementType.Ice] = iceExplosion };
        specialBlockExplosions = new Dictionary<SpecialBlockType, ObjectPool?> { [SpecialBlockType.WoodenCrate] = woodenCrateExplosion, [SpecialBlockType.Sand] = sandExplosion };
        elementGenerations = new Dictionary<ElementType, ObjectPool?> { [ElementType.Grass] = grassGeneration, [ElementType.Honey] = honeyGeneration, [ElementType.Water] = waterGeneration };
        matchOverElement = new Dictionary<ElementType, ObjectPool?> { [ElementType.Grass] = matchOverGrass, [ElementType.Water] = matchOverWater };
    }

    /// <summary>
    /// Finds the pools by walking this object's children, not by reading the fields, so a pool that
    /// a field points to outside this hierarchy is not reached.
    /// </summary>
    public void InitializeObjectPools()
    {
        foreach (var pool in GameObject.GetComponentsInChildren<ObjectPool>(true))
        {
            pool.Initialize();
        }
    }

    /// <summary>
    /// An out-of-range colour gives null without a log entry, while the other colour look-ups log
    /// an error. An unassigned pool gives null too.
    /// </summary>
    public ObjectPool? GetCandyExplosionPool(CandyColor color)
    {
        BuildTables();
        var i = (int)color;
        return i >= 0 && i < candyExplosions.Count ? candyExplosions[i] : null;
    }

    public ObjectPool? GetJamExplosionPool(CandyColor color, StripeDirection dir)
    {
        BuildTables();
        var i = (int)color;
        if (i < 0 || i >= 6)
        {
            Logger.LogError($"Could not find jar explosion for color {color} and direction {dir}");
            return null;
        }

        // Each colour takes two slots: Orange is 2, so its horizontal pool is at 2 * 2 + 0 = 4 and
        // its vertical one at 5. The highest index is 5 * 2 + 1 = 11, the last entry.
        return jamExplosions[(i * 2) + (dir == StripeDirection.Horizontal ? 0 : 1)];
    }

    /// <summary>
    /// Reads the table as it stands, so BuildTables must have run before, through Awake or a getter
    /// that calls it.
    /// </summary>
    public ObjectPool? GetWrappedCandyExplosionPool(CandyColor color) =>
        ByColor(wrappedCandyExplosions, color, $"Could not find wrapped candy explosion for color {color}");

    /// <summary>
    /// The list is put together from the fields on each call, so this look-up does not depend on
    /// BuildTables and sees a pool assigned at any time.
    /// </summary>
    public ObjectPool? GetColorBombTargetParticlePool(CandyColor color) =>
        ByColor(new List<ObjectPool?> { blueColorBombTargetParticle, greenColorBombTargetParticle, orangeColorBombTargetParticle, purpleColorBombTargetParticle, redColorBombTargetParticle, yellowColorBombTargetParticle }, color, $"Could not find color bomb target particle for color {color}");

    public ObjectPool? GetColorBombCandyGlowPool(CandyColor color) =>
        ByColor(new List<ObjectPool?> { colorBombBlueCandyGlow, colorBombGreenCandyGlow, colorBombOrangeCandyGlow, colorBombPurpleCandyGlow, colorBombRedCandyGlow, colorBombYellowCandyGlow }, color, $"Could not find color bomb candy glow for color {color}");

    public ObjectPool? GetColorBombWithBoosterTargetParticlePool(CandyColor color) =>
        ByColor(new List<ObjectPool?> { blueColorBombWithBoosterTargetParticle, greenColorBombWithBoosterTargetParticle, orangeColorBombWithBoosterTargetParticle, purpleColorBombWithBoosterTargetParticle, redColorBombWithBoosterTargetParticle, yellowColorBombWithBoosterTargetParticle }, color, $"Could not find color bomb target particle for color {color}");

    public ObjectPool? GetColorBombWithBoosterGlowPool(CandyColor color) =>
        ByColor(new List<ObjectPool?> { colorBombWithBoosterBlueCandyGlow, colorBombWithBoosterGreenCandyGlow, colorBombWithBoosterOrangeCandyGlow, colorBombWithBoosterPurpleCandyGlow, colorBombWithBoosterRedCandyGlow, colorBombWithBoosterYellowCandyGlow }, color, $"Could not find color bomb candy glow for color {color}");

    /// <summary>
    /// Honey, Jelly and Ice have entries. A layer without one and a layer whose pool is unassigned
    /// both give null, and neither is logged.
    /// </summary>
    public ObjectPool? GetElementExplosion(ElementType element)
    {
        BuildTables();
        return elementExplosions.GetValueOrDefault(element);
    }

    public ObjectPool? GetSpecialBlockExplosion(SpecialBlockType block)
    {
        BuildTables();
        return specialBlockExplosions.GetValueOrDefault(block);
    }

    /// <summary>
    /// The set differs from the explosions: Grass, Honey and Water have entries here, while Jelly
    /// and Ice give null.
    /// </summary>
    public ObjectPool? GetElementGenerationPool(ElementType elementType)
    {
        BuildTables();
        return elementGenerations.GetValueOrDefault(elementType);
    }

    public ObjectPool? GetMatchOverElement(ElementType elementType)
    {
        BuildTables();
        return matchOverElement.GetValueOrDefault(elementType);
    }

    /// <summary>
    /// Layer 0 gives the first pool; any other number, negative ones included, gives the second.
    /// </summary>
    public ObjectPool? GetBuoyRopeExplosion(int layer) => layer == 0 ? buoyRope1Explosion : buoyRope2Explosion;

    /// <summary>
    /// The enum number is the index, so Purple (3) takes the fourth pool. The error is logged only
    /// when the number falls outside the list; an unassigned pool comes back as null silently.
    /// </summary>
    private static ObjectPool? ByColor(List<ObjectPool?> pools, CandyColor color, string error)
    {
        var i = (int)color;
        if (i < 0 || i >= pools.Count)
        {
            Logger.LogError(error);
            return null;
        }

        return pools[i];
    }
}

/// <summary>Starts the particle systems (and the animation) of an element-generation effect each time it is enabled.</summary>
public class ElementGenerationFx : Behaviour
{
    protected override void OnEnable()
    {
        foreach (var particles in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.Play();
        }

        // The animation is optional: without an Animator, a controller or a default state, the
        // effect plays its particles only.
        if (GameObject.TryGetComponent<Animator>(out var animator) && animator.Controller?.DefaultState is { } state)
        {
            animator.Play(state);
        }
    }
}

/// <summary>Starts the particle systems of a match-over-layer effect each time it is enabled.</summary>
public class MatchOverElementFx : Behaviour
{
    protected override void OnEnable()
    {
        // Does the same particle start as ElementGenerationFx but has no animation step, so an
        // Animator here is left alone.
        foreach (var particles in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.Play();
        }
    }
}
