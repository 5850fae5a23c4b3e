/*
 * Maps one flat JSON object of progression, reward and limit numbers to typed properties. Text or
 * UTF-8 bytes pass through FromJson to RecordJson.Parse, with reader options borrowed from
 * CustomOptions, and come back as one object or null. Properties are bound by the key in their
 * attribute, so a C# name may differ from its key in case or underscores. A number whose key is
 * missing stays 0 and looks the same as a sent 0, while a missing table or list stays null.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Options;
using Velmor.API.Serialization;

namespace Velmor.API.XP;

/// <summary>
/// The experience table of "xpvalues.json" with the older progression values the server still sends. Only
/// <see cref="XPtoLevel"/> is read by the game: level number in decimal to the experience needed within that level.
/// </summary>
[GameDataRecord]
public sealed class XpValues
{
    /// <summary>The same reader settings as the tuning options.</summary>
    public static JsonSerializerOptions Settings => CustomOptions.Settings;

    /// <summary>
    /// Both overloads read Settings, which forwards to CustomOptions, so a change to those options
    /// also changes how this table is parsed.
    /// </summary>
    public static XpValues? FromJson(string json) => RecordJson.Parse<XpValues>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static XpValues? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.Parse<XpValues>(utf8, Settings);

    /// <summary>
    /// The dictionary's default comparer matches exact characters, so level 7 is found under "7"
    /// and not under "07". Amounts are per level, not running totals: with "1": 100 and "2": 250,
    /// completing both takes 350.
    /// </summary>
    [JsonPropertyName("XPtoLevel")]
    public Dictionary<string, long>? XPtoLevel { get; set; }

    /// <summary>
    /// The 1055 suffix belongs to the key, so it must stay in the attribute even if the property is
    /// renamed.
    /// </summary>
    [JsonPropertyName("GenMissionsPerLevel_1055")]
    public Dictionary<string, long>? GenMissionsPerLevel1055 { get; set; }

    [JsonPropertyName("MaxTreePerLevel")]
    public Dictionary<string, long>? MaxTreePerLevel { get; set; }

    /// <summary>
    /// Entries are known only by position, starting at index 0, so inserting or removing one in the
    /// JSON shifts the index of those after it.
    /// </summary>
    [JsonPropertyName("treeLimit")]
    public List<long>? TreeLimit { get; set; }

    [JsonPropertyName("expandPrices")]
    public List<long>? ExpandPrices { get; set; }

    [JsonPropertyName("treesByLevel")]
    public List<long>? TreesByLevel { get; set; }

    [JsonPropertyName("treesByStep")]
    public List<long>? TreesByStep { get; set; }

    [JsonPropertyName("XPperWater")]
    public long XPPerWater { get; set; }

    [JsonPropertyName("XPperBucketFill")]
    public long XPPerBucketFill { get; set; }

    [JsonPropertyName("XPperMapExpansion")]
    public long XPPerMapExpansion { get; set; }

    /// <summary>
    /// Must stay a double to accept fractions: the built-in System.Text.Json number reading rejects
    /// a value such as 0.5 for a long.
    /// </summary>
    [JsonPropertyName("azuriteToPipsRatio")]
    public double AzuriteToPipsRatio { get; set; }

    [JsonPropertyName("azuritePerHour")]
    public long AzuritePerHour { get; set; }

    [JsonPropertyName("azuriteStepOnGrassChance")]
    public double AzuriteStepOnGrassChance { get; set; }

    [JsonPropertyName("azuriteStepOnGrassAmount")]
    public long AzuriteStepOnGrassAmount { get; set; }

    /// <summary>
    /// The maximum is declared before the minimum here; binding goes by key, so the order in the
    /// class or in the JSON has no effect.
    /// </summary>
    [JsonPropertyName("pipsStepOnGrassMax")]
    public long PipsStepOnGrassMax { get; set; }

    [JsonPropertyName("pipsStepOnGrassMin")]
    public long PipsStepOnGrassMin { get; set; }

    [JsonPropertyName("genericMissionsDelay")]
    public long GenericMissionsDelay { get; set; }

    /// <summary>
    /// The number is stored as sent and the key names no unit, so a reader has to know the unit
    /// before turning it into a duration.
    /// </summary>
    [JsonPropertyName("promoDownTime")]
    public long PromoDownTime { get; set; }

    [JsonPropertyName("promoWaitTime")]
    public long PromoWaitTime { get; set; }

    [JsonPropertyName("promoTimeout")]
    public long PromoTimeout { get; set; }

    [JsonPropertyName("ratingMinLevel")]
    public long RatingMinLevel { get; set; }

    [JsonPropertyName("ratingDelay")]
    public long RatingDelay { get; set; }

    [JsonPropertyName("timeToFillWholeBucket")]
    public long TimeToFillWholeBucket { get; set; }

    [JsonPropertyName("genericMissionTimeGivenStaticTime")]
    public long GenericMissionTimeGivenStaticTime { get; set; }

    [JsonPropertyName("genericMissionLevelCapLow")]
    public long GenericMissionLevelCapLow { get; set; }

    [JsonPropertyName("genericMissionLevelCapHigh")]
    public long GenericMissionLevelCapHigh { get; set; }

    [JsonPropertyName("AZURITES_LIKE_REWARD")]
    public long AzuritesLikeReward { get; set; }

    [JsonPropertyName("AZURITES_POST_REWARD")]
    public long AzuritesPostReward { get; set; }

    [JsonPropertyName("AZURITES_INVITE_REWARD")]
    public long AzuritesInviteReward { get; set; }

    [JsonPropertyName("PIPS_POST_REWARD")]
    public long PipsPostReward { get; set; }

    [JsonPropertyName("PIPS_INVITE_REWARD")]
    public long PipsInviteReward { get; set; }

    /// <summary>
    /// Distinct from the key ending in _105 further down; both properties are filled if both keys
    /// are sent, so merging them would lose one value.
    /// </summary>
    [JsonPropertyName("xpCoefGenericReward_1055")]
    public long XpCoefGenericReward1055 { get; set; }

    /// <summary>
    /// Starts the _105 group, which holds a minimum, a maximum and a coefficient for pips, for
    /// azurites and, further down, for experience.
    /// </summary>
    [JsonPropertyName("pipsMinGenericReward_105")]
    public long PipsMinGenericReward105 { get; set; }

    [JsonPropertyName("pipsMaxGenericReward_105")]
    public long PipsMaxGenericReward105 { get; set; }

    [JsonPropertyName("pipsCoefGenericReward_105")]
    public long PipsCoefGenericReward105 { get; set; }

    [JsonPropertyName("azuritesMinGenericReward_105")]
    public long AzuritesMinGenericReward105 { get; set; }

    [JsonPropertyName("azuritesMaxGenericReward_105")]
    public long AzuritesMaxGenericReward105 { get; set; }

    /// <summary>
    /// A double, unlike the pips and experience coefficients of the same group, which are long and
    /// take whole numbers only.
    /// </summary>
    [JsonPropertyName("azuritesCoefGenericReward_105")]
    public double AzuritesCoefGenericReward105 { get; set; }

    [JsonPropertyName("OMBRINE_MIN_LEVEL")]
    public long OmbrineMinLevel { get; set; }

    [JsonPropertyName("FACEBOOK_MIN_LEVEL")]
    public long FacebookMinLevel { get; set; }

    [JsonPropertyName("TWITTER_MIN_LEVEL")]
    public long TwitterMinLevel { get; set; }

    [JsonPropertyName("SELLING_CONSTANT")]
    public double SellingConstant { get; set; }

    [JsonPropertyName("INITIAL_GAME_PIPS")]
    public long InitialGamePips { get; set; }

    [JsonPropertyName("INITIAL_GAME_AZURITES")]
    public long InitialGameAzurites { get; set; }

    [JsonPropertyName("NPC_AUTO_DIALOGS_MIN_LEVEL")]
    public long NpcAutoDialogsMinLevel { get; set; }

    /// <summary>
    /// The experience part of the _105 group, kept apart from its pips and azurites parts by the
    /// level and starting-balance values.
    /// </summary>
    [JsonPropertyName("xpMinGenericReward_105")]
    public long XpMinGenericReward105 { get; set; }

    [JsonPropertyName("xpMaxGenericReward_105")]
    public long XpMaxGenericReward105 { get; set; }

    [JsonPropertyName("xpCoefGenericReward_105")]
    public long XpCoefGenericReward105 { get; set; }

    [JsonPropertyName("baseGenericAzuriteRewardRate")]
    public double BaseGenericAzuriteRewardRate { get; set; }

    [JsonPropertyName("baseGenericAzuriteRewardMin")]
    public long BaseGenericAzuriteRewardMin { get; set; }

    [JsonPropertyName("baseGenericAzuriteRewardMax")]
    public long BaseGenericAzuriteRewardMax { get; set; }

    /// <summary>
    /// First of four families of doubles: pips to azurites, azurite costs, pip costs and pips to
    /// experience. Each has a Zen, a Hurry and a NoTimeRule value under its own key, so a further
    /// variant needs a property in each family.
    /// </summary>
    [JsonPropertyName("pipsToAzuritesGenericRewardZen")]
    public double PipsToAzuritesGenericRewardZen { get; set; }

    [JsonPropertyName("pipsToAzuritesGenericRewardHurry")]
    public double PipsToAzuritesGenericRewardHurry { get; set; }

    [JsonPropertyName("pipsToAzuritesGenericRewardNoTimeRule")]
    public double PipsToAzuritesGenericRewardNoTimeRule { get; set; }

    /// <summary>
    /// A whole-number cap beside three fractional values; it is only stored here, so loading does
    /// not limit them by it.
    /// </summary>
    [JsonPropertyName("pipsToAzuritesGenericRewardMaxCap")]
    public long PipsToAzuritesGenericRewardMaxCap { get; set; }

    [JsonPropertyName("azuriteCostsGenericRewardZen")]
    public double AzuriteCostsGenericRewardZen { get; set; }

    [JsonPropertyName("azuriteCostsGenericRewardHurry")]
    public double AzuriteCostsGenericRewardHurry { get; set; }

    [JsonPropertyName("azuriteCostsGenericRewardNoTimeRule")]
    public double AzuriteCostsGenericRewardNoTimeRule { get; set; }

    [JsonPropertyName("pipCostsGenericRewardZen")]
    public double PipCostsGenericRewardZen { get; set; }

    [JsonPropertyName("pipCostsGenericRewardHurry")]
    public double PipCostsGenericRewardHurry { get; set; }

    [JsonPropertyName("pipCostsGenericRewardNoTimeRule")]
    public double PipCostsGenericRewardNoTimeRule { get; set; }

    [JsonPropertyName("pipsToXPGenericRewardZen")]
    public double PipsToXpGenericRewardZen { get; set; }

    [JsonPropertyName("pipsToXPGenericRewardHurry")]
    public double PipsToXpGenericRewardHurry { get; set; }

    [JsonPropertyName("pipsToXPGenericRewardNoTimeRule")]
    public double PipsToXpGenericRewardNoTimeRule { get; set; }

    /// <summary>
    /// Loaded independently of the three pips-to-experience values above, and 0 when the key is
    /// missing, so a reader cannot tell a missing maximum from a maximum of 0.
    /// </summary>
    [JsonPropertyName("xpGenericRewardMax")]
    public long XpGenericRewardMax { get; set; }
}
