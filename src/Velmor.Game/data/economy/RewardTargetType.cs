/*
 * Gives each HUD destination a fixed number; a field left unset reads as Default, which is 0, so
 * None (-1) has to be assigned explicitly.
 */
namespace Velmor.TweenAnimations;

/// <summary>The HUD target a reward's icon flies to.</summary>
public enum RewardTargetType
{
    None = -1,
    Default = 0,
    SoftCurrency = 1,
    HardCurrency = 2,
    EventCurrency = 3,
    CharacterSkin = 4,
    CharacterSkinCard = 5,
    Character = 6,
    InventoryItem = 7,
    OMeterPoints = 8,
    PlayerExperience = 9,
    SeasonalExperience = 10,
    FurnitureSkin = 11,
    Buildings = 12,
    LootBox = 13,
    PowerUps = 14,
    Boosters = 15,
    Life = 16,
    InfiniteLife = 17,
}
