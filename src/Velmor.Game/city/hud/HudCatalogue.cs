using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>What the HUD reads of the catalogue and the map: badge rules, the elements a level unlocks, characters.</summary>
internal static class HudCatalogue
{
    /// <summary>A character's portrait: its name and icon.</summary>
    public sealed record Portrait(string Name, Sprite? Sprite);

    private static BalanceData? Catalogue => BalanceManager.Instance?.Data;

    public static bool CanDisplayNotificationInGallery(int elementId) => Catalogue?.CanDisplayNotificationInGallery(elementId) ?? false;

    public static List<GridElementBaseData> GetGridElementsForMatch3Level(int level) => Catalogue?.GetGridElementsForMatch3Level(level) ?? [];

    /// <summary>The portrait of a character; none while the roster has no definition of that id.</summary>
    public static Portrait? GetCharacter(int characterId) =>
        Catalogue?.GetCharacterData(characterId) is { } character ? new Portrait(character.Name, character.Icon) : null;

    /// <summary>Puts the city camera on the character (nothing while no city camera runs).</summary>
    public static void FollowCharacter(int characterId)
    {
        if (GameInput.Exists)
        {
            GameInput.Instance?.FollowCharacter(characterId);
        }
    }

    public static void Highlight(GridElement element, bool on)
    {
    }
}
