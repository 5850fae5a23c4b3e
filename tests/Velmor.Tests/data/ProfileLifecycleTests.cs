/*
 * Takes a profile through pause, quit, restart, disposal and a second start, and checks what
 * reaches the preference store. Tests open a SaveTestWorld, start a profile in it and set
 * ProfileName as a marker that can be looked for in the stored text. Where two starts are needed,
 * both worlds get the same data path, so the second reads what the first one flushed. Service
 * overrides from GameServices.Swap sit in using declarations below the world they affect, so they
 * end before it does.
 */
using System.Collections;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.Data;

/// <summary>When the save is written: on the game's own lifecycle events, never in the designer mode, never by a profile that is gone.</summary>
public class ProfileLifecycleTests
{
    /// <summary>
    /// Reads the store afresh at each use, so the same name gives the text before and after an
    /// event. The empty fallback lets a check run before anything has been saved.
    /// </summary>
    private static string Stored => Preferences.GetString(Profile.DataKey, string.Empty);

    /// <summary>
    /// A name outside these three cases raises nothing, and a test that expects no write would then
    /// pass without proving anything.
    /// </summary>
    private static void Raise(string moment)
    {
        switch (moment)
        {
            case "pause":
                Application.NotifyPause(true);
                break;
            case "quit":
                Application.RaiseQuitting();
                break;
            case "restart":
                SystemEvents.TriggerOnRestartGame();
                break;
        }
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("restart")]
    public void TheSaveIsWrittenWhenTheGameIsPausedQuitOrRestarted(string moment)
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        profile.Data.ProfileName = "Unsaved";
        // The new name lives only in memory so far; without this check the assertion after the
        // event could pass on an earlier write.
        Assert.DoesNotContain("Unsaved", Stored, StringComparison.Ordinal);

        Raise(moment);

        Assert.Contains("\"Unsaved\"", Stored, StringComparison.Ordinal);
        // The hash is checked against the text as stored now, so the event must have written both
        // halves together.
        Assert.True(new Encryption(SaveTestWorld.Key).VerifyHash(Stored, Preferences.GetString(Profile.HashKey)));
        // Destruction is looked at one engine step later: a restart takes the profile's object
        // away, while pause and quit leave it alive.
        world.Engine.Step();
        Assert.Equal(moment == "restart", profile.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("restart")]
    public void AProfileThatIsGoneWritesNothingMore(string moment)
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        profile.Data.ProfileName = "Old";
        // Nothing called SaveLocal before this, so finding "Old" below shows that disposal itself
        // writes the last state.
        Profile.Dispose();
        world.Engine.Step();
        Assert.Contains("\"Old\"", Stored, StringComparison.Ordinal);

        // What the next owner of the store put there must stay.
        Preferences.SetString(Profile.DataKey, "kept");
        // Changing the dead profile's record makes sure it holds something unsaved when the event
        // comes; a handler still attached would replace "kept".
        profile.Data.ProfileName = "Stale";
        Raise(moment);

