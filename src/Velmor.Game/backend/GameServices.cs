using System.Collections;
using Velmor.API;
using Velmor.API.Localization;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.SDK;

/// <summary>
/// The services one part of the game reaches in another part, gathered in one explicit set: the cloud copy of
/// the save, the server's time request, the designer modes, the folders, the device language, the account
/// switch's view of the profile and so on. Every field has the offline default a headless test wants;
/// <see cref="Online"/> adds the backend's connections and is what a real run installs.
/// <para>
/// The composition root (the desktop host, later the boot scene) calls <see cref="Install"/> once. A test swaps
/// the fields it needs for the length of one <c>using</c> scope:
/// <c>using var services = GameServices.Swap(s => s with { SendTimeRequest = Reply });</c>. The set is never
/// changed in place; code reads <see cref="Current"/> each time, so a swap takes effect at once.
/// </para>
/// <para>
/// The set is not part of the engine's reset list: a restart keeps the installed services, and a test's scope
/// puts the previous set back when it ends.
/// </para>
/// </summary>
public sealed record GameServices
{
    private static readonly object gate = new();
    private static readonly List<Scope> open = [];
    private static volatile GameServices current = new();

    /// <summary>The services in use.</summary>
    public static GameServices Current => current;

    /// <summary>Makes the cloud copy for a profile (none offline).</summary>
    public Func<Profile, IProfileCloudSave?> CloudSaveFactory { get; init; } = static _ => null;

    /// <summary>True in the designer map-patch mode.</summary>
    public Func<bool> MapPatchMode { get; init; } = static () => false;

    /// <summary>True when the map-patch mode was on at any time in this run.</summary>
    public Func<bool> MapPatchModeWasOn { get; init; } = static () => false;

    /// <summary>True when the backend service exists (the profile's automatic upload needs it).</summary>
    public Func<bool> ServiceExists { get; init; } = static () => false;

    /// <summary>The name of the scene the scene controller reports as current.</summary>
    public Func<string> CurrentSceneName { get; init; } = static () => SceneManager.ActiveSceneName;

    /// <summary>Where crash-report metadata goes (nowhere until the analytics side provides a sink).</summary>
    public Action<IReadOnlyDictionary<string, string>>? CrashReportMetaData { get; init; }

    /// <summary>Sends the trusted clock's time request; the routine ends when the request has finished (none offline).</summary>
    public Func<IEnumerator>? SendTimeRequest { get; init; }

    /// <summary>True while the server must not be asked (maintenance or support-desk edit mode).</summary>
    public Func<bool> ServerUnavailable { get; init; } = static () => false;

    /// <summary>The save the trusted clock reads its first measured skew from; empty while the profile is not ready.</summary>
    public Func<ProfileData?> ClockProfile { get; init; } = Profile.ReadyData;

    /// <summary>The timer service's draw of a whole number in [min, maxExclusive).</summary>
    public Func<int, int, int> TimerRandomRange { get; init; } = Velmor.Engine.Random.Range;

    /// <summary>The device language as the platform reports it (its ISO code).</summary>
    public Func<string> DeviceLanguageCode { get; init; } = static () => LanguageExtensions.ToISO((int)Application.SystemLanguage);

    /// <summary>The entity store that holds the localization table: the backend service's own store.</summary>
    public Func<APIEntities?> LocalizationStore { get; init; } = static () => VelmorSDK.Entities;

    /// <summary>The read-only packaged-data folder the localization falls back to (holds "JSON/localization.json").</summary>
    public Func<string?> PackagedDataPath { get; init; } = static () => LocalApi.StreamingAssetsPath;

    /// <summary>Where the player's language choice is kept: the save.</summary>
    public ILanguageChoiceStore? LanguageChoice { get; init; } = new ProfileLanguageChoice();

    /// <summary>The unit words of countdown texts; empty (the English units) until the localization table is loaded.</summary>
    public Func<string, string?>? TimeUnitLocalizer { get; init; } = LocalizationService.LocalizeTimeUnit;

