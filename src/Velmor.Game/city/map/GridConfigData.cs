using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>The template object the map clones for elements of one category.</summary>
public struct GridElementTemplate
{
    public GridElementType BuildingType;

    public GameObject? Template;
}

/// <summary>The map's templates per element category, roads and character nodes, and what placed elements use.</summary>
public class GridConfigData
{
    public List<GridElementTemplate> _gridElementsTemplates = [];
    public GameObject? _characterBaseNode;
    public GameObject? _constructionSmokeTemplate;
    public GameObject? _gridElementSlotTemplate;
    public GameObject? _gridElementFireworksTemplate;
    public object? _spriteWithShadowMaterial;
    public object? _spriteWithoutShadowMaterial;

    public GameObject? ConstructionSmokeTemplate => _constructionSmokeTemplate;

    public GameObject? GridElementSlotTemplate => _gridElementSlotTemplate;

    public GameObject? GridElementFireworksTemplate => _gridElementFireworksTemplate;

    public object? SpriteWithShadowMaterial => _spriteWithShadowMaterial;

    public object? SpriteWithoutShadowMaterial => _spriteWithoutShadowMaterial;

    /// <summary>The first template of the category; the Base template when the category has none (or a missing one).</summary>
    public GameObject? GetNodeTemplate(GridElementType category)
    {
        foreach (var entry in _gridElementsTemplates)
        {
            if (entry.BuildingType == category)
            {
                if (entry.Template != null && !entry.Template.IsDestroyed)
                {
                    return entry.Template;
                }

                break;
            }
        }

        foreach (var entry in _gridElementsTemplates)
        {
            if (entry.BuildingType == GridElementType.Base)
            {
                return entry.Template;
            }
        }

        return null;
    }

    public GameObject? GetCharacterBaseNode() => _characterBaseNode;

    public GameObject? GetRoadNode() => GetNodeTemplate(GridElementType.Road);
}

/// <summary>The pointer asset naming the grid map's template object.</summary>
public class GridMapTemplatePointer : TemplatePointerAsset<GridMap>
{
}

/// <summary>Makes the grid map from its template when the city scene holds none.</summary>
public class GridMapCreationHelper : TemplateInstanceCreationHelper<GridMap>
{
}

/// <summary>
/// The map's static obstacles (the river): whether a collider touches one, and the one-time clean-up that
/// moves elements and roads off the river.
/// </summary>
public class GridStaticElements : Behaviour
{
    public const string RIVER_PREFS_KEY = "MovedThingsAwayFromRiver";

    public LayerMask _staticCollisionLayer;

    public PolygonCollider2D? _river;

    private readonly List<Collider2D> _hits = [];

    /// <summary>True when the collider overlaps a collider of the static layers (triggers count).</summary>
    public bool CheckCollisionWithColliders(Collider2D collider) => Physics2D.OverlapCollider(collider, _hits, _staticCollisionLayer) > 0;

    /// <summary>Once per device: moves everything off the river, when the map has one.</summary>
    public void MoveThingsAwayFromStaticObjects()
    {
        if (_river == null || Preferences.GetInt(RIVER_PREFS_KEY, 0) != 0)
        {
            return;
        }

        MoveThingsAwayFrom(_river);
        Preferences.SetInt(RIVER_PREFS_KEY, 1);
    }

    /// <summary>Removes every road over the collider and moves every element whose footprint overlaps it.</summary>
    public void MoveThingsAwayFrom(Collider2D staticCollider)
    {
        var overlapping = new List<Collider2D>();
        Physics2D.OverlapCollider(staticCollider, overlapping, LayerMask.ALL_LAYERS);
        GameEvents.TriggerOnRoadEditorMode(true);
        var elements = new List<GridElement>();
        foreach (var collider in overlapping)
        {
            var road = collider.GetComponentInParent<RoadElement>();
            if (road != null)
            {
                road.DisableRoad();
                continue;
            }

            var element = collider.GetComponentInParent<GridElement>();
            if (element != null && element.GridCollider == collider && !elements.Contains(element))
            {
                elements.Add(element);
            }
        }

        var map = GridMap.Instance;
        foreach (var element in elements)
        {
            if (map != null)
            {
                var canPlaceInLockedZones = !map.IsPointInsideUnlockedZone(element.GetCellPosition());
                map.PlaceElementOnEmptySpaceNear(element, element.Transform.Position, canPlaceInLockedZones);
            }

            element.QuickSave();
        }

        GameEvents.TriggerOnRoadEditorMode(false);
        Profile.Instance?.SaveLocal();
    }
}