        Assert.Equal("kept", Stored);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadingASaveOrStartingANewGameTellsTheGame(bool withStoredSave)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "velmor-profile-" + Guid.NewGuid().ToString("N"));
        var loaded = new List<string>();
        var changes = 0;
        // Named local functions let the finally block remove these same handlers from the static
        // events, which outlive the test.
        void OnLoad(string text) => loaded.Add(text);
        void OnChange() => changes++;
        try
        {
            string stored;
            using (var world = new SaveTestWorld(dataPath))
            {
                var first = world.StartProfile();
                first.Data.ProfileName = "Told";
                first.SaveLocal();
                stored = Stored;
                if (!withStoredSave)
                {
                    // Both halves go, because a text or a hash left alone is a different case from
                    // having no save.
                    Preferences.DeleteKey(Profile.DataKey);
                    Preferences.DeleteKey(Profile.HashKey);
                }

                Preferences.Save();
                Profile.Instance!.StopAllCoroutines();
                // Disposing normally writes the save, which would bring back the keys just
                // deleted; this override holds that write off.
                using var noSaveOnExit = GameServices.Swap(s => s with { MapPatchModeWasOn = () => true });
                Profile.Dispose();
                world.Engine.Step();
            }

            // Subscribed only after the first world has closed, so its own start and saves are not
            // counted.
            SystemEvents.OnLoadProfile += OnLoad;
            SystemEvents.OnProfileDataChange += OnChange;
            using (var world = new SaveTestWorld(dataPath))
            {
                var profile = world.StartProfile();
                Assert.Equal(withStoredSave ? "Told" : string.Empty, profile.Data.ProfileName);
                // A stored save is announced once with its exact text and a new game is not
                // announced as a load, yet both raise one data change.
                Assert.Equal(withStoredSave ? [stored] : [], loaded);
                Assert.Equal(1, changes);
            }
        }
        finally
        {
            SystemEvents.OnLoadProfile -= OnLoad;
            SystemEvents.OnProfileDataChange -= OnChange;
            Directory.Delete(dataPath, true);
        }
    }

    [Fact]
    public void TheDesignerModeNeverWritesThePlayersSave()
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        profile.SaveLocal();
        // This save, made before the override, is the baseline: a write in designer mode would put
        // "Designer" in the text and break the equality.
        var before = Stored;
        using var designerMode = GameServices.Swap(s => s with { MapPatchMode = () => true });
        profile.Data.ProfileName = "Designer";
        profile.SaveLocal();
        Assert.Equal(before, Stored);
    }

    [Fact]
    public void LocalSavingSwitchedOffForARunIsOnAgainAtTheNextStart()
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "velmor-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new SaveTestWorld(dataPath))
            {
                world.StartProfile();
                // The value is flushed so that the second start really meets -1 in the store and
                // has to switch saving on again by itself.
                Preferences.SetInt(Profile.PREF_LOCALSAVE_ENABLED, -1);
                Preferences.Save();
                Profile.Dispose();
                world.Engine.Step();
            }

            using (var world = new SaveTestWorld(dataPath))
            {
                var profile = world.StartProfile();
                Assert.False(profile.ShouldNotSave);
                profile.Data.ProfileName = "Saved";
                profile.SaveLocal();
                Assert.Contains("\"Saved\"", Stored, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(dataPath, true);
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TheAutomaticUploadInTheCitySceneHonoursItsSwitch(bool autosaveDisabled, int uploads)
    {
        using var world = new SaveTestWorld();
        var cloud = new CountingCloud();
        using var services = GameServices.Swap(s => s with
        {
            CloudSaveFactory = _ => cloud,
            ServiceExists = () => true,
            CurrentSceneName = () => Profile.SCENENAME_WITH_AUTO_CLOUDSAVE,
        });
        // Marks the first-start clearing as done. Otherwise starting the profile would wipe the
        // preferences, including the switch set on the next line.
        Preferences.SetInt(Profile.PREF_PLAYERS_DATA_ERASED, 1);
        Preferences.SetInt(Profile.PREF_AUTOSAVE_DISABLED, autosaveDisabled ? 1 : 0);
        var profile = world.StartProfile();
        profile.Data.ProfileName = "Uploaded";
        // Five seconds past one interval, so an upload that waits the whole interval has had its
        // turn; two frames per second keep the number of steps small.
        world.Engine.RunFor(Profile.SAVE_TO_CLOUD_INTERVAL + 5, fps: 2);

        Assert.Equal(uploads, cloud.Uploads);
    }

    private sealed class CountingCloud : IProfileCloudSave
    {
        public int Uploads { get; private set; }

        public IEnumerator CheckCloudSave()
        {
            yield break;
        }

        /// <summary>
        /// The body runs when the routine is advanced, not when it is called, so Uploads counts
        /// uploads that really began. It answers without waiting a frame.
        /// </summary>
        public IEnumerator Upload(string json, Action<bool> onResult)
        {
            Uploads++;
            onResult(true);
            // Nothing follows this, but a method without any yield would not be an iterator.
            yield break;
        }
    }
}
