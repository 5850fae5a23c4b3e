/*
 * Checks that an interrupted save leaves a whole one behind, in two ways. One test runs the kill
 * harness on a scratch folder and expects zero failures. The other cuts the temporary file through
 * the Preferences.BeforeRename hook, then reads the store back after each round and compares the
 * round number in the profile name with the last save that went through. The hook is static, so it
 * is cleared in a finally block to keep it out of other tests.
 */
using Velmor.Data;
using Velmor.Engine;
using Velmor.SaveStress;

namespace Velmor.Tests.Data;

/// <summary>
/// A save interrupted at any point must leave the previous save or the new one, whole and with a matching
/// hash. The long version of the kill rounds is the stress command (tools/Velmor.SaveStress).
/// </summary>
public class SaveCrashTests
{
    [Fact]
    public void KillingTheProcessWhileItSavesNeverLeavesATornSave()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmor-kill-" + Guid.NewGuid().ToString("N"));
        var writer = typeof(KillWhileSaving).Assembly.Location;
        var problems = new List<string>();
        try
        {
            var failures = KillWhileSaving.Run(writer, dir, rounds: 15, new System.Random(7), problems.Add);
            Assert.True(failures == 0, string.Join("\n", problems));
            // Zero failures would also hold if no round had saved, so the surviving save must
            // carry a round above 0.
            Assert.True(KillWhileSaving.Check(dir).Round > 0);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AWriteCutShortAtAnyPointKeepsTheOldSaveWhole()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmor-cut-" + Guid.NewGuid().ToString("N"));
        var random = new System.Random(11);
        using var world = new SaveTestWorld(dir);
        var profile = world.StartProfile();
        for (var i = 0; i < 500; i++)
        {
            profile.Data.Inventory.Add(new Velmor.Item.ItemRecord(Velmor.Analytics.EarnSource.Unknown, i, i));
        }

        profile.Data.ProfileName = KillWhileSaving.NamePrefix + 0;
        profile.SaveLocal();
        // The round the store must still hold. With round 4 whole and rounds 5 and 6 cut, 4 is
        // expected after 6.
        var committed = 0;
        try
        {
            for (var round = 1; round <= 300; round++)
            {
                // Next(0, 3) gives 0, 1 or 2, so about two rounds in three are cut.
                var cut = random.Next(0, 3) != 0;
                var keepFraction = random.NextDouble();
                Preferences.BeforeRename = cut
                    ? temp =>
                    {
                        // The machine went down mid-write: only part of the new file reached the disk.
                        var bytes = File.ReadAllBytes(temp);
                        File.WriteAllBytes(temp, bytes[..(int)(bytes.Length * keepFraction)]);
                        throw new IOException("power lost");
                    }
                    : null;
                profile.Data.ProfileName = KillWhileSaving.NamePrefix + round;
                // Nothing here catches the hook's IOException, so SaveLocal has to absorb it or
                // the test ends.
                profile.SaveLocal();
                if (!cut)
                {
                    committed = round;
                }

                Preferences.BeforeRename = null;
                Preferences.Reset();
                var text = Preferences.GetString(Profile.DataKey);
                Assert.True(new Encryption(SaveTestWorld.Key).VerifyHash(text, Preferences.GetString(Profile.HashKey)), $"round {round}");
                Assert.Equal(committed, KillWhileSaving.RoundOf(Profile.JsondDataToProfileData(text)!));
            }
        }
        finally
        {
            Preferences.BeforeRename = null;
        }
    }
}
