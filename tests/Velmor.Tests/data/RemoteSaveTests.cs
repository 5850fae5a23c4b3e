/*
 * Feeds LoadRemote with broken and with genuine texts and checks what becomes of the player's own
 * save. The helpers start from a properly serialized save and damage one thing in it, so each row
 * of NoSaves fails for its own reason. A refused text must leave the record, the store and later
 * saving as they were; an adopted one must first move the replaced save and its hash to the backup
 * keys.
 */
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.Tests.Data;

/// <summary>Saves that come from outside the device (the cloud copy, another account) before they replace the player's.</summary>
public sealed class RemoteSaveTests
{
    /// <summary>
    /// Extra members are spliced in as text: the closing brace is cut off, then a comma, the extra
    /// part and a new brace are added. This allows what a serializer would not write, such as a
    /// second SaveVersion at the end of the object.
    /// </summary>
    private static string FullSave(int level, string extra = "")
    {
        var text = ProfileJson.Serialize(new ProfileData { ProfileName = "Remote", Stats = { PlayerLevel = level } });
        return extra.Length == 0 ? text : text[..^1] + "," + extra + "}";
    }

    /// <summary>
    /// Removing a name that is not there changes nothing, so a misspelt member would leave a
    /// genuine save and make its row fail at VerifyDataIntegrity.
    /// </summary>
    private static string Without(string member)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(FullSave(5))!.AsObject();
        node.Remove(member);
        return node.ToJsonString();
    }

    /// <summary>
    /// The rows built with Replace rely on the exact default text, such as "IAPPaidAmount":0. If
    /// that text changes, the row holds a valid save and its test fails. 1e400 is well-formed JSON
    /// but beyond the largest double, about 1.8e308.
    /// </summary>
    public static TheoryData<string, string> NoSaves => new()
    {
        { "an empty object", "{}" },
        { "a list", "[1,2]" },
        { "no wallet", Without("Wallet") },
        { "no player stats", Without("Stats") },
        { "no save version", Without("SaveVersion") },
        { "save version 0", FullSave(5).Replace("\"SaveVersion\":1", "\"SaveVersion\":0", StringComparison.Ordinal) },
        { "a float out of range", FullSave(5).Replace("\"IAPPaidAmount\":0", "\"IAPPaidAmount\":1e400", StringComparison.Ordinal) },
        { "a negative float out of range", FullSave(5).Replace("\"IAPPaidAmount\":0", "\"IAPPaidAmount\":-1e400", StringComparison.Ordinal) },
        { "a lone surrogate escape", FullSave(5).Replace("\"ProfileName\":\"Remote\"", "\"ProfileName\":\"\\ud800\"", StringComparison.Ordinal) },
        { "a duplicate member", FullSave(5, "\"SaveVersion\":2") },
        { "cut short", FullSave(5)[..^10] },
    };

    [Theory]
    [MemberData(nameof(NoSaves))]
    public void ATextThatIsNoSaveIsIgnoredAndThePlayerKeepsPlayingAndSaving(string name, string remote)
    {
        using var world = new SaveTestWorld();
        using var log = new LogCapture();
        var profile = world.StartProfile();
        profile.Data.Stats.PlayerLevel = 2;
        profile.SaveLocal();

        // The check is made on its own first, so a failure shows whether the text was wrongly
        // accepted or LoadRemote mishandled a refusal.
        Assert.False(Profile.VerifyDataIntegrity(remote), name + " passes as a save");
        profile.LoadRemote(remote);

        Assert.Equal(2, Profile.Instance!.Data.Stats.PlayerLevel);
        Assert.Contains(log.Errors, e => e.Contains("is ignored and the current save is kept", StringComparison.Ordinal));
        Assert.False(Preferences.HasKey(Profile.BackupDataKey), "nothing was replaced, so nothing is backed up");

        // What stands can be written: a later change reaches the stored save.
        Profile.Instance.Data.Stats.PlayerLevel = 3;
        Profile.Instance.SaveLocal();
        Assert.DoesNotContain(log.Errors, e => e.Contains("Trying to save an invalid save", StringComparison.Ordinal));
        // Reading the stored text back as a record proves that the save is still complete, not
        // merely that it contains a 3.
        Assert.Equal(3, ProfileJson.Deserialize<ProfileData>(Preferences.GetString(Profile.DataKey)).Stats.PlayerLevel);
    }

    [Fact]
    public void AdoptingASaveKeepsTheReplacedOneOnceAsABackupWithItsHash()
    {
        using var world = new SaveTestWorld();
        var profile = world.StartProfile();
        profile.Data.Stats.PlayerLevel = 2;
        profile.SaveLocal();
        // Text and hash are taken now because adopting the remote save overwrites both keys.
        var first = Preferences.GetString(Profile.DataKey);
        var firstHash = Preferences.GetString(Profile.HashKey);

        profile.LoadRemote(FullSave(7));
        Assert.Equal(7, Profile.Instance!.Data.Stats.PlayerLevel);
        Assert.Equal(first, Preferences.GetString(Profile.BackupDataKey));
        // The hash moves along with the text, so the backup can still be verified as a pair.
        Assert.Equal(firstHash, Preferences.GetString(Profile.BackupHashKey));

        // The backup holds the last save replaced, not every one.
        var second = Preferences.GetString(Profile.DataKey);
        Profile.Instance.LoadRemote(FullSave(9));
        Assert.Equal(second, Preferences.GetString(Profile.BackupDataKey));
        Assert.Equal(9, ProfileJson.Deserialize<ProfileData>(Preferences.GetString(Profile.DataKey)).Stats.PlayerLevel);
    }
}
