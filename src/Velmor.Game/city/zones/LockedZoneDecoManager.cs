using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The holder of the decoration groups standing in locked zones: each group carries a <see cref="LockedZoneMarker"/>
/// that, once the map has made its zones, links the group to the zone under it (or removes the group when its
/// zone is open already). The zone's unlock takes the group's decorations away with this removal animation.
/// </summary>
public class LockedZoneDecoManager : Behaviour
{
    /// <summary>The physics layer of the zones' grid colliders, which the markers look for their zone on.</summary>
    public const string ZONE_LAYER_NAME = "BaseGridCollider";

    public AnimatorController? animatorController;

    /// <summary>Links every marker among the holder's children to its zone and hands it the removal animation.</summary>
    public void Init()
    {
        var mask = LayerMask.GetMask(ZONE_LAYER_NAME);
        foreach (var marker in GetComponentsInChildren<LockedZoneMarker>(true))
        {
            marker.CheckIfZoneUnlocked(mask);
            marker.AnimatorController = animatorController;
        }
    }
}

/// <summary>
/// The outlines of the zones still locked when the map loaded, one line each, for the designer's map-patch mode;
/// the map shows or hides the holder on the designer's request.
/// </summary>
public class ZonesBorders : Behaviour
{
    public LineRenderer? _zoneBordersTemplate;

    /// <summary>One line from the template per zone, in list order, along the zone's outline in world space.</summary>
    public void Initialize(IReadOnlyList<Zone> zones)
    {
        ArgumentNullException.ThrowIfNull(zones);
        foreach (var zone in zones)
        {
            if (zone == null || zone.IsDestroyed)
            {
                continue;
            }

            var position = zone.Transform.Position;
            var points = zone.GetVertices2D().Select(p => new System.Numerics.Vector3(p.X + position.X, p.Y + position.Y, position.Z)).ToArray();
            LineRenderer line;
            if (_zoneBordersTemplate != null)
            {
                var copy = GameObject.Instantiate(_zoneBordersTemplate.GameObject);
                copy.SetActive(true);
                line = copy.GetComponent<LineRenderer>()!;
            }
            else
            {
                line = new GameObject("Zone border").AddComponent<LineRenderer>();
                line.Loop = true;
            }

            line.GameObject.Name = "Zone border " + zone.ZoneId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            line.SetPositions(points);
            line.Transform.SetParent(Transform, worldPositionStays: false);
        }
    }
}
