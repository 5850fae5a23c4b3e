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

    /// <summary>
    /// True when the element exists, is active, may be offered in the catalogue (not an upgrade step), has a
    /// catalogue tab, and the player reached its player level and its match-3 level.
    /// </summary>
    public static bool CanDisplayNotificationInGallery(int elementId)
    {
        var data = Catalogue?.GetGridElement(elementId);
        var save = EconomyServices.Current.Save;
        return data != null && save != null && data.IsElementActive() && data.PrevUpgradeElementId == 0
            && data.GalleryTabType != GalleryTabType.None
            && save.Stats.PlayerLevel >= data.MinLevelRequired
            && (save.Match3Data?.Level?.CurrentLevel ?? 0) >= data.Match3UnlockLevel;
    }

    public static List<GridElementBaseData> GetGridElementsForMatch3Level(int level) =>
        Catalogue?.GetGridElementsOfType<GridElementBaseData>(false).Where(d => d.Match3UnlockLevel == level).ToList() ?? [];

    /// <summary>The portrait of a character; none while the roster has no definition of that id.</summary>
    public static Portrait? GetCharacter(int characterId) => null;

    /// <summary>Puts the city camera on the character; the city camera does not follow characters yet.</summary>
    public static void FollowCharacter(int characterId)
    {
    }

    public static void Highlight(GridElement element, bool on)
    {
    }
}
