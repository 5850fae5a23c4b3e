/*
 * Finds the object pool for a requested kind of board piece. BuildTables copies the pool fields
 * into lists indexed by an enum's number and dictionaries keyed by an enum; its body runs once,
 * and Awake calls it. Most Get methods look a pool up in those tables, while the colour bomb,
 * portal and fall blocker ones read their field directly. InitializeObjectPools works apart from
 * the tables and fills the pools found beneath this scene object.
 */
using Velmor.Engine;
using Velmor.UI;

namespace Kestrava.Game.Common;

/// <summary>
/// The board's piece pools, set on the scene object, and the look-up tables built from them. A request for a kind
/// with no pool fails with an exception naming it: such a level cannot be set up.
/// </summary>
public class TilePool : Behaviour
{
    /// <summary>
    /// A field left null is accepted and copied into the tables as null. Assigning a field after
    /// BuildTables has run does not reach the tables, which keep the references copied then.
    /// </summary>
    public ObjectPool? blueCandyPool, greenCandyPool, orangeCandyPool, purpleCandyPool, redCandyPool, yellowCandyPool;
    public ObjectPool? blueHorizontalStripedCandyPool, greenHorizontalStripedCandyPool, orangeHorizontalStripedCandyPool, purpleHorizontalStripedCandyPool, redHorizontalStripedCandyPool, yellowHorizontalStripedCandyPool;
    public ObjectPool? blueVerticalStripedCandyPool, greenVerticalStripedCandyPool, orangeVerticalStripedCandyPool, purpleVerticalStripedCandyPool, redVerticalStripedCandyPool, yellowVerticalStripedCandyPool;
    public ObjectPool? blueWrappedCandyPool, greenWrappedCandyPool, orangeWrappedCandyPool, purpleWrappedCandyPool, redWrappedCandyPool, yellowWrappedCandyPool;
    /// <summary>
    /// Read directly by GetColorBombPool, so a later change to this field takes effect at once,
    /// unlike a change to the candy pools above.
    /// </summary>
    public ObjectPool? colorBombCandyPool;
    public LayeredObjectPool? honeyPool, icePool, jellyPool, waterPool, grassPool, woodenCratePool, sandPool, unbreakablePool, potSproutPool;
    public ObjectPool? umbrella4Pool, umbrella5Pool, umbrella6Pool;
    public LayeredObjectPool? stoneHeadPool, buoyRope;
    public ObjectPool? beachBallPool, floatyUnicornPool, potFlowerPool;
    public ObjectPool? lightBgTilePool, darkBgTilePool;
    public ObjectPool? portalIn, portalOut;
    public ObjectPool? temporalFallBlockers;
    public ObjectPool? pickUpPointsPool;

    /// <summary>
    /// The lists are indexed by number, so an unset pool still takes its place as a null entry and
    /// the entries after it keep their index.
    /// </summary>
    public List<ObjectPool?> candies = new();
    public List<ObjectPool?> horizontalStripedCandies = new();
    public List<ObjectPool?> verticalStripedCandies = new();
    public List<ObjectPool?> wrappedCandies = new();
    /// <summary>
    /// Keyed by the enum value itself, so the enum's numbering and the order of the entries do not
    /// matter here.
    /// </summary>
    public Dictionary<AttachableTileType, LayeredObjectPool?> attachableTilesByLayers = new();
    public Dictionary<SpecialBlockType, LayeredObjectPool?> specialBlocksByLayers = new();
    public Dictionary<ElementType, LayeredObjectPool?> elementsByLayers = new();
    public List<ObjectPool?> collectables = new();
    public List<ObjectPool?> umbrellas = new();
    /// <summary>
    /// Once true, BuildTables returns without reading the pool fields again.
    /// </summary>
    private bool tablesBuilt;

    protected override void Awake() => BuildTables();

    /// <summary>Builds the look-up tables from the pool fields (once; the first activation does it).</summary>
    public void BuildTables()
    {
        // Several Get methods call this on each request, so a repeated call must leave the
        // finished tables alone.
        if (tablesBuilt)
        {
            return;
        }

        tablesBuilt = true;
        // The order has to match the numbers of CandyColor, because GetCandyPool casts the colour
        // to an index: colour number 2 gives orangeCandyPool. The striped and wrapped lists below
        // keep the same colour order.
        candies = new List<ObjectPool?> { blueCandyPool, greenCandyPool, orangeCandyPool, purpleCandyPool, redCandyPool, yellowCandyPool };
        horizontalStripedCandies = new List<ObjectPool?> { blueHorizontalStripedCandyPool, greenHorizontalStripedCandyPool, orangeHorizontalStripedCandyPool, purpleHorizontalStripedCandyPool, redHorizontalStripedCandyPool, yellowHorizontalStripedCandyPool };
        verticalStripedCandies = new List<ObjectPool?> { blueVerticalStripedCandyPool, greenVerticalStripedCandyPool, orangeVerticalStripedCandyPool, purpleVerticalStripedCandyPool, redVerticalStripedCandyPool, yellowVerticalStripedCandyPool };
        wrappedCandies = new List<ObjectPool?> { blueWrappedCandyPool, greenWrappedCandyPool, orangeWrappedCandyPool, purpleWrappedCandyPool, redWrappedCandyPool, yellowWrappedCandyPool };
        // Only BuoyRope has an entry, so GetAttachablesPool throws for other attachable types
        // until one is added here.
        attachableTilesByLayers = new Dictionary<AttachableTileType, LayeredObjectPool?> { [AttachableTileType.BuoyRope] = buoyRope };
        specialBlocksByLayers = new Dictionary<SpecialBlockType, LayeredObjectPool?>
        {
            [SpecialBlockType.WoodenCrate] = woodenCratePool,
            [SpecialBlockType.Sand] = sandPool,
            [SpecialBlockType.Unbreakable] = unbreakablePool,
            [SpecialBlockType.PotSprout] = potSproutPool,
            [SpecialBlockType.StoneHead] = stoneHeadPool,
        };
        elementsByLayers = new Dictionary<ElementType, LayeredObjectPool?>
        {
            [ElementType.Honey] = honeyPool,
            [ElementType.Ice] = icePool,
            [ElementType.Jelly] = jellyPool,
            [ElementType.Water] = waterPool,
            [ElementType.Grass] = grassPool,
        };
        // Indexed by the number of CollectableType: 0 gives the beach ball, 1 the unicorn and 2
        // the pot flower.
        collectables = new List<ObjectPool?> { beachBallPool, floatyUnicornPool, potFlowerPool };
        // Ordered by panel count starting from 4, which is the offset GetUmbrellaPool subtracts.
        umbrellas = new List<ObjectPool?> { umbrella4Pool, umbrella5Pool, umbrella6Pool };
    }