    /// <summary>The per-app writable folder.</summary>
    public Func<string> PersistentDataPath { get; init; } = static () => Application.PersistentDataPath;

    /// <summary>The read-only packaged-data folder.</summary>
    public Func<string?> StreamingAssetsPath { get; init; } = static () => Application.StreamingAssetsPath;

    /// <summary>The live profile as the account switch sees it (none offline).</summary>
    public IAccountProfile? AccountProfile { get; init; }

    /// <summary>The device identity the account switch writes to: the started service's.</summary>
    public Func<DeviceIdentity?> CurrentIdentity { get; init; } = static () => VelmorSDK.IsStarted ? VelmorSDK.Identity : null;

    /// <summary>The game's data version covers a minimum game version (the element, mission and recipe filters).</summary>
    public Func<double, bool> InVersionRange { get; init; } = VelmorSDK.InVersionRange;

    /// <summary>Loads an element's skeleton from the packaged skeletons (an interface skeleton when the file says so).</summary>
    public Func<Velmor.API.Element.SkeletonFile, Velmor.Assets.SpineSkeletonEntry?> LoadSkeleton { get; init; } = static file =>
        Velmor.Assets.SpineSkeletonLoader.Shared.LoadSkeleton(file, file.Forui != 0 ? Velmor.Assets.SkeletonType.UI : Velmor.Assets.SkeletonType.Plain);

    /// <summary>The animation names a loaded skeleton holds; none when the entry holds no skeleton data.</summary>
    public Func<Velmor.Assets.SpineSkeletonEntry, IReadOnlyCollection<string>?> SkeletonAnimations { get; init; } = static entry =>
        entry.GetSkeletonData()?.Animations.Select(a => a.Name).ToArray();

    /// <summary>The restart of the game after an account switch or a change of language.</summary>
    public Action RestartGame { get; init; } = VelmorSDK.RestartGame;

    /// <summary>Writes the profile for the match-3 data; the live profile's local save when empty.</summary>
    public Action? Match3SaveProfile { get; init; }

    /// <summary>The infinite-lives answer for the match-3 data; the live profile's lives record when empty.</summary>
    public Func<bool>? Match3InfiniteLives { get; init; }

    /// <summary>The lives the match-3 popups show (lives, infinite-life units, the life the attempt holds); the save's when empty.</summary>
    public Func<(int Lives, int Infinite, int ToConsume)>? Match3Lives { get; init; }


    /// <summary>What the match-3 level flow (entry, loading, level-complete, level downloads) reads of the rest of the game.</summary>
    public Velmor.Match3.Match3FlowHost Match3Flow { get; init; } = new();

    /// <summary>Whether the game data are loaded, and the O-meter configuration they hold (none when the server sent none).</summary>
    public Func<(bool Loaded, Velmor.API.OMeter.OMeterConfig? Config)> OMeterData { get; init; } =
        static () => (VelmorSDK.EntitiesAreLoaded, VelmorSDK.Entities?.OMeterConfig);

    /// <summary>Whether the game data are loaded, and the scene list they hold (none when no list was ever read).</summary>
    public Func<(bool Loaded, Velmor.Tutorials.ScriptedScene?[]? Scenes)> ScriptedScenes { get; init; } =
        static () => (VelmorSDK.EntitiesAreLoaded, VelmorSDK.Entities?.ScriptedScenes);

    /// <summary>The confirm and not-enough-currency popups of the shared purchase flow (none until the shop provides them).</summary>
    public Velmor.UI.IUIPurchasePopups? PurchasePopups { get; init; }

    /// <summary>What the narrative missions read of the rest of the game (the save, the catalogue, characters, live events, analytics).</summary>
    public Velmor.NarrativeMissions.NarrativeMissionsHost NarrativeMissions { get; init; } = new();

