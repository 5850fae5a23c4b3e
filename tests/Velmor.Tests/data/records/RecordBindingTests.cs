/*
 * Pins how JSON texts become typed game data records: member names, defaults, number conversion,
 * members of several possible types, and the way back to text for map patches. Two tests scan the
 * assembly for types marked as game data records, so a newly marked record is covered without a
 * change here; the others feed short texts to the FromJson methods. The treatment of null differs
 * by record and member: it may be skipped, kept, turned into a default or make the whole text
 * fail. A change to shared reading code therefore has to be checked against all of these tests.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API;
using Velmor.API.Element;
using Velmor.API.Entities.Settings;
using Velmor.API.IAP;
using Velmor.API.MapPatchData;
using Velmor.API.ElementBaseData;
using Velmor.API.Moments;
using Velmor.API.Narratives;
using Velmor.API.OMeter;
using Velmor.API.Options;
using Velmor.API.RepairBuilding;
using Velmor.API.Rewards;
using Velmor.API.Serialization;
using Velmor.API.XP;
using Velmor.API.Zones;
using ExchangeRecord = Velmor.API.Exchange.Exchange;
using GenericRecord = Velmor.API.Generic.Generic;

namespace Velmor.Tests.Data.Records;

public class RecordBindingTests
{
    [Fact]
    public void EveryRecordHasDistinctJsonNamesIgnoringCase()
    {
        var records = typeof(APIEntities).Assembly.GetTypes().Where(t => t.IsDefined(typeof(GameDataRecordAttribute), false)).ToList();
        // Guards the scan itself: if it found no types, the loop below would pass without checking
        // anything.
        Assert.Contains(typeof(Elements), records);
        foreach (var type in records)
        {
            // Only members that JSON can set count here, under their JSON name or, without one,
            // their property name. Two names that differ only in case would be ambiguous once a
            // reader matches ignoring case.
            var names = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.SetMethod?.IsPublic == true && !p.IsDefined(typeof(JsonIgnoreAttribute)))
                .Select(p => p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? p.Name)
                .GroupBy(n => n, StringComparer.OrdinalIgnoreCase)
                .Where(g => g.Count() > 1)
                .Select(g => g.Key)
                .ToList();
            Assert.True(names.Count == 0, $"{type.Name} has colliding member names: {string.Join(", ", names)}");
        }
    }

    [Fact]
    public void TheUtf8NameTableFindsEveryMemberNameAndNothingElse()
    {
        var records = typeof(APIEntities).Assembly.GetTypes().Where(t => t.IsDefined(typeof(GameDataRecordAttribute), false));
        foreach (var type in records)
        {
            var names = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Select(p => p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? p.Name)
                .Distinct(StringComparer.Ordinal)
                .ToList();
            // Each name serves as key and as value, so the reference check below proves that the
            // lookup returned the entry stored for exactly this name.
            var table = new Utf8NameTable<string>(names.Select(n => (n, n)));
            foreach (var name in names)
            {
                Assert.Same(name, table.Find(System.Text.Encoding.UTF8.GetBytes(name)));
                // These are the nearest misses: one character more, one character less, and the
                // two other spellings by case.
                foreach (var other in new[] { name + "x", name[..^1], name.ToUpperInvariant(), name.ToLowerInvariant() })
                {
                    // A near miss can itself be a member name, for example when one name is
                    // another plus a letter, so the expected result is looked up and not simply
                    // null.
                    Assert.Equal(names.Contains(other, StringComparer.Ordinal) ? other : null, table.Find(System.Text.Encoding.UTF8.GetBytes(other)));
                }
            }
        }

        // Names that share their length, start and end apart from one byte.
        var alike = Enumerable.Range(0, 200).Select(i => $"collisionpoint{i % 10}{i / 10}x_{i % 7}{i % 3}").Distinct().ToList();
        // The pattern gives 200 names that differ in a few digits: 23 becomes
        // "collisionpoint32x_22" and 123 becomes "collisionpoint312x_40". A table that compared
        // only length, first and last bytes would confuse some of them.
        var alikeTable = new Utf8NameTable<string>(alike.Select(n => (n, n)));
        Assert.All(alike, n => Assert.Same(n, alikeTable.Find(System.Text.Encoding.UTF8.GetBytes(n))));
        // This name has the form and length of the generated ones but cannot occur, since the
        // digit after the underscore is a remainder of 7 and at most 6.
        Assert.Null(alikeTable.Find("collisionpoint99x_99"u8));
        Assert.Null(new Utf8NameTable<string>([]).Find(""u8));
    }

    [Fact]
    public void EmptyCustomOptionsHoldExactlyTheBuiltInDefaults()
    {
        // An empty object sets no member, so what is read here are the record's initial values.
        var options = CustomOptions.FromJson("{}")!;
        var fresh = new CustomOptions();
        Assert.Equal(0.05f, options.MaxArrowScale);
        Assert.Equal(500f, options.ArrowScalingWithCamera);
        Assert.Equal(480L, options.match3FreeLifeCooldownTime);
        Assert.Equal(5, options.match3MaxLives);
        Assert.Equal(150, options.match3MoreLivesPrice);
        Assert.Equal(5, options.ReferenceLevelWidth);
        Assert.Equal(5, options.ReferenceLevelHeight);
        Assert.Equal(314, options.CollectionEvent50Reward);
        Assert.Equal(100, options.SeasonPassGenericMissionSecondsToXp);
        Assert.Equal(1.2f, options.SeasonPassGenericMissionXpMultiplier);
        Assert.Null(options.BankCategoryOrder);
        Assert.Null(options.PrivacyPolicyUrl);
        Assert.Equal(Guid.Empty, options.QuillburyIdQa);

        var properties = typeof(CustomOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance);
        // The two counts are tripwires. Adding an option, or giving one a default other than its
        // type's zero value, fails here until the number is updated, which makes a lost or changed
        // default visible.
        Assert.Equal(381, properties.Length);
        // A property counts when its initial value is neither null nor equal to a new instance of
        // its type, which for value types is 0, false or the empty Guid.
        var nonZero = properties.Where(p => p.GetValue(fresh) is { } v && !Equals(v, Activator.CreateInstance(p.PropertyType))).Select(p => p.Name).ToList();
        Assert.Equal(27, nonZero.Count);
    }

    [Fact]
    public void CustomOptionsBindByMemberNameExactThenIgnoringCaseAndLaterWins()
    {
        var options = CustomOptions.FromJson("""
            {
              "max_arrow_size": 0.5,
              "MaxArrowScale": 9,
              "MATCH3_FREE_LEVELS": 3,
              "MATCH3_FREE_LEVELS": 8,
              "match3_moves_currency": "hard",
              "SPECIAL_ORDER_COOLDOWN": "3600",
              "CAMERA_DRAGGING_SPEED": "1.5",
              "QUILLBURY_ID_QA": "0b1e8a7c-2f55-4f0e-9d8a-3c1f3f2a9e10",
              "PRIVACY_POLICY_URL": "https://example.org/privacy",
              "$type": "Something.Else, Assembly",
              "$id": "1",
              "unknown_member": { "nested": [1, 2, 3] }
            }
            """)!;
        // The member "MaxArrowScale" is the property's name and not its JSON name, so its 9 is
        // ignored and 0.5 stays.
        Assert.Equal(0.5f, options.MaxArrowScale);
        // The member is written twice, with 3 and then 8; the later one wins.
        Assert.Equal(8, options.match3MaxLives);
        Assert.Equal("hard", options.Match3_OOMCurrencyType);
        // Numbers written as text are accepted for options: "3600" becomes 3600 and, below, "1.5"
        // becomes 1.5.
        Assert.Equal(3600L, options.SpecialOrderCooldown);
        Assert.Equal(1.5f, options.CameraDraggingSpeed);
        Assert.Equal(Guid.Parse("0b1e8a7c-2f55-4f0e-9d8a-3c1f3f2a9e10"), options.QuillburyIdQa);
        Assert.Equal(new Uri("https://example.org/privacy"), options.PrivacyPolicyUrl);
    }

    /// <summary>
    /// One bad value fails the whole record, with no fallback to the default. A fraction is not
    /// rounded, not even 5.000001. The limits follow the member's type: 3e9 is too large for the
    /// int option though it fits the long one, and 1e19 is too large even for a long. A wrong root
    /// and a text that breaks off fail as well.
    /// </summary>
    [Theory]
    [InlineData("""{ "MATCH3_FREE_LEVELS": null }""")]
    [InlineData("""{ "MATCH3_FREE_LEVELS": "five" }""")]
    [InlineData("""{ "MATCH3_FREE_LEVELS": 99999999999 }""")]
    [InlineData("""{ "MATCH3_FREE_LEVELS": 2.5 }""")]
    [InlineData("""{ "MATCH3_FREE_LEVELS": 5.000001 }""")]
    [InlineData("""{ "MATCH3_FREE_LEVELS": 1e-1 }""")]
    [InlineData("""{ "MATCH3_FREE_LEVELS": 3e9 }""")]
    [InlineData("""{ "MATCH3_COOLDOWN_TIME": 1e19 }""")]
    [InlineData("""{ "MATCH3_COOLDOWN_TIME": 1e400 }""")]
    [InlineData("""{ "MATCH3_FREE_LEVELS": [] }""")]
    [InlineData("""[ 1, 2 ]""")]
    [InlineData("""{ "MATCH3_FREE_LEVELS": 1 """)]
    public void CustomOptionsFailWholeOnAValueThatDoesNotConvert(string json) =>
        Assert.ThrowsAny<JsonException>(() => CustomOptions.FromJson(json));

    /// <summary>
    /// The value decides, not the spelling: 2.5e1 is the whole number 25. The largest long with
    /// ".0" has to be read exactly, because a detour through double would round it up to a value
    /// that no longer fits.
    /// </summary>
    [Theory]
    [InlineData("MATCH3_FREE_LEVELS", "5.0", 5L)]
    [InlineData("MATCH3_FREE_LEVELS", "1e1", 10L)]
    [InlineData("MATCH3_FREE_LEVELS", "2.5e1", 25L)]
    [InlineData("MATCH3_FREE_LEVELS", "-7.00", -7L)]
    [InlineData("MATCH3_FREE_LEVELS", "1E+0", 1L)]
    [InlineData("MATCH3_FREE_LEVELS", "2147483647.0", int.MaxValue)]
    [InlineData("MATCH3_COOLDOWN_TIME", "6e2", 600L)]
    [InlineData("MATCH3_COOLDOWN_TIME", "3e9", 3_000_000_000L)]
    [InlineData("MATCH3_COOLDOWN_TIME", "9223372036854775807.0", long.MaxValue)]
    public void AWholeNumberWrittenWithAFractionOrExponentSetsAnIntegerOption(string member, string written, long expected)
    {
        var options = CustomOptions.FromJson("{ \"" + member + "\": " + written + " }")!;
        // Picks the option that the row wrote; the int one is widened to long so that both compare
        // with the same expected type.
        var read = member == "MATCH3_FREE_LEVELS" ? options.match3MaxLives : options.match3FreeLifeCooldownTime;
        Assert.Equal(expected, read);
    }

    [Fact]
    public void EmptyTextGivesNoRecord()
    {
        // A text without content gives null and no exception, so callers have to handle a missing
        // record. Blanks alone count as no content too.
        Assert.Null(CustomOptions.FromJson(""));
        Assert.Null(Elements.FromJson(""));
        Assert.Null(DesiresConfiguration.FromJson(""));
        Assert.Null(Flags.FromJson("   "));
    }

    [Fact]
    public void XpValuesBindTheTableAndIgnorePropertySpelledMembers()
    {
        var xp = XpValues.FromJson("""
            { "XPtoLevel": { "1": 100, "2": 250, "3": "500" },
              "GenMissionsPerLevel1055": { "1": 7 },
              "genmissionsperlevel_1055": { "2": 9 },
              "xpGenericRewardMax": 12 }
            """)!;
        Assert.Equal(["1", "2", "3"], xp.XPtoLevel!.Keys);
        Assert.Equal([100L, 250L, 500L], xp.XPtoLevel.Values);
        // Only the JSON name with the underscore fills this table, in any case. The member spelled
        // like the property is skipped, so its key "1" must be absent.
        Assert.Equal(9, xp.GenMissionsPerLevel1055!["2"]);
        Assert.False(xp.GenMissionsPerLevel1055.ContainsKey("1"));
        Assert.Equal(12, xp.XpGenericRewardMax);
        // A table that the text does not mention stays null and does not become an empty one.
        Assert.Null(xp.TreeLimit);
    }

    [Fact]
    public void DesiresMapKeepsFileOrderAndFallsBackToTheLastEntry()
    {
        // The order of the entries in the file matters, because the fallback takes the last one.
        var map = DesiresConfiguration.FromJson("""
            { "5": { "valid_characters": ["All"], "amount_of_desires_at_the_same_time": 2, "refresh_cycle": 60 },
              "10": { "valid_characters": ["101", "102"], "amount_of_desires_at_the_same_time": 3, "refresh_cycle": 90 } }
            """)!;
        Assert.Equal(["5", "10"], map.Keys);
        using var logs = new LogCapture();
        // Level 12 has no entry of its own, so the last one, "10", is used and a line is logged. A
        // level with an entry, like 5 below, gets exactly that object.
        var entry = DefaultData.GetDesiresConfiguration(map, 12)!;
        Assert.Equal(3, entry.MaxSimultaneousDesires);
        Assert.Contains(logs.Lines, l => l.Contains("There is no Desire Configuration for player level: 12, using highest Configuration available", StringComparison.Ordinal));
        Assert.Same(map["5"], DefaultData.GetDesiresConfiguration(map, 5));

        var builtIn = DefaultData.DEFAULT_DESIRES_CONFIGURATION["99"];
        Assert.Equal(["All"], builtIn.ValidCharacters!);
        Assert.Equal(7, builtIn.MaxSimultaneousDesires);
        Assert.Equal(600, builtIn.ResetTime);
    }

    [Fact]
    public void ElementDefaultsUnionsAndParsedText()
    {
        // Several members may hold one of two types, such as a text or an object. The form found
        // in the JSON is filled and the other stays null, so readers have to test which one is
        // set.
        var list = Elements.FromJson("""
            [ { "id": 7, "anim_conf": "walker", "character_swap": 12, "npc_amount": "12",
                "character_slots": [ { "character_count": 2, "repeat": true, "character_pool": [ { "chances": 50, "bin_id": 900 } ] } ],
                "productionbonus": "42", "skeleton_files": [ { "skeleton": "hero.json.json", "forui": 1 } ],
                "names": { "en": "Bakery", "FR": "Boulangerie" }, "thumbnailrect": { "x": 1, "y": 2 } },
              { "id": 8, "anim_conf": { "walk_speed": 1.5, "hunting_flags": ["a"] }, "character_slots": "none", "productionbonus": null } ]
            """)!;
        var first = list[0];
        Assert.Equal(7, first.Id);
        Assert.Equal("walker", first.AnimConf!.Value.String);
        Assert.Null(first.AnimConf.Value.AnimConfClass);
        Assert.Equal(12L, first.CharacterSwap!.Value.Integer);
        Assert.Null(first.CharacterSwap.Value.String);
        // A quoted number stays text in this member, while the production bonus further down turns
        // its "42" into the number 42.
        Assert.Equal("12", first.NpcAmount!.Value.String);
        Assert.Null(first.NpcAmount.Value.Integer);
        Assert.Equal(900, first.CharacterSlots!.Value.CharacterSlotArray![0].CharacterPool![0].BinId);
        Assert.Equal(42L, first.Productionbonus);
        // The ending is removed repeatedly: "hero.json.json" becomes "hero" and not "hero.json".
        Assert.Equal("hero", first.SkeletonFiles![0].Identifier);
        Assert.Equal("Boulangerie", first.LocalizedName!.Fr);
        Assert.NotNull(first.Thumbnailrect);
        // From here on the members are absent from the JSON, so the values are the record's
        // defaults. Several are 1, 900 or -1 and not 0, which code using an element relies on.
        Assert.Equal(900, first.Duration);
        Assert.Equal(1, first.Levelrequired);
        Assert.Equal(1, first.Match3MinLevel);
        Assert.Equal(1.0f, first.ItemScale);
        Assert.Equal(-1, first.Elemtype);
        Assert.Equal(-1, first.Itemrarity);
        Assert.True(first.AnimationAboveBuilding);
        Assert.Equal(string.Empty, first.Name);
        Assert.Equal(string.Empty, first.SkinShowOffAnimation);

        var second = list[1];
        Assert.Equal(1.5, second.AnimConf!.Value.AnimConfClass!.WalkSpeed);
        Assert.Equal("none", second.CharacterSlots!.Value.String);
        // A written null gives 0 for this member, whereas the character swap is null here only
        // because it is absent; writing null for it fails, as the next test shows.
        Assert.Equal(0, second.Productionbonus);
        Assert.Null(second.CharacterSwap);
    }

    /// <summary>
    /// One bad element fails the whole list, and the message has to name the type or member so that
    /// the data can be corrected. Null is refused where a union or a price is expected, 1.5 is
    /// neither an integer nor a text, and 4294967296 does not fit an int. Unlike the options, the
    /// price does not accept a number in quotes.
    /// </summary>
    [Theory]
    [InlineData("""[ { "anim_conf": 3 } ]""", "Cannot unmarshal type AnimConfUnion")]
    [InlineData("""[ { "anim_conf": null } ]""", "Cannot unmarshal type AnimConfUnion")]
    [InlineData("""[ { "character_slots": 3 } ]""", "Cannot unmarshal type CharacterSlots")]
    [InlineData("""[ { "character_swap": 1.5 } ]""", "Cannot unmarshal type CharacterSwap")]
    [InlineData("""[ { "character_swap": null } ]""", "Cannot unmarshal type CharacterSwap")]
    [InlineData("""[ { "productionbonus": "forty" } ]""", "Cannot unmarshal type long")]
    [InlineData("""[ { "price": null } ]""", "price")]
    [InlineData("""[ { "price": "10" } ]""", "price")]
    [InlineData("""[ { "id": 4294967296 } ]""", "id")]
    public void ElementCatalogueFailsWholeOnBadMembers(string json, string message)
    {
        var ex = Assert.ThrowsAny<JsonException>(() => Elements.FromJson(json));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FlagsSkipNullsAndMatchExactly()
    {
        var flags = Flags.FromJson("""{ "UNEDITABLE": null, "DEPRECATED": "DEPRECATED", "not visitor request": "NVR" }""")!;
        Assert.Null(flags.Uneditable);
        Assert.Equal("DEPRECATED", flags.Deprecated);
        Assert.Equal("NVR", flags.NotVisitorRequest);
        var element = new Elements { Flags = ["DEPRECATED"] };
        Assert.True(Flags.Has(element, flags.Deprecated));
        // The flag is null because the record had null for it, and a null flag must match no
        // element.
        Assert.False(Flags.Has(element, flags.Uneditable));
        // Flags compare case-sensitively, so the lower-case spelling is a different flag.
        Assert.False(Flags.Has(new Elements { Flags = ["deprecated"] }, flags.Deprecated));
    }

    [Fact]
    public void NarrativeNullRulesAndDialogLookups()
    {
        var missions = Narrative.FromJson("""
            [ { "id": "r12", "steps": [ { "type": 1, "position_2": null, "amount": 4, "ReopenNarrativeScreen": true } ], "smalliconid": null } ]
            """)!;
        var step = missions[0].Steps![0];
        // Null is allowed for this position, while a null step type below makes the whole text
        // fail.
        Assert.Null(step.CharacterInPos2);
        Assert.Equal(4, step.Amount);
        Assert.True(step.ReopenNarrativeScreen);
        Assert.Null(missions[0].Smalliconid);
        Assert.ThrowsAny<JsonException>(() => Narrative.FromJson("""[ { "steps": [ { "type": null } ] } ]"""));

        var dialogs = Dialogs.FromJson("""
            { "dialog": [
                { "dialogID": 1, "dialogStep": { "r1_s1": { "text": "one" } } },
                { "dialogID": 2, "dialogStep": { "r123_s45": { "text": "second" }, "r12_s3": { "text": "twelve" } } },
                { "dialogID": 3 },
                { "dialogID": 4, "dialogStep": { "r123_s45": { "text": "third" } } } ] }
            """)!;
        // The last four digits are the step and those before them the mission, both without
        // leading zeros: "10001" is r1_s1, "1230045" is r123_s45 and "120003" is r12_s3.
        Assert.Equal("one", dialogs.FindDialogStepByIdWithOnlyNumbers("10001")!.Text);
        // Two dialogs contain r123_s45 and the first in file order wins. The dialog without steps
        // must not stop the search.
        Assert.Equal("second", dialogs.FindDialogStepByIdWithOnlyNumbers("1230045")!.Text);
        Assert.Equal("twelve", dialogs.FindDialogStepByIdWithOnlyNumbers("120003")!.Text);
        Assert.Null(dialogs.FindDialogStep("r9_s9"));
        // A letter among the digits is an error, and so is a number of only four digits, which
        // leaves none for the mission. An id that is well formed but unknown gives null instead.
        Assert.Throws<FormatException>(() => dialogs.FindDialogStepByIdWithOnlyNumbers("12a0003"));
        Assert.Throws<FormatException>(() => dialogs.FindDialogStepByIdWithOnlyNumbers("0003"));
        Assert.ThrowsAny<JsonException>(() => Dialogs.FromJson("""{ "dialog": [ { "dialogStep": { "r1_s1": { "char_L": null } } } ] }"""));
    }

    [Fact]
    public void ActivityRecordsDefaultsAndNullRules()
    {
        // Null is mild in this record: the list reads as empty and the level keeps its default of
        // 1. The moment below turns a null item id into 0, and the exchange refuses a null result
        // id.
        var generic = GenericRecord.FromJson("""[ { "id": "g4", "requiredactivemissions": null }, { "id": "g5", "minlevel": null } ]""")!;
        Assert.Equal(1, generic[0].MinLevel);
        Assert.Equal(1, generic[0].MaxLevel);
        Assert.Empty(generic[0].RequiredActiveMissions);
        Assert.Equal(1, generic[1].MinLevel);

        var moments = Moment.FromJson("""[ { "id": 3, "buildingId": 40, "reqItemId": null, "characters": [ { "position": { "x": 1.5, "y": -2 } } ] } ]""")!;
        Assert.Equal(0, moments[0].ReqItemId);
        Assert.Equal(1.5f, moments[0].SceneCharacters![0].Position!.X);
        Assert.ThrowsAny<JsonException>(() => ExchangeRecord.FromJson("""[ { "resultid": null } ]"""));

        var meter = OMeterConfig.FromJson("""{ "MaxValue": 300, "MaxPoints": 5, "Milestones": [ { "Qty": 4, "BinId": 77, "Type": "item" } ] }""")!;
        // The JSON name "MaxValue" fills the property MaxPoints, and a JSON member called
        // "MaxPoints" is ignored, so 300 is read and not 5. The milestone's names differ from its
        // properties in the same way.
        Assert.Equal(300, meter.MaxPoints);
        Assert.Equal(4, meter.Milestones![0].RewardAmount);
        Assert.Equal(77, meter.Milestones[0].RewardId);

        // The empty objects show that ids nobody has set read as -1, which keeps them apart from
        // an id of 0, and that a missing text id is empty and not null.
        var generator = RewardsGeneratorInfo.FromJson("""{ "rewards": [ { "content": [ {} ] } ], "triggers": [ {} ] }""")!;
        Assert.Equal(-1, generator.Rewards![0].ImageBinId);
        Assert.Equal(-1, generator.Rewards[0].Content![0].BinId);
        Assert.Equal(-1, generator.Triggers![0].BinId);
        Assert.Equal(string.Empty, generator.Rewards[0].Id);
    }

    [Fact]
    public void StoreAndZoneRecordDefaults()
    {
        var offers = JsonPackOffer.FromJson("""[ { "offerId": 3, "packOfferContent": [ { "type": "item" } ], "maxLevel": null } ]""")!;
        // The null written for the highest level leaves the default of 99 in place, as if the
        // member were absent.
        Assert.Equal(99, offers[0].MaxLevel);
        Assert.Equal(9999, offers[0].MaxM3Level);
        Assert.Equal(-1, offers[0].PayUserTier);
        Assert.Equal(1, offers[0].JsonPackContent![0].Amount);
        Assert.Equal("none", offers[0].JsonPackContent![0].MarketCategory);
        Assert.Equal(-1, offers[0].JsonPackContent![0].BinId);

        var products = DefaultInAppPurchases.FromJson("""{ "inAppPurchase": [ { "productIdentifier": "gems_1" } ] }""")!;
        Assert.Equal("soft", products.InAppPurchases![0].RequestType);
        Assert.Equal(99, products.InAppPurchases[0].MaxPlayerLevel);
        Assert.Equal(-1, products.InAppPurchases[0].PackOfferId);

        var zones = ZonesInfo.FromJson("""{ "2": { "name": "zone_two" }, "3": null, "1": { "texture_id": 5 } }""")!;
        // A null zone is left out, and the others keep the order of the file and are not sorted by
        // key.
        Assert.Equal(["2", "1"], zones.Keys);
        Assert.Equal(-1, zones["2"].TextureId);
        Assert.Equal(5, zones["1"].TextureId);

        var repairs = RepairBuildingInfo.FromJson("""[ { "buildingid": 10, "req2": 55, "req2amount": 0 } ]""")!;
        Assert.Equal(-1, repairs[0].id);
        Assert.Equal(-1, repairs[0].req1);
        // A written 0 is kept, while the requirement that is absent reads as -1, so the two cases
        // stay distinguishable.
        Assert.Equal(0, repairs[0].req2amount);
    }

    [Fact]
    public void CreditsItemsBecomeMarkersTextsAndHeaders()
    {
        var settings = Settings.FromJson("""
            { "credits": { "speed": 0, "items": [
                { "item": "logo" }, { "item": "line" }, { "item": "star" }, { "all": "Thanks" },
                { "en": "Team", "fr": "Équipe" }, { "item": "logo", "all": "both" } ] } }
            """)!;
        var factory = new RecordingFactory();
        var shown = settings.Credits!.Items.Select(i => i.CreateDisplayObject(factory)).ToList();
        // Markers become the title or a line, and "star", which has no display object, gives null.
        // A text under "all" is a plain text, one given per language is a header, and an item with
        // both a marker and a text follows its marker.
        Assert.Equal(["title", "line", null, "text:Thanks", "header:Team", "title"], shown.Select(s => s?.ToString()));
        Assert.ThrowsAny<JsonException>(() => Settings.FromJson("""{ "credits": { "items": {} } }"""));
        // A null list of items reads as an empty one, while an object in its place fails the whole
        // text.
        Assert.Empty(Settings.FromJson("""{ "credits": { "items": null } }""")!.Credits!.Items);
    }

    [Fact]
    public void MapPatchRoundTripKeepsTheBlankInTheVersionName()
    {
        var buildings = new Dictionary<string, BuildingElementBaseData> { ["a"] = new() { Id = 5, CellPositionX = 2, CellPositionY = 3, Command = "NEW", Rotated = true } };
        var roads = new Dictionary<string, RoadElementBaseData> { ["r"] = new() { Id = 9, Command = "DEL" } };
        var json = MapPatchData.ToJson(MapPatchData.GenerateNewPatchData(buildings, roads, 4));
        // The blank belongs to the file format. A writer that tidied the name would produce
        // patches whose version the reader no longer finds.
        Assert.Contains("\"Patch version\":4", json, StringComparison.Ordinal);
        // Unset members are written as null and not left out.
        Assert.Contains("\"direction\":null", json, StringComparison.Ordinal);
        var back = MapPatchData.FromJson(json)!;
        Assert.Equal(4, back.PatchVersion);
        Assert.True(back.Buildings![0].Rotated);
        Assert.Equal(9, back.Roads![0].Id);
        Assert.ThrowsAny<JsonException>(() => MapPatchData.FromJson("""{ "Buildings": [ { "id": null } ] }"""));
    }

    /// <summary>
    /// Gives strings and labels in place of display objects, so the order and kind of what the
    /// credits create can be compared as a plain list.
    /// </summary>
    private sealed class RecordingFactory : ICreditItemFactory
    {
        public object CreateGameTitle() => "title";

        public object CreateLine() => "line";

        public ICreditText CreateText() => new Label("text:");

        public ICreditText CreateTextHeader() => new Label("header:");

        /// <summary>
        /// The text is assigned after creation, so it is joined to the prefix only when read. The
        /// prefix tells which factory method made the label.
        /// </summary>
        private sealed class Label(string prefix) : ICreditText
        {
            public string Text { get; set; } = string.Empty;

            public override string ToString() => prefix + Text;
        }
    }
}

public class RecordListAndMapTests
{
    [Fact]
    public void NullEntriesOfListsAndMapsAreLeftOut()
    {
        var elements = Elements.FromJson("""[ null, { "id": 3 }, null ]""")!;
        Assert.Equal([3], elements.Select(e => e.Id));
        // The key "1" comes twice, and its later null removes the earlier entry; together with the
        // null for "2" this leaves only "3".
        var rewards = LevelRewards.FromJson("""{ "1": { "Standard": 5 }, "2": null, "3": { "Standard": 7 }, "1": null }""")!;
        Assert.Equal(["3"], rewards.Keys);
        // A list holding nothing but null becomes an empty list, not a null one.
        Assert.Empty(ExchangeRecord.FromJson("[ null ]")!);
    }
}

public class LanguageEntryNullTests
{
    [Fact]
    public void ANullTextReadsAsTheEmptyText()
    {
        var element = Elements.FromJson("""[ { "names": { "en": null, "fr": "Pain" } } ]""")![0];
        // Callers may use the text without a null check, because a null in the JSON is turned into
        // the empty text.
        Assert.Equal(string.Empty, element.LocalizedName!.En);
        Assert.Equal("Pain", element.LocalizedName.Fr);
    }
}
