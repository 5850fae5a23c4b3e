// Stand-ins for payload types that other areas of the game own and have not landed yet. The event hubs and the
// bus only pass these through, so a type's shape here is whatever is already settled about it (the enumerations
// are complete). The area that owns a type replaces its stand-in: delete the declaration below when you add the
// real type.
#pragma warning disable CA1040 // Marker-shaped until their owners fill them in.
#pragma warning disable CA1028 // HudElementType keeps the int storage its saves use.

namespace Velmor.City;

/// <summary>The city HUD's elements, as flags.</summary>
[Flags]
public enum HudElementType
{
    None = 0,
    Settings = 1,
    CurrencySoft = 2,
    CurrencyHard = 4,
    Experience = 8,
    Inventory = 16,
    OMeter = 32,
    Character = 64,
    Desires = 128,
    SpecialOrders = 256,
    LootBox = 512,
    Gallery = 1024,
    Match3 = 2048,
    Lives = 4096,
    Mission = 8192,
    CurrencySpecial = 16384,
    CollectionEvent = 32768,
    SeasonPassEvent = 65536,
    Bank = 131072,
}

/// <summary>The building gallery's tabs.</summary>
public enum GalleryTabType
{
    None = 0,
    Character = 1,
    Decoration = 2,
    Buildings = 3,
    Suppliers = 4,
    PremiumDeco = 5,
    Scenes = 6,
    Roads = 7,
    Storage = 10,
    Promo = 11,
    AddById = 12,
}

/// <summary>The state of the designer's map-patch editor.</summary>
public enum GDScreenEditorState
{
    Default = 0,
    CreatingBuilding = 1,
    EditingBuilding = 2,
}
