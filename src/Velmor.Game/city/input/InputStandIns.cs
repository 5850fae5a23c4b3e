// Least forms of what the city's touch controller asks of the flying gifts (ambient rewards), until their owner
// builds them: no gift is ever under a tap.
using System.Numerics;

namespace Velmor.City;

/// <summary>The flying gifts over the city.</summary>
public static class RandomCollectableRewardManager
{
    /// <summary>True when a flying gift lies under the point (and takes it); no gifts fly yet.</summary>
    public static bool CheckTap(Vector3 worldPoint)
    {
        _ = worldPoint;
        return false;
    }
}