    /// <summary>Makes every pool under this object its initial idle objects.</summary>
    public void InitializeObjectPools()
    {
        // The pools come from the object's children and not from the fields, so a pool assigned to
        // a field but placed elsewhere in the scene is not initialised here.
        foreach (var pool in GameObject.GetComponentsInChildren<ObjectPool>(true))
        {
            pool.Initialize();
        }
    }

    public ObjectPool GetCandyPool(CandyColor color) => Entry(candies, (int)color, "candy of colour", color);

    /// <summary>
    /// A direction other than Vertical falls through to the horizontal list.
    /// </summary>
    public ObjectPool GetStripedCandyPool(StripeDirection direction, CandyColor color) =>
        direction == StripeDirection.Vertical
            ? Entry(verticalStripedCandies, (int)color, "vertical striped candy of colour", color)
            : Entry(horizontalStripedCandies, (int)color, "horizontal striped candy of colour", color);

    public ObjectPool GetWrappedCandyPool(CandyColor color) => Entry(wrappedCandies, (int)color, "wrapped candy of colour", color);

    public ObjectPool GetCollectablePool(CollectableType type) => Entry(collectables, (int)type, "collectable", type);

    public ObjectPool GetColorBombPool() => colorBombCandyPool ?? throw new InvalidOperationException("no object pool for the colour bomb");

    public LayeredObjectPool GetSpecialBlockPool(SpecialBlockType type)
    {
        // The dictionary field is read after this call, so the look-up sees the filled table even
        // when it comes before Awake.
        BuildTables();
        // A listed type whose field was unset is found with a null pool, so the null test is
        // needed beside TryGetValue; both cases end in the same exception.
        return specialBlocksByLayers.TryGetValue(type, out var pool) && pool != null
            ? pool
            : throw new InvalidOperationException($"no object pool for special block type {type}");
    }

    public LayeredObjectPool GetElementPool(ElementType type)
    {
        BuildTables();
        return elementsByLayers.TryGetValue(type, out var pool) && pool != null
            ? pool
            : throw new InvalidOperationException($"no object pool for element {type}");
    }

    public LayeredObjectPool GetAttachablesPool(AttachableTileType type)
    {
        BuildTables();
        return attachableTilesByLayers.TryGetValue(type, out var pool) && pool != null
            ? pool
            : throw new InvalidOperationException($"no object pool for attachable type {type}");
    }

    public ObjectPool GetUmbrellaPool(int panelCount)
    {
        BuildTables();
        // The check comes before the subtraction below, so a count of 3 or 7 gets a message about
        // the range and not an index error.
        if (panelCount < 4 || panelCount > 6)
        {
            throw new InvalidOperationException($"Umbrella with panel count {panelCount} is not within range [4,6]");
        }

        // Four panels give index 0, five give 1 and six give 2; a null entry means that the field
        // was never set.
        return umbrellas[panelCount - 4] ?? throw new InvalidOperationException($"no object pool for umbrellas of {panelCount} panels");
    }

    /// <summary>
    /// A type other than Entry gets the exit pool.
    /// </summary>
    public ObjectPool GetPortalPool(PortalType type) =>
        (type == PortalType.Entry ? portalIn : portalOut) ?? throw new InvalidOperationException($"no object pool for portal {type}");

    public ObjectPool GetTemporalFallBlockersPool() =>
        temporalFallBlockers ?? throw new InvalidOperationException("no object pool for temporary fall blockers");

    // The name of what is asked for is only put together when there is no pool for it: pieces are asked for often.
    private ObjectPool Entry<T>(List<ObjectPool?> table, int index, string what, T which)
        where T : struct, Enum
    {
        BuildTables();
        // Covers a number outside the list and a pool that was not set, so a new enum value
        // without a list entry fails here with its name in the message.
        if (index < 0 || index >= table.Count || table[index] == null)
        {
            throw new InvalidOperationException($"no object pool for {what} {which}");
        }

        return table[index]!;
    }
}
