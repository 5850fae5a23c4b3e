// Stand-in until the asset database lands: the loaded skeleton of an element. Grid elements and building reward
// records only pass it along; the asset database replaces this declaration with the real type.
#pragma warning disable CA1040 // Marker-shaped until its owner fills it in.

namespace Velmor.Assets;

/// <summary>The loaded skeleton of an element, shown by the reward and catalogue pictures.</summary>
public class SpineSkeletonEntry
{
}
