using Velmor.Economy;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// The one place that puts a service set in use. A real run builds the online set here (the boot scene, at every
/// start and restart); the desktop host adds its hooks (the wait for its server, the board's pictures) and a
/// showcase scene its stand-ins through <see cref="Change"/>. Tests do not install: they swap a set for one scope
/// (<see cref="GameServices.Swap(GameServices)"/>).
/// </summary>
public static class CompositionRoot
{
    /// <summary>
    /// The set a run uses: the backend's connections and the game's screens they open (the level entry from the
    /// city, the story screens, the purchase popups) online, or the offline defaults; with the boot's steps of the
    /// start sequence; then the caller's changes.
    /// </summary>
    public static GameServices Build(bool online, Func<GameServices, GameServices>? overrides = null)
    {
        var services = online
            ? GameServices.Online() with
            {
                Match3EntryOpener = Velmor.Match3.Match3EntryScreen.OpenFromCity,
                StoryScreens = new Velmor.UI.CityStoryScreens(),
                PurchasePopups = new Velmor.Bank.PurchasePopupTemplates(),
            }
            : new GameServices();
        services = services with { StartSequenceSteps = new BootStartSequenceSteps() };
        return overrides == null ? services : overrides(services);
    }

    /// <summary>Builds the set and puts it in use; gives what was installed.</summary>
    public static GameServices Install(bool online, Func<GameServices, GameServices>? overrides = null)
    {
        var services = Build(online, overrides);
        GameServices.Install(services);
        return services;
    }

    /// <summary>Puts in use the installed set changed by <paramref name="change"/> (usually a <c>with</c> expression).</summary>
    public static GameServices Change(Func<GameServices, GameServices> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var services = change(GameServices.Current);
        GameServices.Install(services);
        return services;
    }

    /// <summary>Puts the economy's set in use: a showcase scene's stand-in, or the live set when none is given.</summary>
    public static void InstallEconomy(EconomyServices? economy) => EconomyServices.Current = economy!;
}
