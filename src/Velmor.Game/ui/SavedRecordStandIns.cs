// The nested records that other game areas keep inside the player save. Each area owns its record and
// grows it; the save only needs the types to exist so that every member of the save round-trips.

namespace Velmor.UI;

/// <summary>Explanation cards already shown after a first click; a flag set saved as its number.</summary>
[Flags]
public enum ExplanationType
{
    None = 0,
    Gallery = 1,
    Xp = 2,
    GenericMissions = 4,
    OMeter = 8,
    Desires = 16,
    Factory = 32,
    SpecialOrders = 64,
    ActivityStation = 128,
    Repair = 256,
    Skins = 512,
    CollectionEvent = 1024,
    SeasonPassEvent = 2048,
}
