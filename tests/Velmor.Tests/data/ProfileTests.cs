/*
 * Checks how a profile starts, stores itself with a keyed hash, sets aside text it rejects and
 * sends uploads to a fake cloud. Restart tests run two worlds over one data path: the first
 * flushes its preferences with Preferences.Save, the second starts from them. Altered saves are
 * planted after Profile.Dispose and an engine step, because disposing writes the save once more.
 * Cloud tests swap FakeCloud in through GameServices and step the engine by hand, as the upload
 * routines need frames to finish.
 */
using System.Collections;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.Data;

public class ProfileTests
{
    [Fact]
    public void FirstStartClearsThePreferencesOnceAndStartsANewGame()
    {
        var dataPath = NewDataPath();
        using (var world = new SaveTestWorld(dataPath))
        {
            // Planted before the profile starts, so its absence afterwards shows that the start
            // cleared the store.
            Preferences.SetString("left_by_an_old_install", "x");
            var profile = world.StartProfile();

            Assert.False(Preferences.HasKey("left_by_an_old_install"));
            Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Level == LogLevel.Exception);
            // This flag is what tells the next start that the clearing has been done.
            Assert.Equal(1, Preferences.GetInt(Profile.PREF_PLAYERS_DATA_ERASED));
            Assert.True(Profile.Initialized);
            Assert.Equal(1, profile.Data.SaveVersion);
            profile.Data.ProfileName = "Mira";
            profile.SaveLocal();
            // Written after the clearing; if the second start cleared again, this key and the
            // saved name would both be lost.
            Preferences.SetString("set_after_first_start", "kept");
            Preferences.Save();
        }

        using (var world = new SaveTestWorld(dataPath))
        {
            var profile = world.StartProfile();
            Assert.Equal("kept", Preferences.GetString("set_after_first_start"));
            Assert.Equal("Mira", profile.Data.ProfileName);
        }

