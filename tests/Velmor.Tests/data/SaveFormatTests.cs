/*
 * Pins the form in which a profile is stored: the keyed hash over its text, the JSON that
 * ProfileJson writes and reads, and the initial values an older save falls back on. Hashes, field
 * names and the field count are compared with literals, because a round trip alone would still
 * pass if writer and reader changed together. Texts that cannot be read are sent through both the
 * serializer and the Profile methods that wrap it. The last test covers how LivesData.Init resets
 * its state.
 */
using System.Text.Json;
using Velmor.Data;

namespace Velmor.Tests.Data;

public class SaveFormatTests
{
    private static readonly Encryption Hash = new("0123456789abcdef0123456789ABCDEF");

    // The first two are the published HMAC-SHA1 test cases 1 and 2 (hex effcdf6a... for "Jefe"); the last is
    // this game's key length and a name outside ASCII, worked out with another HMAC implementation.
    [Theory]
    [InlineData("\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v\v", "Hi There", "thcxhlUFcmTii8C2+zeMjvFGvgA=")]
    [InlineData("Jefe", "what do ya want for nothing?", "7/zfauXrL6LSdBbV8YTfnCWafHk=")]
    [InlineData("0123456789abcdef0123456789ABCDEF", "{\"SaveVersion\":1}", "bZEsmdK+Y/x8utmg9ERQ/RiycXs=")]
    [InlineData("Jefe", "{\"ProfileName\":\"Zo\u00eb\"}", "ScOjHF63QU9Uy0PQjBnYzcNGVi8=")]
    public void HashIsBase64OfHmacSha1OverTheUtf8Text(string key, string text, string expected)
    {
        var encryption = new Encryption(key);
        Assert.Equal(expected, encryption.GenerateHashString(text));
        Assert.True(encryption.VerifyHash(text, expected));
    }

    [Fact]
    public void HashVerifiesOnlyTheSameTextUnderTheSameKey()
    {
        var hash = Hash.GenerateHashString("{\"SaveVersion\":1}");
        Assert.True(Hash.VerifyHash("{\"SaveVersion\":1}", hash));
        Assert.False(Hash.VerifyHash("{\"SaveVersion\":2}", hash));
        Assert.False(new Encryption("another key of thirty-two chars!").VerifyHash("{\"SaveVersion\":1}", hash));
    }

    /// <summary>
    /// AAAA is valid Base64 but decodes to three bytes, where HMAC-SHA1 gives twenty. The answer to
    /// a bad stored hash has to be false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("")]
    [InlineData("AAAA")]
    public void MalformedOrShortHashesNeverMatch(string stored) => Assert.False(Hash.VerifyHash("text", stored));