    /// <summary>
    /// The story screens the narrative missions open: the city's dialog screen and the mission screen (none until
    /// the city interface provides them; a step that needs one then logs an error and ends).
    /// </summary>
    public Velmor.NarrativeMissions.IStoryScreens? StoryScreens { get; init; }

    /// <summary>
    /// What the city's match-3 button opens: the level-entry screen sets its opener here (in <see cref="Online"/>);
    /// none goes straight into the level.
    /// </summary>
    public Action? Match3EntryOpener { get; init; }

    /// <summary>
    /// Whether the game server a host starts beside the window is up (or has failed, so the build's address
    /// stands). The start sequence waits for it before its first step; the window does not.
    /// </summary>
    public Func<bool> BackendReady { get; init; } = static () => true;

    /// <summary>
    /// The match-3 board's pictures, by the keys the board builder reads: the window paints them; none in a headless
    /// run (the board plays the same and draws nothing). Kept by the boot's install, like <see cref="BackendReady"/>.
    /// </summary>
    public Func<IReadOnlyDictionary<string, Sprite>?> Match3BoardPictures { get; init; } = static () => null;

    /// <summary>The server's reachability check before a store purchase (it can switch the maintenance or edit mode on); none offline.</summary>
    public Func<string, IEnumerator>? ServerCheck { get; init; }

    /// <summary>The game data the live events read their server lists and options from.</summary>
    public Func<APIEntities?> LiveEventEntities { get; init; } = static () => VelmorSDK.Entities;

    /// <summary>Whether the live-event scheduler may run its first pass: service started, profile loaded, server clock synchronised.</summary>
    public Func<bool> LiveEventsCanSchedule { get; init; } = static () => VelmorSDK.Initialized && Profile.Initialized && AntiCheat.SynchronizedTime;

    /// <summary>Whether a starting live event may build its data: the catalogue and the inventory are ready.</summary>
    public Func<bool> LiveEventsCatalogueReady { get; init; } = static () => BalanceManager.Initialized && Velmor.Inventory.InventoryManager.Initialized;

    /// <summary>The start sequence's steps of the game above the backend (the boot's, set by the composition root); none: they are left out.</summary>
    public IStartSequenceSteps? StartSequenceSteps { get; init; }

    /// <summary>
    /// The offline set with the backend's connections (the cloud save, the account, the server check); the
    /// composition root adds the game's own screens to it for a real run.
    /// </summary>
    public static GameServices Online() => ProfileBackendBridge.Connect(new GameServices()) with
    {
        AccountProfile = new ProfileAccountAdapter(),
        ServerCheck = VelmorSDK.CheckWithServer,
    };

    /// <summary>Installs the set a run uses; only the composition root (<c>Velmor.Boot.CompositionRoot</c>) calls it.</summary>
    internal static void Install(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        lock (gate)
        {
            current = services;
        }
    }

    /// <summary>Uses <paramref name="services"/> until the returned scope is disposed, then the set that was in use.</summary>
    public static Scope Swap(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        lock (gate)
        {
            var scope = new Scope(current);
            open.Add(scope);
            current = services;
            return scope;
        }
    }

    /// <summary>Uses the current set changed by <paramref name="change"/> (usually a <c>with</c> expression) until the scope ends.</summary>
    public static Scope Swap(Func<GameServices, GameServices> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        return Swap(change(current));
    }

    /// <summary>A swap of the services; disposing it puts the previous set back (once).</summary>
    public sealed class Scope : IDisposable
    {
        private GameServices previous;
        private bool disposed;

        internal Scope(GameServices previous) => this.previous = previous;

        public void Dispose()
        {
            lock (gate)
            {
                if (disposed)
                {
                    return;
                }

                disposed = true;
                var at = open.IndexOf(this);
                open.RemoveAt(at);
                if (at == open.Count)
                {
                    current = previous;
                }
                else
                {
                    // Ended out of order: the swap opened after this one now falls back to what this one replaced.
                    open[at].previous = previous;
                }
            }
        }
    }
}