        Directory.Delete(dataPath, true);
    }

    [Fact]
    public void SavedTextCarriesItsKeyedHash()
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        profile.Data.Stats.PlayerLevel = 7;
        profile.SaveLocal();

        var text = Preferences.GetString(Profile.DataKey);
        var hash = Preferences.GetString(Profile.HashKey);
        Assert.Contains("\"PlayerLevel\":7", text, StringComparison.Ordinal);
        // The hash depends on the key as well as the text, so the check uses the key the test
        // world was set up with.
        Assert.True(new Encryption(SaveTestWorld.Key).VerifyHash(text, hash));
    }

    /// <summary>
    /// In each row one half of the pair is wrong. Either the text changes under its old hash, or
    /// the text stays and the hash is replaced: by a well-formed hash of "{}", or by a string that
    /// cannot be decoded and must lead to a rejection, not an exception.
    /// </summary>
    [Theory]
    [InlineData("text edited", true, false)]
    [InlineData("hash of another text", false, true)]
    [InlineData("hash that is not Base64", false, false)]
    public void ATamperedSaveIsTakenOutOfTheStoreKeptAsideAndANewGameStarts(string tampering, bool editText, bool otherTextsHash)
    {
        var dataPath = NewDataPath();
        string text, hash;
        using (var world = new SaveTestWorld(dataPath))
        {
            var profile = world.StartProfile();
            profile.Data.ProfileName = "Honest";
            profile.SaveLocal();
            text = Preferences.GetString(Profile.DataKey);
            hash = Preferences.GetString(Profile.HashKey);
            Profile.Instance!.StopAllCoroutines();
            Profile.Dispose();
            world.Engine.Step();

            // Written after the profile is gone, so its last save does not overwrite the tampering.
            if (editText)
            {
                // Both names have six letters, so the text keeps its length and stays valid JSON;
                // only the hash can give the change away.
                text = text.Replace("Honest", "Hacker", StringComparison.Ordinal);
            }
            else
            {
                hash = otherTextsHash ? new Encryption(SaveTestWorld.Key).GenerateHashString("{}") : "not a hash!";
            }

            Preferences.SetString(Profile.DataKey, text);
            Preferences.SetString(Profile.HashKey, hash);
            Preferences.Save();
        }

        using (var world = new SaveTestWorld(dataPath))
        {
            var profile = world.StartProfile();
            Assert.Equal(string.Empty, profile.Data.ProfileName);
            Assert.False(Preferences.HasKey(Profile.DataKey), tampering);
            Assert.False(Preferences.HasKey(Profile.HashKey), tampering);
            // Both halves are kept exactly as they were found, the wrong one included, so the
            // rejected pair can still be examined.
            Assert.Equal(text, Preferences.GetString(Profile.RejectedDataKey));
            Assert.Equal(hash, Preferences.GetString(Profile.RejectedHashKey));
            Assert.True(world.Engine.Log.Contains("Rejected save kept under"));
        }

        Directory.Delete(dataPath, true);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AHalfStoredSaveStartsANewGameAndDeletesNothing(bool withData, bool withHash)
    {
        var dataPath = NewDataPath();
        using (var world = new SaveTestWorld(dataPath))
        {
            world.StartProfile();
            Profile.Dispose();
            world.Engine.Step();
            // Disposal has just stored a complete pair, so both keys are removed before one half
            // is planted.
            Preferences.DeleteKey(Profile.DataKey);
            Preferences.DeleteKey(Profile.HashKey);
            if (withData)
            {
                Preferences.SetString(Profile.DataKey, "{\"ProfileName\":\"Half\"}");
            }

            if (withHash)
            {
                Preferences.SetString(Profile.HashKey, "AAAA");
            }

            Preferences.Save();
        }

        using (var world = new SaveTestWorld(dataPath))
        {
            var profile = world.StartProfile();
            Assert.Equal(string.Empty, profile.Data.ProfileName);
            // Unlike a pair that does not match, a lone half stays under its own key as well.
            Assert.Equal(withData, Preferences.HasKey(Profile.DataKey));
            Assert.Equal(withHash, Preferences.HasKey(Profile.HashKey));

            // A text without its hash may be all the player has: it is kept aside with an error, never silently dropped.
            Assert.Equal(withData ? "{\"ProfileName\":\"Half\"}" : string.Empty, Preferences.GetString(Profile.RejectedDataKey, string.Empty));
            // Only a lone text is reported as an error; a lone hash holds no progress, so nothing
            // is kept aside for it.
            Assert.Equal(withData, world.Engine.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("Rejected save kept under", StringComparison.Ordinal)));
        }

        Directory.Delete(dataPath, true);
    }

    /// <summary>Genuine saves (their hash is right) that this build cannot read.</summary>
    [Theory]
    [InlineData("a newer build's field type", "\"ProfileName\":\"Keep\"", "\"ProfileName\":{\"first\":\"Keep\"}")]
    [InlineData("a value out of range", "\"SaveVersion\":1", "\"SaveVersion\":3000000000")]
    [InlineData("an unknown enum form", "\"ActiveHudElementsMask\":7263", "\"ActiveHudElementsMask\":\"Everything\"")]
    public void AGenuineSaveThisBuildCannotReadIsKeptAside(string kind, string from, string to)
    {
        var dataPath = NewDataPath();
        string text;
        using (var world = new SaveTestWorld(dataPath))
        {
            var profile = world.StartProfile();
            profile.Data.ProfileName = "Keep";
            profile.SaveLocal();
            // Replace changes nothing when the serialized text does not contain the searched part,
            // for instance after a default value changes. The assertion below catches that, so a
            // row cannot pass with an unaltered save. In the range row, 3000000000 is above
            // 2147483647, the largest signed 32-bit number.
            text = Preferences.GetString(Profile.DataKey).Replace(from, to, StringComparison.Ordinal);
            Assert.Contains(to, text, StringComparison.Ordinal);
            Profile.Instance!.StopAllCoroutines();
            Profile.Dispose();
            world.Engine.Step();
            Preferences.SetString(Profile.DataKey, text);
            // The hash is made anew for the altered text, so the save passes the tampering check
            // and fails only when it is read.
            Preferences.SetString(Profile.HashKey, new Encryption(SaveTestWorld.Key).GenerateHashString(text));
            Preferences.Save();
        }

        using (var world = new SaveTestWorld(dataPath))
        {
            var profile = world.StartProfile();
            // The flag tells a new game that stands in for an unreadable save from an ordinary
            // first start.
            Assert.True(profile.IsFallbackNewGame, kind);
            profile.Data.ProfileName = "New game";
            profile.SaveLocal();
            Assert.Equal(text, Preferences.GetString(Profile.RejectedDataKey));
            Assert.Contains(world.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be read by this build", StringComparison.Ordinal));
        }

        Directory.Delete(dataPath, true);
    }

    /// <summary>
    /// JSON has no number form for NaN or the infinities, so such a record has to be refused before
    /// it reaches the store or the cloud.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void ASaveHoldingANumberJsonCannotHoldIsRefusedAndTheGameGoesOn(double bad)
    {
        using var world = new SaveTestWorld();
        var cloud = new FakeCloud();
        using var withCloudSaveFactory = GameServices.Swap(s => s with { CloudSaveFactory = _ => cloud });
        var errors = 0;
        void CountError() => errors++;
        // The event is static, so the finally block takes the handler off again; otherwise it
        // would stay attached for later tests.
        GameEvents.OnProfileSaveError += CountError;
        try
        {
            var profile = world.StartProfile();
            profile.Data.ProfileName = "Stored";
            profile.SaveLocal();
            var stored = Preferences.GetString(Profile.DataKey);

            profile.Data.IAPPaidAmount = bad;
            profile.Data.ProfileName = "Unsaveable";
            profile.SaveLocal();
            // Null means no answer yet, which keeps a refused upload (false) apart from a callback
            // that never came.
            bool? uploaded = null;
            profile.SaveToCloud(ok => uploaded = ok);
            world.Engine.StepUntil(() => uploaded != null, 10);

            // The local save and the upload both meet the bad number, so the test asks for at
            // least one error and does not fix how many.
            Assert.True(errors >= 1);
            // The earlier good save must survive a refused one unchanged.
            Assert.Equal(stored, Preferences.GetString(Profile.DataKey));
            Assert.Contains(world.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Trying to save an invalid save, ignoring", StringComparison.Ordinal));
            Assert.False(uploaded);
            Assert.Empty(cloud.Uploads);

            // Once the sum is mended, saving works again.
            profile.Data.IAPPaidAmount = 4.99;
            profile.SaveLocal();
            Assert.Contains("Unsaveable", Preferences.GetString(Profile.DataKey), StringComparison.Ordinal);
            world.Engine.Step();
        }
        finally
        {
            GameEvents.OnProfileSaveError -= CountError;
        }
    }

    [Fact]
    public void LocalSavingOffForTheRunStopsSavesAndUploadsUntilTheNextStart()
    {
        using var world = new SaveTestWorld();
        var cloud = new FakeCloud();
        using var withCloudSaveFactory = GameServices.Swap(s => s with { CloudSaveFactory = _ => cloud });
        var profile = world.StartProfile();
        profile.Data.ProfileName = "Before";
        profile.SaveLocal();
        // Set while the profile is running, and after its start, because a start switches local
        // saving on again.
        Preferences.SetInt(Profile.PREF_LOCALSAVE_ENABLED, -1);

        profile.Data.ProfileName = "During";
        profile.SaveLocal();
        profile.SaveToCloud();
        // Gives an upload that should not have begun a few frames to reach the fake before the
        // list is checked.
        world.Engine.Frames(3);

        Assert.Contains("Before", Preferences.GetString(Profile.DataKey), StringComparison.Ordinal);
        Assert.Empty(cloud.Uploads);
    }

    [Fact]
    public void UploadsCoalesceIntoOneMorePassAndAnUnchangedTextIsNotSentAgain()
    {
        using var world = new SaveTestWorld();
        // With Hold set, each upload stays open until Release is called, which gives the test time
        // to make more requests during the first one.
        var cloud = new FakeCloud { Hold = true };
        using var withCloudSaveFactory = GameServices.Swap(s => s with { CloudSaveFactory = _ => cloud });
        var profile = world.StartProfile();
        var results = new List<string>();
        profile.SaveToCloud(ok => results.Add("first:" + ok));
        world.Engine.Step();
        Assert.True(profile.SavingToCloud);

        profile.Data.ProfileName = "Changed";
        // Both requests arrive while the first upload is open and share one further pass, which
        // sends the record as it is by then.
        profile.SaveToCloud(ok => results.Add("second:" + ok));
        profile.SaveToCloud(ok => results.Add("third:" + ok));
        // Lets upload 1 finish; the frames after it start upload 2, which waits for the second
        // Release.
        cloud.Release();
        world.Engine.Frames(3);
        cloud.Release();
        world.Engine.Frames(3);

        Assert.Equal(2, cloud.Uploads.Count);
        Assert.Contains("Changed", cloud.Uploads[1], StringComparison.Ordinal);
        // Only the first request gets its callback. A caller whose request was merged into the
        // later pass hears nothing, so it must not wait for an answer.
        Assert.Equal(["first:True"], results);
        Assert.False(profile.SavingToCloud);

        cloud.Hold = false;
        var unchanged = new List<bool>();
        profile.SaveToCloud(unchanged.Add);
        world.Engine.Frames(2);
        Assert.Equal(2, cloud.Uploads.Count);
        // The server already holds this text, so the caller is told true although the upload count
        // stays at 2.
        Assert.Equal([true], unchanged);
    }

    [Fact]
    public void AFailedUploadIsSentAgainByTheNextPassAndNeverReportedAsDone()
    {
        using var world = new SaveTestWorld();
        // The fake records an upload before it answers false, so Uploads counts attempts: one
        // failed and one successful make the 2 expected below.
        var cloud = new FakeCloud { Fail = true };
        using var withCloudSaveFactory = GameServices.Swap(s => s with { CloudSaveFactory = _ => cloud });
        var profile = world.StartProfile();
        var results = new List<bool>();
        profile.SaveToCloud(results.Add);
        world.Engine.Frames(2);
        Assert.Equal([false], results);

        // The record did not change, but the server never got it: the next pass must send it again.
        cloud.Fail = false;
        profile.SaveToCloud(results.Add);
        world.Engine.Frames(2);
        Assert.Equal(2, cloud.Uploads.Count);
        Assert.Equal([false, true], results);
    }

    [Fact]
    public void AutomaticUploadWaitsFor180SecondsOfTheCityScene()
    {
        using var world = new SaveTestWorld();
        var cloud = new FakeCloud();
        using var withCloudSaveFactory = GameServices.Swap(s => s with { CloudSaveFactory = _ => cloud });
        using var withServiceExists = GameServices.Swap(s => s with { ServiceExists = () => true });
        // The lambda below captures this variable, so assigning it later changes the scene without
        // another swap.
        var scene = "scn_boot";
        using var withCurrentSceneName = GameServices.Swap(s => s with { CurrentSceneName = () => scene });
        world.StartProfile();
        // Longer than the 180-second wait, so what holds the upload back here is the scene and not
        // the time.
        world.Engine.RunFor(200, fps: 2);
        Assert.Empty(cloud.Uploads);

        scene = Profile.SCENENAME_WITH_AUTO_CLOUDSAVE;
        // The first upload comes within a second of entering the scene, after 200 seconds
        // elsewhere; the scene itself need not last a whole interval for it.
        world.Engine.RunFor(1, fps: 2);
        Assert.Single(cloud.Uploads);

        // An unchanged text is not sent again, so without a new name the second upload would never
        // show up in the list.
        Profile.Instance!.Data.ProfileName = "Later";
        world.Engine.RunFor(170, fps: 2);
        Assert.Single(cloud.Uploads);
        // 170 seconds were too few; these 15 bring the time since entering the scene to 186
        // seconds, past the 180 needed.
        world.Engine.RunFor(15, fps: 2);
        Assert.Equal(2, cloud.Uploads.Count);
    }

    [Fact]
    public void AutomaticUploadThatCannotStartWaitsAFrameInsteadOfSpinning()
    {
        using var world = new SaveTestWorld();
        var cloud = new FakeCloud();
        using var withCloudSaveFactory = GameServices.Swap(s => s with { CloudSaveFactory = _ => cloud });
        using var withServiceExists = GameServices.Swap(s => s with { ServiceExists = () => true });
        var checks = 0;
        using var withCurrentSceneName = GameServices.Swap(s => s with { CurrentSceneName = () =>
        {
            // A routine that never yields would freeze the game; past this many checks the scene is reported
            // as another one, which lets the routine wait and the test report the spin.
            if (++checks > 10_000)
            {
                return "scn_boot";
            }

            return Profile.SCENENAME_WITH_AUTO_CLOUDSAVE;
        } });
        world.StartProfile();
        // This is what keeps the upload from starting although scene and time allow it. It follows
        // StartProfile because a start would set it back.
        Preferences.SetInt(Profile.PREF_LOCALSAVE_ENABLED, -1);
        world.Engine.RunFor(200, fps: 2);

        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Level == LogLevel.Exception);
        // 200 seconds at two frames per second are about 400 frames, so 1000 leaves room for more
        // than one check a frame, while a spinning routine would reach 10,000. The lower bound
        // shows that the routine did look at the scene.
        Assert.InRange(checks, 1, 1000);
        Assert.Empty(cloud.Uploads);

        Preferences.SetInt(Profile.PREF_LOCALSAVE_ENABLED, 1);
        // One second is enough once saving is on again: the blocked attempts did not start a new
        // 180-second wait.
        world.Engine.RunFor(1, fps: 2);
        Assert.Single(cloud.Uploads);
    }

    [Fact]
    public void RemoteSaveIsAdoptedAndStoredWhileABrokenOneKeepsTheCurrentRecord()
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        profile.Data.ProfileName = "Local";

        profile.LoadRemote(ProfileJson.Serialize(new ProfileData { ProfileName = "Cloud", CloudsaveTimestamp = 42 }));
        // Read through Profile.Instance and not the earlier variable, so the check holds even if
        // adopting a save replaces the profile object. No SaveLocal is called: adopting stores the
        // record by itself.
        Assert.Equal("Cloud", Profile.Instance!.Data.ProfileName);
        Assert.Contains("Cloud", Preferences.GetString(Profile.DataKey), StringComparison.Ordinal);

        Profile.Instance.LoadRemote("{not json");
        Assert.Equal("Cloud", Profile.Instance.Data.ProfileName);
        // The timestamp is checked along with the name to show that the failed load left the
        // record whole and did not reset part of it.
        Assert.Equal(42, Profile.Instance.Data.CloudsaveTimestamp);
    }

    [Fact]
    public void PausingSavesAndResumingDoesNot()
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        profile.Data.ProfileName = "Paused";
        // False is the resume signal. The fallback in the next check is needed because the store
        // may hold no save yet.
        Application.NotifyPause(false);
        Assert.DoesNotContain("Paused", Preferences.GetString(Profile.DataKey, string.Empty), StringComparison.Ordinal);
        Application.NotifyPause(true);
        Assert.Contains("Paused", Preferences.GetString(Profile.DataKey), StringComparison.Ordinal);
    }

    /// <summary>
    /// A new GUID for each call keeps tests that run side by side out of each other's store. A test
    /// calls it once and passes the result to both of its worlds.
    /// </summary>
    private static string NewDataPath() => Path.Combine(Path.GetTempPath(), "velmor-profile-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Records each uploaded text and lets the test decide when an upload ends (Hold, Release) and
    /// how (Fail).
    /// </summary>
    private sealed class FakeCloud : IProfileCloudSave
    {
        /// <summary>
        /// Counts Release calls over the fake's whole life. Upload number n may finish once this is
        /// at least n.
        /// </summary>
        private int released;

        public List<string> Uploads { get; } = [];

        public bool Hold { get; set; }

        public bool Fail { get; set; }

        public void Release() => released++;

        public IEnumerator CheckCloudSave()
        {
            yield break;
        }

        public IEnumerator Upload(string json, Action<bool> onResult)
        {
            // Added before any waiting, so an upload still held open is already in the list, and
            // its position gives it its ticket.
            Uploads.Add(json);
            var ticket = Uploads.Count;
            // With two uploads and one Release, 1 < 1 is false and the first goes on, while 1 < 2
            // keeps the second waiting. Hold is read again each frame, so clearing it frees every
            // waiting upload.
            while (Hold && released < ticket)
            {
                yield return null;
            }

            // Fail is read when the upload ends, so a test can still change the outcome while one
            // is held.
            onResult(!Fail);
        }
    }

    [Fact]
    public void TheSaveCountsAsChangedSinceItsCloudCopyByWhatItHoldsNotByTheCopysDate()
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();

        // This device does not know what the server holds yet.
        Assert.True(profile.ChangedSinceCloudCopy);
        // Remembering the record's own current text stands for an exchange after which device and
        // server hold the same save.
        profile.RememberCloudCopy(profile.GetDataInJson());
        Assert.False(profile.ChangedSinceCloudCopy);

        // An exchange with the server moves only the date.
        profile.Data.CloudsaveTimestamp += 600;
        // The timestamp is left out of the comparison; if it counted, each exchange would make the
        // save look changed and call for another upload.
        Assert.False(profile.ChangedSinceCloudCopy);

        profile.Data.ProfileName = "Played on";
        Assert.True(profile.ChangedSinceCloudCopy);

        // A text that is no save tells nothing about the copy.
        profile.RememberCloudCopy("not a save");
        Assert.True(profile.ChangedSinceCloudCopy);
        // The list is valid JSON but not an object, so no hash is made for it and null is
        // returned.
        Assert.Null(Profile.CloudCopyHash("[1,2]"));
    }
}
