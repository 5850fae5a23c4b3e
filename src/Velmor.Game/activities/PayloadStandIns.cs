// Stand-ins for payload types that other areas of the game own and have not landed yet. The event hubs and the
// bus only pass these through, so a type's shape here is whatever is already settled about it (the enumerations
// are complete). The area that owns a type replaces its stand-in: delete the declaration below when you add the
// real type.
#pragma warning disable CA1040 // Marker-shaped until their owners fill them in.
#pragma warning disable CA1028 // HudElementType keeps the int storage its saves use.

namespace Velmor.Activities;

public class Desire
{
}

public class SpecialOrder
{
}