    [Fact]
    public void SaveIsWrittenByFieldNameInDeclarationOrderWithNumbersForEnumsAndTheInvariantDatePattern()
    {
        var data = new ProfileData { ProfileName = "Ana", LastLoginTime = new DateTime(2026, 3, 4, 5, 6, 7) };
        var json = ProfileJson.Serialize(data);
        using var doc = JsonDocument.Parse(json);
        // EnumerateObject yields members in text order, so the indexes below check the order of
        // writing.
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();

        Assert.Equal("SaveVersion", names[0]);
        Assert.Equal("CloudsaveTimestamp", names[1]);
        Assert.Equal("userNickName", names[2]);
        Assert.Equal("FlashPacksStatus", names[^2]);
        Assert.Equal("ProcessedPurchaseIds", names[^1]);
        // The exact count catches a field added or dropped between the positions checked above.
        Assert.Equal(61, names.Count);
        // The month comes first: month 3, day 4 is written 03/04.
        Assert.Equal("03/04/2026 05:06:07", doc.RootElement.GetProperty("LastLoginTime").GetString());
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("ActiveHudElementsMask").ValueKind);
        // A null member is written as an explicit null. If it were left out, GetProperty would
        // throw.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("Claimed_DailyBonus").ValueKind);
        Assert.Equal(6, doc.RootElement.GetProperty("CardTurned").GetArrayLength());
    }

    [Fact]
    public void OlderSaveLoadsWithInitialValuesAndUnknownMembersAreSkipped()
    {
        // SomethingRemoved holds an object, so the reader must step over the whole nested value to
        // reach SelectedLanguage after it.
        var data = ProfileJson.Deserialize<ProfileData>("{\"ProfileName\":\"Old\",\"SomethingRemoved\":{\"a\":1},\"SelectedLanguage\":2}");
        Assert.Equal("Old", data.ProfileName);
        Assert.Equal(2, data.SelectedLanguage);
        // The text names none of the members checked from here on, so these are the initial values
        // of ProfileData.
        Assert.Equal(1, data.SaveVersion);
        Assert.Empty(data.TimedActionsDataList);
        Assert.Equal(-1, data.SeasonPassEventStatus.CurrentEventId);
        Assert.Null(data.Claimed_DailyBonus);
    }

    /// <summary>
    /// In order: a wrong type, a cut text, an unreadable date, a string among timer numbers, a
    /// number too large for its field, and an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"SaveVersion\":\"one\"}")]
    [InlineData("{\"SaveVersion\":1")]
    [InlineData("{\"LastLoginTime\":\"yesterday\"}")]
    [InlineData("{\"TimedActionsDataList\":[[1,2,\"x\",4]]}")]
    [InlineData("{\"SaveVersion\":99999999999}")]
    [InlineData("[]")]
    public void TextsThatDoNotFitFailAsAWhole(string json)
    {
        // One bad member rejects the whole text. The serializer throws, while the two Profile
        // methods turn the same failure into null and false.
        Assert.ThrowsAny<JsonException>(() => ProfileJson.Deserialize<ProfileData>(json));
        Assert.Null(Profile.JsondDataToProfileData(json));
        Assert.False(Profile.VerifyDataIntegrity(json));
    }

    [Fact]
    public void RoundTripKeepsEveryValue()
    {
        var data = new ProfileData
        {
            CloudsaveTimestamp = 1234567890123,
            TimedActionsDataList = [[7, 14, 600_000_000, 638_000_000_000_000_000]],
            CraftingItems = { ["12"] = 99 },
            Claimed_DailyBonus = [true, false],
            RateGameVersion = "1.2.3",
            IAPPaidAmount = 4.99,
        };
        data.LivesData.CurrentLives = 5;
        data.SeasonPassEventStatus.ClaimedGoldenRewards.Add(3);

        var copy = ProfileJson.DeepCopy(data);

        // Comparing the two texts covers fields not set above. A value the writer dropped would be
        // missing from both, so the checks on the copy itself are needed too.
        Assert.Equal(ProfileJson.Serialize(data), ProfileJson.Serialize(copy));
        Assert.Equal(638_000_000_000_000_000, copy.TimedActionsDataList[0][3]);
        Assert.Equal(5, copy.LivesData.CurrentLives);
        Assert.Equal(4.99, copy.IAPPaidAmount);
    }

    [Fact]
    public void InventoryStacksAreSavedByTheirFieldsOnly()
    {
        var data = new ProfileData();
        data.Inventory.Add(new Velmor.Item.ItemRecord(Velmor.Analytics.EarnSource.Match3Level, 41, 3));
        using var doc = JsonDocument.Parse(ProfileJson.Serialize(data));
        var stack = doc.RootElement.GetProperty("Inventory")[0];

        // Order() sorts the names, so this pins the set of fields and not their sequence. ItemType
        // must stay out of the text, yet the deep copy below still answers it.
        Assert.Equal(["Amount", "ID", "ItemTypeOrigin", "Source", "SpendSource"], stack.EnumerateObject().Select(p => p.Name).Order());
        Assert.Equal(41, stack.GetProperty("ID").GetInt32());
        // The number stored for Match3Level; renumbering the enum would change what existing saves
        // mean.
        Assert.Equal(11, stack.GetProperty("Source").GetInt32());
        Assert.Equal(Velmor.Item.ItemType.Item, ProfileJson.DeepCopy(data).Inventory[0].ItemType);
    }

    [Fact]
    public void LivesInitTakesTheCatalogueMaximumUnlessItIsZero()
    {
        // Starts with leftovers of infinite and free lives, so the checks show that Init clears
        // them.
        var lives = new LivesData { InfiniteLives = 3, InfiniteLivesTimedActionId = 9, FreeLifeTimedActionIds = [1, 2] };
        // A catalogue maximum of 0 falls back to startingLives, here 4. The second call has 5 in
        // the catalogue, so its 4 is ignored.
        lives.Init(catalogueMaxLives: 0, startingLives: 4);
        Assert.Equal(4, lives.CurrentLives);
        Assert.False(lives.HasInfiniteLives());
        Assert.Equal(0, lives.InfiniteLivesTimedActionId);
        Assert.Empty(lives.FreeLifeTimedActionIds);

        lives.Init(catalogueMaxLives: 5, startingLives: 4);
        Assert.Equal(5, lives.CurrentLives);
    }
}
