// Kept as one file over 800 lines: it is the server's one tuning record, a property per option of "custom_options.json".
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Options;

/// <summary>
/// The server's tuning record from "custom_options.json": one property per option, each bound to its member name
/// in the file. A new record holds the built-in defaults of <see cref="DefaultData"/>; every other option starts at
/// 0, absent or the all-zero identifier. Readers get exactly what the server sent: no range checks, no clamping.
/// </summary>
[GameDataRecord]
public sealed class CustomOptions
{
    /// <summary>
    /// Built on the first read and then shared by both FromJson overloads, so text and bytes follow
    /// the same conversion rules. JsonSerializerOptions caches type metadata, which makes a new
    /// instance per read costly.
    /// </summary>
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: false, StringToNumberConverterFactory.Singleton));

    /// <summary>The reader settings shared by every read of the record.</summary>
    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>Reads one JSON object; absent for an empty text. A member that cannot be converted fails the whole text.</summary>
    public static CustomOptions? FromJson(string json) => RecordJson.Parse<CustomOptions>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static CustomOptions? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.Parse<CustomOptions>(utf8, Settings);

    /// <summary>
    /// Both tap-and-hold times are fractional and have no built-in default, so they stay 0 until
    /// the file sends them.
    /// </summary>
    [JsonPropertyName("TAP_AND_HOLD_BEGIN_TIME")]
    public double TapAndHoldBeginTime { get; set; }

    [JsonPropertyName("TAP_AND_HOLD_TIME")]
    public double TapAndHoldTime { get; set; }

    /// <summary>
    /// The file says SIZE where the property says Scale. The DefaultData value holds only while the
    /// member is missing from the file: a sent 0 replaces it and is not read as "use the default".
    /// </summary>
    [JsonPropertyName("MAX_ARROW_SIZE")]
    public float MaxArrowScale { get; set; } = DefaultData.MAX_ARROW_SIZE;

    [JsonPropertyName("ARROW_SCALING_WITH_CAMERA")]
    public float ArrowScalingWithCamera { get; set; } = DefaultData.ARROW_SCALING_WITH_CAMERA;

    /// <summary>
    /// Five separate whole numbers, one per rarity plus one for events. Nothing here adds them up
    /// or scales them to a total: a file sending 50, 30 and 15 for the first three leaves the other
    /// two at 0 and a sum of 95.
    /// </summary>
    [JsonPropertyName("DESIRES_CHANCE_COMMON")]
    public int DesiresChanceCommon { get; set; }

    [JsonPropertyName("DESIRES_CHANCE_UNCOMMON")]
    public int DesiresChanceUnCommon { get; set; }

    [JsonPropertyName("DESIRES_CHANCE_RARE")]
    public int DesiresChanceRare { get; set; }

    [JsonPropertyName("DESIRES_CHANCE_EXTRARARE")]
    public int DesiresChanceExtraRare { get; set; }

    [JsonPropertyName("DESIRES_CHANCE_EVENT")]
    public int DesiresChanceEvent { get; set; }

    /// <summary>
    /// The file's PLAIN_ITEM arrives under a property that says Default. An id of 0 cannot be told
    /// apart from a member that was not sent.
    /// </summary>
    [JsonPropertyName("DESIRES_PLAIN_ITEM")]
    public int DesiresDefaultItemID { get; set; }

    /// <summary>
    /// The currency stays plain text here, so turning it into a currency kind, and dealing with an
    /// unknown word or null, is up to the reader.
    /// </summary>
    [JsonPropertyName("DESIRES_REWARD_CURRENCY_TYPE")]
    public string? DesiresRewardCurrencyType { get; set; }

    /// <summary>
    /// The limits follow the same five kinds as the DESIRES_CHANCE members. A new kind needs both a
    /// chance and a limit, since the two groups are linked only by name.
    /// </summary>
    [JsonPropertyName("DESIRES_MAXAMOUNT_COMMON")]
    public int DesiresMaxCommonAmount { get; set; }

    [JsonPropertyName("DESIRES_MAXAMOUNT_UNCOMMON")]
    public int DesiresMaxUnCommonAmount { get; set; }

    [JsonPropertyName("DESIRES_MAXAMOUNT_RARE")]
    public int DesiresMaxRareAmount { get; set; }

    [JsonPropertyName("DESIRES_MAXAMOUNT_EXTRARARE")]
    public int DesiresMaxExtraRareAmount { get; set; }

    [JsonPropertyName("DESIRES_MAXAMOUNT_EVENT")]
    public int DesiresMaxEventAmount { get; set; }

    /// <summary>
    /// The RIDES options are whole numbers held as long, so code that keeps them in an int has to
    /// narrow them explicitly.
    /// </summary>
    [JsonPropertyName("RIDES_PRICE_CHANGE_PER_CLICK")]
    public long RidesPriceChangePerClick { get; set; }

    [JsonPropertyName("RIDES_COLLISION_OFFSET")]
    public long RidesCollisionOffset { get; set; }

    [JsonPropertyName("RIDES_VISITORS_COOLDOWN")]
    public long RidesVisitorsCooldown { get; set; }

    [JsonPropertyName("RIDES_VISITORS_REACTION_REWARD")]
    public long RidesVisitorsReactionReward { get; set; }

    [JsonPropertyName("VISIBLE_VISITOR_CAP")]
    public long VisibleVisitorCap { get; set; }

    /// <summary>
    /// The rates are listed in a different order from the desire options. That has no effect,
    /// because members are bound by name and not by position. An unsent rate is 0, and dividing a
    /// double by it gives infinity or NaN, not an exception.
    /// </summary>
    [JsonPropertyName("PREMIUM_CONVERSION_RATE_EVENT")]
    public double PremiumConversionRateEvent { get; set; }

    [JsonPropertyName("PREMIUM_CONVERSION_RATE_UNCOMMON")]
    public double PremiumConversionRateUncommon { get; set; }

    [JsonPropertyName("PREMIUM_CONVERSION_RATE_COMMON")]
    public double PremiumConversionRateCommon { get; set; }

    [JsonPropertyName("PREMIUM_CONVERSION_RATE_EXTRA_RARE")]
    public double PremiumConversionRateExtraRare { get; set; }

    [JsonPropertyName("PREMIUM_CONVERSION_RATE_RARE")]
    public double PremiumConversionRateRare { get; set; }

    /// <summary>
    /// This rate concerns premium and standard currency and is separate from the five rarity and
    /// event rates above it.
    /// </summary>
    [JsonPropertyName("PREMIUM_TO_STANDARD_CONVERSION_RATE")]
    public double PremiumToStandardConversionRate { get; set; }

    /// <summary>
    /// Four BASE and EXP pairs start here: speed-up, event, voucher and standard to premium. Only
    /// the coefficients live in this record, the calculation does not. Tune both halves of a pair
    /// together, because a file that sends just one leaves the other at 0.
    /// </summary>
    [JsonPropertyName("SPEED_UP_FORMULA_BASE")]
    public double SpeedUpFormulaBase { get; set; }

    [JsonPropertyName("SPEED_UP_FORMULA_EXP")]
    public double SpeedUpFormulaExp { get; set; }

    [JsonPropertyName("EVENT_TO_PREMIUM_FORMULA_BASE")]
    public double EventToPremiumFormulaBase { get; set; }

    [JsonPropertyName("EVENT_TO_PREMIUM_FORMULA_EXP")]
    public double EventToPremiumFormulaExp { get; set; }

    [JsonPropertyName("VOUCHER_TO_PREMIUM_FORMULA_BASE")]
    public double VoucherToPremiumFormulaBase { get; set; }

    [JsonPropertyName("VOUCHER_TO_PREMIUM_FORMULA_EXP")]
    public double VoucherToPremiumFormulaExp { get; set; }

    [JsonPropertyName("STANDARD_TO_PREMIUM_FORMULA_BASE")]
    public double StandardToPremiumFormulaBase { get; set; }

    [JsonPropertyName("STANDARD_TO_PREMIUM_FORMULA_EXP")]
    public double StandardToPremiumFormulaExp { get; set; }

    [JsonPropertyName("SELLING_CONSTANT")]
    public double SellingConstant { get; set; }

    /// <summary>
    /// Cooldown and duration are raw numbers whose names give no unit. Check how the reader counts
    /// time before changing the value in the file.
    /// </summary>
    [JsonPropertyName("SPECIAL_ORDER_COOLDOWN")]
    public long SpecialOrderCooldown { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_DURATION")]
    public long SpecialOrderDuration { get; set; }

    /// <summary>
    /// The odd capital in UnLock is harmless to the file, as the attribute alone decides the member
    /// name. Renaming the property affects only C# callers.
    /// </summary>
    [JsonPropertyName("SPECIAL_ORDER_LEVEL_UNLOCK")]
    public int SpecialOrderLevelUnLock { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_SPEED_UP_HC")]
    public int SpecialOrderSpeedUpHC { get; set; }

    /// <summary>
    /// Special orders are laid out flat: three numbered groups of five members each, holding
    /// minimum, maximum, type, required level and loot box reward. There is no list behind them, so
    /// a fourth order would need five new properties as well as code that reads them.
    /// </summary>
    [JsonPropertyName("SPECIAL_ORDER_1_MIN")]
    public int SpecialOrder1_Min { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_1_MAX")]
    public int SpecialOrder1_Max { get; set; }

    /// <summary>
    /// Kept as a bare number instead of an enumeration, so a type unknown to the client passes
    /// through and has to be handled where it is used.
    /// </summary>
    [JsonPropertyName("SPECIAL_ORDER_1_TYPE")]
    public int SpecialOrder1_Type { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_1_REQ_LEVEL")]
    public int SpecialOrder1_LevelRequierement { get; set; }

    /// <summary>
    /// Refers to a loot box by id only. Nothing here checks that such a box exists, and 0 also
    /// stands for a reward that was not sent.
    /// </summary>
    [JsonPropertyName("SPECIAL_ORDER_1_LOOTBOX_REWARD_ID")]
    public int SpecialOrder1_LootboxRewardId { get; set; }

    /// <summary>
    /// Second group, independent of the first. Values are not inherited, so an omitted
    /// SPECIAL_ORDER_2_MAX is 0 even when SPECIAL_ORDER_1_MAX was sent.
    /// </summary>
    [JsonPropertyName("SPECIAL_ORDER_2_MIN")]
    public int SpecialOrder2_Min { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_2_MAX")]
    public int SpecialOrder2_Max { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_2_TYPE")]
    public int SpecialOrder2_Type { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_2_REQ_LEVEL")]
    public int SpecialOrder2_LevelRequierement { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_2_LOOTBOX_REWARD_ID")]
    public int SpecialOrder2_LootboxRewardId { get; set; }

    /// <summary>
    /// Third and last group, with the same five members. When one group gains a member, the other
    /// two need it as well if they are to be read alike.
    /// </summary>
    [JsonPropertyName("SPECIAL_ORDER_3_MIN")]
    public int SpecialOrder3_Min { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_3_MAX")]
    public int SpecialOrder3_Max { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_3_TYPE")]
    public int SpecialOrder3_Type { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_3_REQ_LEVEL")]
    public int SpecialOrder3_LevelRequierement { get; set; }

    [JsonPropertyName("SPECIAL_ORDER_3_LOOTBOX_REWARD_ID")]
    public int SpecialOrder3_LootboxRewardId { get; set; }

    /// <summary>
    /// The property mentions free lives while the file's name mentions only a cooldown. The default
    /// applies when the member is missing, and a sent 0 is kept as 0.
    /// </summary>
    [JsonPropertyName("MATCH3_COOLDOWN_TIME")]
    public long match3FreeLifeCooldownTime { get; set; } = DefaultData.DEFAULT_MATCH3_COOLDOWN_TIME;

    /// <summary>
    /// The name differs between the two sides: the file calls this FREE_LEVELS and the code calls
    /// it the maximum number of lives. Search for both names before changing either.
    /// </summary>
    [JsonPropertyName("MATCH3_FREE_LEVELS")]
    public int match3MaxLives { get; set; } = DefaultData.DEFAULT_MATCH3_FREE_LEVELS;

    [JsonPropertyName("MATCH3_MORE_LIVES_PRICE")]
    public int match3MoreLivesPrice { get; set; } = DefaultData.DEFAULT_MATCH3_MORE_LIVES_PRICE;

    /// <summary>
    /// The three chapter screen options have no default and start at 0, unlike
    /// TapToContinueMaxDuration just below, which starts from DefaultData.
    /// </summary>
    [JsonPropertyName("NEW_CHAPTER_SCREEN_DIMMING")]
    public int NewChapterScreenDimming { get; set; }

    [JsonPropertyName("NEW_CHAPTER_SCREEN_LIGHTING")]
    public int NewChapterScreenLighting { get; set; }

    [JsonPropertyName("NEW_CHAPTER_SCREEN_STILL")]
    public int NewChapterScreenStill { get; set; }

    [JsonPropertyName("TAP_TO_CONTINUE_MAX_DURATION")]
    public int TapToContinueMaxDuration { get; set; } = DefaultData.TAP_TO_CONTINUE_MAX_DURATION;

    /// <summary>
    /// The reference size of 5 by 5 is written here as literals, so a change in DefaultData does
    /// not move it. Width and height are replaced independently: a file sending only a width of 8
    /// gives 8 by 5.
    /// </summary>
    [JsonPropertyName("REFERENCE_LEVEL_WIDTH")]
    public int ReferenceLevelWidth { get; set; } = 5;

    [JsonPropertyName("REFERENCE_LEVEL_HEIGHT")]
    public int ReferenceLevelHeight { get; set; } = 5;

    /// <summary>
    /// Decorations and fences have separate intervals, each with its own default, so sending one
    /// leaves the other at its built-in value.
    /// </summary>
    [JsonPropertyName("TIME_BETWEEN_LOCKED_ZONE_DECO_REMOVAL")]
    public float timeBetweenLockedZoneDecoRemoval { get; set; } = DefaultData.TIME_BETWEEN_LOCKED_ZONE_DECO_REMOVAL;

    [JsonPropertyName("TIME_BETWEEN_LOCKED_ZONE_FENCES_REMOVAL")]
    public float timeBetweenLockedZoneFencesRemoval { get; set; } = DefaultData.TIME_BETWEEN_LOCKED_ZONE_FENCES_REMOVAL;

    /// <summary>
    /// Four minimum and maximum pairs follow: trigger, idle, talk and bored. Each half has its own
    /// default, so a file that sends only a minimum is paired with the built-in maximum. When
    /// raising a minimum, send the maximum too, or the two may end up in the wrong order.
    /// </summary>
    [JsonPropertyName("AUTOMATIC_MOVEMENT_BEHAVIOR_TRIGGER_MIN_TIME")]
    public int AutomaticMovementBehaviourTriggerMinTime { get; set; } = DefaultData.AUTOMATIC_MOVEMENT_BEHAVIOR_TRIGGER_MIN_TIME;

    [JsonPropertyName("AUTOMATIC_MOVEMENT_BEHAVIOR_TRIGGER_MAX_TIME")]
    public int AutomaticMovementBehaviourTriggerMaxTime { get; set; } = DefaultData.AUTOMATIC_MOVEMENT_BEHAVIOR_TRIGGER_MAX_TIME;

    [JsonPropertyName("AUTOMATIC_MOVEMENT_BEHAVIOR_IDLE_MIN_TIME")]
    public int AutomaticMovementBehaviourIdleMinTime { get; set; } = DefaultData.AUTOMATIC_MOVEMENT_BEHAVIOR_IDLE_MIN_TIME;

    [JsonPropertyName("AUTOMATIC_MOVEMENT_BEHAVIOR_IDLE_MAX_TIME")]
    public int AutomaticMovementBehaviourIdleMaxTime { get; set; } = DefaultData.AUTOMATIC_MOVEMENT_BEHAVIOR_IDLE_MAX_TIME;

    [JsonPropertyName("AUTOMATIC_MOVEMENT_BEHAVIOR_TALK_MIN_TIME")]
    public int AutomaticMovementBehaviourTalkMinTime { get; set; } = DefaultData.AUTOMATIC_MOVEMENT_BEHAVIOR_TALK_MIN_TIME;

    [JsonPropertyName("AUTOMATIC_MOVEMENT_BEHAVIOR_TALK_MAX_TIME")]
    public int AutomaticMovementBehaviourTalkMaxTime { get; set; } = DefaultData.AUTOMATIC_MOVEMENT_BEHAVIOR_TALK_MAX_TIME;

    [JsonPropertyName("AUTOMATIC_MOVEMENT_BEHAVIOR_BORED_MIN_TIME")]
    public int AutomaticMovementBehaviourBoredMinTime { get; set; } = DefaultData.AUTOMATIC_MOVEMENT_BEHAVIOR_BORED_MIN_TIME;

    [JsonPropertyName("AUTOMATIC_MOVEMENT_BEHAVIOR_BORED_MAX_TIME")]
    public int AutomaticMovementBehaviourBoredMaxTime { get; set; } = DefaultData.AUTOMATIC_MOVEMENT_BEHAVIOR_BORED_MAX_TIME;

    /// <summary>
    /// Only the 50 and 80 steps have an option here, although CollectionEventStatus in the save
    /// also keeps a Received100Reward flag. Do not look for a matching third member in this record.
    /// </summary>
    [JsonPropertyName("COLLECTION_EVENT_50_REWARD")]
    public int CollectionEvent50Reward { get; set; } = DefaultData.COLLECTION_EVENT_50_REWARD;

    [JsonPropertyName("COLLECTION_EVENT_80_REWARD")]
    public int CollectionEvent80Reward { get; set; } = DefaultData.COLLECTION_EVENT_80_REWARD;

    /// <summary>
    /// The save's CollectionEventStatus has a ReceivedStartingCurrency flag. Changing the amount
    /// here does not touch a flag that is already stored.
    /// </summary>
    [JsonPropertyName("COLLECTION_EVENT_STARTING_CURRENCY")]
    public int CollectionEventStartingCurrency { get; set; } = DefaultData.COLLECTION_EVENT_STARTING_CURRENCY;

    /// <summary>
    /// Both collection event rates are integers, so a rate such as 1.5 has no exact form here,
    /// unlike the conversion rates above, which are doubles.
    /// </summary>
    [JsonPropertyName("COLLECTION_EVENT_PREMIUM_RATE")]
    public int CollectionEventPremiumRate { get; set; } = DefaultData.COLLECTION_EVENT_PREMIUM_RATE;

    [JsonPropertyName("COLLECTION_EVENT_SOFT_RATE")]
    public int CollectionEventSoftRate { get; set; } = DefaultData.COLLECTION_EVENT_SOFT_RATE;

    /// <summary>
    /// The four season pass defaults are literals on the properties: 100, 5, 2 and 1.2. They are
    /// replaced one at a time, so a file that sends only SEASON_PASS_XP_TO_SOFT as 8 gives 100, 8,
    /// 2 and 1.2.
    /// </summary>
    [JsonPropertyName("SEASON_PASS_GENERICS_SECONDS_XP")]
    public int SeasonPassGenericMissionSecondsToXp { get; set; } = 100;

    [JsonPropertyName("SEASON_PASS_XP_TO_SOFT")]
    public int SeasonPassEventXpToSoftRate { get; set; } = 5;

    [JsonPropertyName("SEASON_PASS_XP_TO_HARD")]
    public int SeasonPassEventXpToHardRate { get; set; } = 2;

    /// <summary>
    /// As a 32-bit float, 1.2 is stored as about 1.20000005. Experience worked out from it can land
    /// just above a whole number, so the way a reader rounds matters.
    /// </summary>
    [JsonPropertyName("SEASON_PASS_GENERICS_XP_MULTIPLIER")]
    public float SeasonPassGenericMissionXpMultiplier { get; set; } = 1.2f;

    /// <summary>
    /// Break chance and visitor decrease each come in a normal and an ANGRY form. The two forms are
    /// unrelated values, and an angry value that was not sent is 0 and does not fall back to the
    /// normal one.
    /// </summary>
    [JsonPropertyName("GROTTLINGS_BREAK_CHANCE")]
    public long GrottlingsBreakChance { get; set; }

    [JsonPropertyName("GROTTLINGS_VISITORS_DECREASE")]
    public long GrottlingsVisitorsDecrease { get; set; }

    [JsonPropertyName("GROTTLINGS_ANGRY_BREAK_CHANCE")]
    public long GrottlingsAngryBreakChance { get; set; }

    [JsonPropertyName("GROTTLINGS_ANGRY_VISITORS_DECREASE")]
    public long GrottlingsAngryVisitorsDecrease { get; set; }

    /// <summary>
    /// The lower and upper request limits are sent separately, so a file with only
    /// GROTTLINGS_REQUEST_MIN set to 3 gives 3 and 0.
    /// </summary>
    [JsonPropertyName("GROTTLINGS_REQUEST_MIN")]
    public long GrottlingsRequestMin { get; set; }

    [JsonPropertyName("GROTTLINGS_REQUEST_MAX")]
    public long GrottlingsRequestMax { get; set; }

    /// <summary>
    /// Social rewards are split by currency. Facebook invites and posts and Twitter tweets have
    /// both a premium and a standard amount, while Facebook connect and like and Twitter follow
    /// have only a premium one.
    /// </summary>
    [JsonPropertyName("FACEBOOK_INVITE_PREMIUM_REWARD")]
    public long FacebookInvitePremiumReward { get; set; }

    /// <summary>
    /// This is a timer standing among reward amounts, so code that goes through the FACEBOOK
    /// members as rewards must leave it out.
    /// </summary>
    [JsonPropertyName("FACEBOOK_CONNECT_CHECK_TIMER")]
    public long FacebookConnectCheckTimer { get; set; }

    [JsonPropertyName("FACEBOOK_LIKE_PREMIUM_REWARD")]
    public long FacebookLikePremiumReward { get; set; }

    [JsonPropertyName("FACEBOOK_POST_STANDARD_REWARD")]
    public long FacebookPostStandardReward { get; set; }

    [JsonPropertyName("FACEBOOK_INVITE_STANDARD_REWARD")]
    public long FacebookInviteStandardReward { get; set; }

    [JsonPropertyName("FACEBOOK_POST_PREMIUM_REWARD")]
    public long FacebookPostPremiumReward { get; set; }

    [JsonPropertyName("FACEBOOK_CONNECT_PREMIUM_REWARD")]
    public long FacebookConnectPremiumReward { get; set; }

    [JsonPropertyName("TWITTER_TWEET_PREMIUM_REWARD")]
    public long TwitterTweetPremiumReward { get; set; }

    [JsonPropertyName("TWITTER_FOLLOW_PREMIUM_REWARD")]
    public long TwitterFollowPremiumReward { get; set; }

    [JsonPropertyName("TWITTER_TWEET_STANDARD_REWARD")]
    public long TwitterTweetStandardReward { get; set; }

    /// <summary>
    /// Five days of TYPE and VALUE pairs, joined only by the day number in the name. A day with
    /// just a value of 50 has a null type, so a reader needs to check the type before granting
    /// anything. A longer cycle needs new properties.
    /// </summary>
    [JsonPropertyName("DAILY_REWARD_DAY1_TYPE")]
    public string? DailyRewardDay1Type { get; set; }

    [JsonPropertyName("DAILY_REWARD_DAY1_VALUE")]
    public long DailyRewardDay1Value { get; set; }

    [JsonPropertyName("DAILY_REWARD_DAY2_TYPE")]
    public string? DailyRewardDay2Type { get; set; }

    [JsonPropertyName("DAILY_REWARD_DAY2_VALUE")]
    public long DailyRewardDay2Value { get; set; }

    [JsonPropertyName("DAILY_REWARD_DAY3_TYPE")]
    public string? DailyRewardDay3Type { get; set; }

    [JsonPropertyName("DAILY_REWARD_DAY3_VALUE")]
    public long DailyRewardDay3Value { get; set; }

    [JsonPropertyName("DAILY_REWARD_DAY4_TYPE")]
    public string? DailyRewardDay4Type { get; set; }

    [JsonPropertyName("DAILY_REWARD_DAY4_VALUE")]
    public long DailyRewardDay4Value { get; set; }

    [JsonPropertyName("DAILY_REWARD_DAY5_TYPE")]
    public string? DailyRewardDay5Type { get; set; }

    [JsonPropertyName("DAILY_REWARD_DAY5_VALUE")]
    public long DailyRewardDay5Value { get; set; }

    /// <summary>
    /// Start of four order column groups whose members are not identical. Columns 1 and 3 have
    /// chances for C, E, ER, R and U, column 2 has none for C, and column 4 has none for U. Code
    /// that treats the columns alike has to supply something for the gaps.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN1_C_CHANCE")]
    public long OrderColumn1CChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_E_CHANCE")]
    public long OrderColumn1EChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_ER_CHANCE")]
    public long OrderColumn1ErChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_R_CHANCE")]
    public long OrderColumn1RChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_U_CHANCE")]
    public long OrderColumn1UChance { get; set; }

    /// <summary>
    /// The item limits cover C, E, ER and R. U has a chance in columns 1 to 3 but no minimum or
    /// maximum in any column.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN1_MIN_C_ITEMS")]
    public long OrderColumn1MinCItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_MAX_C_ITEMS")]
    public long OrderColumn1MaxCItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_MIN_E_ITEMS")]
    public long OrderColumn1MinEItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_MAX_E_ITEMS")]
    public long OrderColumn1MaxEItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_MIN_ER_ITEMS")]
    public long OrderColumn1MinErItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_MAX_ER_ITEMS")]
    public long OrderColumn1MaxErItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_MIN_R_ITEMS")]
    public long OrderColumn1MinRItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_MAX_R_ITEMS")]
    public long OrderColumn1MaxRItems { get; set; }

    /// <summary>
    /// The number type differs by column: the minimum level modifier is a long in columns 1 and 4
    /// and a double in 2 and 3, while the maximum is a long in all four. Shared code should work in
    /// double, or it would cut off fractions from columns 2 and 3.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN1_MIN_REQ_LEVEL_MOD")]
    public long OrderColumn1MinReqLevelMod { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_MAX_REQ_LEVEL_MOD")]
    public long OrderColumn1MaxReqLevelMod { get; set; }

    /// <summary>
    /// The probability is a whole number, while the MAX_MOD that goes with it is a double and can
    /// carry a fraction.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN1_FROM_INVENTORY_PROBABILITY")]
    public long OrderColumn1FromInventoryProbability { get; set; }

    [JsonPropertyName("ORDER_COLUMN1_FROM_INVENTORY_MAX_MOD")]
    public double OrderColumn1FromInventoryMaxMod { get; set; }

    /// <summary>
    /// Column 2 begins with the E chance. A C chance for this column in the file has no property to
    /// land in, even though the column does have C item limits.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN2_E_CHANCE")]
    public long OrderColumn2EChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_ER_CHANCE")]
    public long OrderColumn2ErChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_R_CHANCE")]
    public long OrderColumn2RChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_U_CHANCE")]
    public long OrderColumn2UChance { get; set; }

    /// <summary>
    /// The maximum stands before the minimum here, the reverse of the other pairs in the column.
    /// Binding goes by name, so this is harmless, but take care when copying the block.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN2_MAX_C_ITEMS")]
    public long OrderColumn2MaxCItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_MIN_C_ITEMS")]
    public long OrderColumn2MinCItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_MIN_E_ITEMS")]
    public long OrderColumn2MinEItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_MAX_E_ITEMS")]
    public long OrderColumn2MaxEItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_MIN_ER_ITEMS")]
    public long OrderColumn2MinErItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_MAX_ER_ITEMS")]
    public long OrderColumn2MaxErItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_MIN_R_ITEMS")]
    public long OrderColumn2MinRItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_MAX_R_ITEMS")]
    public long OrderColumn2MaxRItems { get; set; }

    /// <summary>
    /// A double here, against a long for the maximum below, so only the lower modifier can hold a
    /// fraction such as 0.5.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN2_MIN_REQ_LEVEL_MOD")]
    public double OrderColumn2MinReqLevelMod { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_MAX_REQ_LEVEL_MOD")]
    public long OrderColumn2MaxReqLevelMod { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_FROM_INVENTORY_PROBABILITY")]
    public long OrderColumn2FromInventoryProbability { get; set; }

    [JsonPropertyName("ORDER_COLUMN2_FROM_INVENTORY_MAX_MOD")]
    public double OrderColumn2FromInventoryMaxMod { get; set; }

    /// <summary>
    /// Column 3 has the same member names as column 1 apart from its number. The one difference is
    /// the type of MIN_REQ_LEVEL_MOD, which is a double here.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN3_C_CHANCE")]
    public long OrderColumn3CChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_E_CHANCE")]
    public long OrderColumn3EChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_ER_CHANCE")]
    public long OrderColumn3ErChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_R_CHANCE")]
    public long OrderColumn3RChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_U_CHANCE")]
    public long OrderColumn3UChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_MIN_C_ITEMS")]
    public long OrderColumn3MinCItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_MAX_C_ITEMS")]
    public long OrderColumn3MaxCItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_MIN_E_ITEMS")]
    public long OrderColumn3MinEItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_MAX_E_ITEMS")]
    public long OrderColumn3MaxEItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_MIN_ER_ITEMS")]
    public long OrderColumn3MinErItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_MAX_ER_ITEMS")]
    public long OrderColumn3MaxErItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_MIN_R_ITEMS")]
    public long OrderColumn3MinRItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_MAX_R_ITEMS")]
    public long OrderColumn3MaxRItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_MIN_REQ_LEVEL_MOD")]
    public double OrderColumn3MinReqLevelMod { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_MAX_REQ_LEVEL_MOD")]
    public long OrderColumn3MaxReqLevelMod { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_FROM_INVENTORY_PROBABILITY")]
    public long OrderColumn3FromInventoryProbability { get; set; }

    [JsonPropertyName("ORDER_COLUMN3_FROM_INVENTORY_MAX_MOD")]
    public double OrderColumn3FromInventoryMaxMod { get; set; }

    /// <summary>
    /// Column 4 is the smallest group: it has no U chance, no E item limits and no
    /// FROM_INVENTORY_MAX_MOD.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN4_C_CHANCE")]
    public long OrderColumn4CChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN4_E_CHANCE")]
    public long OrderColumn4EChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN4_ER_CHANCE")]
    public long OrderColumn4ErChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN4_R_CHANCE")]
    public long OrderColumn4RChance { get; set; }

    [JsonPropertyName("ORDER_COLUMN4_MIN_C_ITEMS")]
    public long OrderColumn4MinCItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN4_MAX_C_ITEMS")]
    public long OrderColumn4MaxCItems { get; set; }

    /// <summary>
    /// The limits go from C straight to ER. The column does have an E chance, so code that picks E
    /// here finds no amount for it in this record.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN4_MIN_ER_ITEMS")]
    public long OrderColumn4MinErItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN4_MAX_ER_ITEMS")]
    public long OrderColumn4MaxErItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN4_MIN_R_ITEMS")]
    public long OrderColumn4MinRItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN4_MAX_R_ITEMS")]
    public long OrderColumn4MaxRItems { get; set; }

    [JsonPropertyName("ORDER_COLUMN4_MIN_REQ_LEVEL_MOD")]
    public long OrderColumn4MinReqLevelMod { get; set; }

    [JsonPropertyName("ORDER_COLUMN4_MAX_REQ_LEVEL_MOD")]
    public long OrderColumn4MaxReqLevelMod { get; set; }

    /// <summary>
    /// Column 4 has this probability without a maximum modifier beside it, unlike the other three
    /// columns.
    /// </summary>
    [JsonPropertyName("ORDER_COLUMN4_FROM_INVENTORY_PROBABILITY")]
    public long OrderColumn4FromInventoryProbability { get; set; }

    /// <summary>
    /// These order options belong to no column: they are single values with no column number in
    /// their names.
    /// </summary>
    [JsonPropertyName("ORDER_LEVEL_LOCK")]
    public long OrderLevelLock { get; set; }

    [JsonPropertyName("ORDER_EVENT_CHANCE")]
    public long OrderEventChance { get; set; }

    [JsonPropertyName("ORDER_COOLDOWN")]
    public long OrderCooldown { get; set; }

    /// <summary>
    /// Experience ratios are doubles, given for C, E, ER, R and U. The SPECIAL set that follows
    /// covers only C, ER and R, so a special order with E or U has no ratio of its own here.
    /// </summary>
    [JsonPropertyName("ORDER_XP_C_RATIO")]
    public double OrderXpCRatio { get; set; }

    [JsonPropertyName("ORDER_XP_E_RATIO")]
    public double OrderXpERatio { get; set; }

    [JsonPropertyName("ORDER_XP_ER_RATIO")]
    public double OrderXpErRatio { get; set; }

    [JsonPropertyName("ORDER_XP_R_RATIO")]
    public double OrderXpRRatio { get; set; }

    [JsonPropertyName("ORDER_XP_U_RATIO")]
    public double OrderXpURatio { get; set; }

    [JsonPropertyName("ORDER_XP_SPECIAL_C_RATIO")]
    public double OrderXpSpecialCRatio { get; set; }

    [JsonPropertyName("ORDER_XP_SPECIAL_ER_RATIO")]
    public double OrderXpSpecialErRatio { get; set; }

    [JsonPropertyName("ORDER_XP_SPECIAL_R_RATIO")]
    public double OrderXpSpecialRRatio { get; set; }

    /// <summary>
    /// The first tier has only a maximum, while tiers two to four each have a maximum, a level and
    /// a price, ten members in all. The order of the tiers lives in the names alone, and nothing
    /// checks that the maximums or levels rise from one tier to the next.
    /// </summary>
    [JsonPropertyName("ORDER_FIRST_TIER_MAX")]
    public long OrderFirstTierMax { get; set; }

    [JsonPropertyName("ORDER_SECOND_TIER_MAX")]
    public long OrderSecondTierMax { get; set; }

    [JsonPropertyName("ORDER_SECOND_TIER_LEVEL")]
    public long OrderSecondTierLevel { get; set; }

    [JsonPropertyName("ORDER_SECOND_TIER_PRICE")]
    public long OrderSecondTierPrice { get; set; }

    [JsonPropertyName("ORDER_THIRD_TIER_MAX")]
    public long OrderThirdTierMax { get; set; }

    [JsonPropertyName("ORDER_THIRD_TIER_LEVEL")]
    public long OrderThirdTierLevel { get; set; }

    [JsonPropertyName("ORDER_THIRD_TIER_PRICE")]
    public long OrderThirdTierPrice { get; set; }

    [JsonPropertyName("ORDER_FOURTH_TIER_MAX")]
    public long OrderFourthTierMax { get; set; }

    [JsonPropertyName("ORDER_FOURTH_TIER_LEVEL")]
    public long OrderFourthTierLevel { get; set; }

    [JsonPropertyName("ORDER_FOURTH_TIER_PRICE")]
    public long OrderFourthTierPrice { get; set; }

    /// <summary>
    /// Unlocking has both a cost and a level, and skipping the arrival has a cost of its own. Each
    /// is 0 until sent, and a cost of 0 looks the same as one that is missing.
    /// </summary>
    [JsonPropertyName("DELIVERY_ORDER_UNLOCK_COST")]
    public long DeliveryOrderUnlockCost { get; set; }

    [JsonPropertyName("DELIVERY_ORDER_UNLOCK_LEVEL")]
    public long DeliveryOrderUnlockLevel { get; set; }

    [JsonPropertyName("DELIVERY_ORDER_ARRIVAL_SKIP_COST")]
    public long DeliveryOrderArrivalSkipCost { get; set; }

    /// <summary>
    /// Four whole-number shares that are not made to add up to 100. With 40, 40 and 10 sent and the
    /// fourth missing, the sum is 90, so a reader that draws from them needs to decide what the
    /// remainder means.
    /// </summary>
    [JsonPropertyName("GIFT_SEND_VOUCHER_PERC")]
    public long GiftSendVoucherPerc { get; set; }

    [JsonPropertyName("GIFT_SEND_COINS_PERC")]
    public long GiftSendCoinsPerc { get; set; }

    [JsonPropertyName("GIFT_SEND_PREMIUM_PERC")]
    public long GiftSendPremiumPerc { get; set; }

    [JsonPropertyName("GIFT_SEND_EVENT_PERC")]
    public long GiftSendEventPerc { get; set; }

    /// <summary>
    /// The A and B pairs exist for event, voucher and standard gifts but not for premium, which has
    /// only its PERC above. A is a long and B a double, so a fraction fits only in B.
    /// </summary>
    [JsonPropertyName("GIFT_EVENT_REWARD_A")]
    public long GiftEventRewardA { get; set; }

    [JsonPropertyName("GIFT_EVENT_REWARD_B")]
    public double GiftEventRewardB { get; set; }

    [JsonPropertyName("GIFT_VOUCHER_REWARD_A")]
    public long GiftVoucherRewardA { get; set; }

    [JsonPropertyName("GIFT_VOUCHER_REWARD_B")]
    public double GiftVoucherRewardB { get; set; }

    [JsonPropertyName("GIFT_STANDARD_REWARD_A")]
    public long GiftStandardRewardA { get; set; }

    [JsonPropertyName("GIFT_STANDARD_REWARD_B")]
    public double GiftStandardRewardB { get; set; }

    [JsonPropertyName("GIFTBAR_REWARD")]
    public long GiftbarReward { get; set; }

    /// <summary>
    /// The start is a plain number and not a date, so the date format used by the save does not
    /// apply to it. The reader has to know its unit and starting point.
    /// </summary>
    [JsonPropertyName("GIFTBAR_STARTDATE")]
    public long GiftBarStartdate { get; set; }

    [JsonPropertyName("GIFTBAR_DURATION")]
    public long GiftbarDuration { get; set; }

    /// <summary>
    /// This name states seconds, while GIFTBAR_DURATION states no unit. Do not assume that the two
    /// can be compared directly.
    /// </summary>
    [JsonPropertyName("GIFTBAR_WAIT_INTERVAL_IN_SEC")]
    public long GiftbarWaitIntervalInSec { get; set; }

    [JsonPropertyName("GIFTBAR_MAX_VALUE")]
    public long GiftbarMaxValue { get; set; }

    [JsonPropertyName("COLLECTIBLE_POP_UP_HOURS")]
    public long CollectiblePopUpHours { get; set; }

    [JsonPropertyName("COLLECTIBLE_POP_UP_AMOUNT")]
    public long CollectiblePopUpAmount { get; set; }

    /// <summary>
    /// Not the same option as COLLECTABLE_ID further down: the names differ by one letter, and the
    /// other is an int that belongs to the random collectable reward. Check the spelling in the
    /// file when a change seems to have no effect.
    /// </summary>
    [JsonPropertyName("COLLECTIBLE_ID")]
    public long CollectibleId { get; set; }

    [JsonPropertyName("COLLECTIBLES_THROWS_PER_HOUR")]
    public long CollectiblesThrowsPerHour { get; set; }

    [JsonPropertyName("COLLECTIBLES_MAX_VALUE")]
    public long CollectiblesMaxValue { get; set; }

    /// <summary>
    /// Four separate doubles for the outcomes 0 to 3, with no check of their sum. Decimal fractions
    /// add up inexactly, as 0.1 + 0.2 does not equal 0.3, so compare a total with a small
    /// tolerance.
    /// </summary>
    [JsonPropertyName("COLLECTIBLES_CHANCE_FOR_0")]
    public double CollectiblesChanceFor0 { get; set; }

    [JsonPropertyName("COLLECTIBLES_CHANCE_FOR_1")]
    public double CollectiblesChanceFor1 { get; set; }

    [JsonPropertyName("COLLECTIBLES_CHANCE_FOR_2")]
    public double CollectiblesChanceFor2 { get; set; }

    [JsonPropertyName("COLLECTIBLES_CHANCE_FOR_3")]
    public double CollectiblesChanceFor3 { get; set; }

    /// <summary>
    /// Three events, each made of an ID and a TIME joined by the digit in the name. Counting starts
    /// at 0 here, while the daily rewards and special orders start at 1.
    /// </summary>
    [JsonPropertyName("LAUNCH_TRACKING_EVENT_0_ID")]
    public string? LaunchTrackingEvent0_Id { get; set; }

    [JsonPropertyName("LAUNCH_TRACKING_EVENT_1_ID")]
    public string? LaunchTrackingEvent1_Id { get; set; }

    [JsonPropertyName("LAUNCH_TRACKING_EVENT_2_ID")]
    public string? LaunchTrackingEvent2_Id { get; set; }

    [JsonPropertyName("LAUNCH_TRACKING_EVENT_0_TIME")]
    public long LaunchTrackingEvent0_Time { get; set; }

    [JsonPropertyName("LAUNCH_TRACKING_EVENT_1_TIME")]
    public long LaunchTrackingEvent1_Time { get; set; }

    [JsonPropertyName("LAUNCH_TRACKING_EVENT_2_TIME")]
    public long LaunchTrackingEvent2_Time { get; set; }

    /// <summary>
    /// A separate count that is not derived from the events above. There are exactly three ID and
    /// TIME pairs, so a value of 4 would point past the last one, and a reader has to stop at
    /// three.
    /// </summary>
    [JsonPropertyName("LAUNCH_TRACKING_EVENTS_AMOUNT")]
    public long LaunchTrackingEventsAmount { get; set; }

    /// <summary>
    /// The slot colours are unparsed text and null until sent. SLOT_COLOR_DEFAULT is simply another
    /// member: a missing colour stays null here, and falling back to the default is the reader's
    /// task.
    /// </summary>
    [JsonPropertyName("SLOT_COLOR_FOR_CRAFT")]
    public string? SlotColorForCraft { get; set; }

    [JsonPropertyName("SLOT_COLOR_FOR_RAW_MATERIALS")]
    public string? SlotColorForRawMaterials { get; set; }

    [JsonPropertyName("SLOT_COLOR_FOR_EXPANSIONS")]
    public string? SlotColorForExpansions { get; set; }

    [JsonPropertyName("SLOT_COLOR_FOR_SCENE_REWARDS")]
    public string? SlotColorForSceneRewards { get; set; }

    [JsonPropertyName("SLOT_COLOR_FOR_EVENT")]
    public string? SlotColorForEvent { get; set; }

    [JsonPropertyName("SLOT_COLOR_FOR_GEMS")]
    public string? SlotColorForGems { get; set; }

    [JsonPropertyName("SLOT_COLOR_DEFAULT")]
    public string? SlotColorDefault { get; set; }

    /// <summary>
    /// The amounts come as STD and XP values, beside a time interval and a count. They are four
    /// independent numbers, each 0 until sent.
    /// </summary>
    [JsonPropertyName("TAP_FRIEND_THINGS_STD")]
    public long TapFriendThingsStd { get; set; }

    [JsonPropertyName("TAP_FRIEND_TIME_INTERVAL")]
    public long TapFriendTimeInterval { get; set; }

    [JsonPropertyName("TAP_FRIEND_THINGS_XP")]
    public long TapFriendThingsXp { get; set; }

    [JsonPropertyName("TAP_FRIEND_AMOUNT")]
    public long TapFriendAmount { get; set; }

    /// <summary>
    /// One identifier each for QA, DEV and STORE, and the record does not choose between them. They
    /// are typed as Guid, so text that is not a valid identifier fails the read of the whole file,
    /// not just this option.
    /// </summary>
    [JsonPropertyName("QUILLBURY_ID_QA")]
    public Guid QuillburyIdQa { get; set; }

    [JsonPropertyName("QUILLBURY_ID_DEV")]
    public Guid QuillburyIdDev { get; set; }

    [JsonPropertyName("QUILLBURY_ID_STORE")]
    public Guid QuillburyIdStore { get; set; }

    /// <summary>
    /// Two prefixes are in use: POINT_BAR for the bar and POINTS for collecting and decorations.
    /// Keep the singular and plural exactly as they stand when adding a member to the file.
    /// </summary>
    [JsonPropertyName("POINT_BAR_HC_REWARD")]
    public long PointBarHcReward { get; set; }

    [JsonPropertyName("POINT_BAR_REQUEST")]
    public long PointBarRequest { get; set; }

    [JsonPropertyName("POINTS_COLLECTOR_COOLDOWN")]
    public long PointsCollectorCooldown { get; set; }

    [JsonPropertyName("POINTS_TO_AUTO_COLLECT")]
    public long PointsToAutoCollect { get; set; }

    [JsonPropertyName("POINTS_DECO_MAXAMOUNT")]
    public long PointsDecoMaxamount { get; set; }

    [JsonPropertyName("POINTS_DECO_SC_MULTIPLIER")]
    public long PointsDecoScMultiplier { get; set; }

    /// <summary>
    /// Names differ on the two sides: METER_VALUE_CHAR becomes ReqChar and METER_VALUE_SCENE
    /// becomes ReqRide. Search for both forms before renaming.
    /// </summary>
    [JsonPropertyName("METER_VALUE_CHAR")]
    public long MeterValueReqChar { get; set; }

    [JsonPropertyName("METER_VALUE_SCENE")]
    public long MeterValueReqRide { get; set; }

    /// <summary>
    /// Six star rewards: the steps 50, 75 and 100, once for normal use and once for events. The
    /// step is part of the name, so moving a step from 75 to 80 means a new property and not just a
    /// new value.
    /// </summary>
    [JsonPropertyName("METER_R_50")]
    public long MeterLootBoxStarReward50 { get; set; }

    [JsonPropertyName("METER_R_75")]
    public long MeterLootBoxStarReward75 { get; set; }

    [JsonPropertyName("METER_R_100")]
    public long MeterLootBoxStarReward100 { get; set; }

    [JsonPropertyName("METER_R_EVENT_50")]
    public long MeterEventLootBoxStarReward50 { get; set; }

    [JsonPropertyName("METER_R_EVENT_75")]
    public long MeterEventLootBoxStarReward75 { get; set; }

    [JsonPropertyName("METER_R_EVENT_100")]
    public long MeterEventLootBoxStarReward100 { get; set; }

    /// <summary>
    /// A Uri can also hold relative text, and asking such a value for its host or scheme throws.
    /// Check IsAbsoluteUri before relying on those parts, and expect null when the member was not
    /// sent.
    /// </summary>
    [JsonPropertyName("PRIVACY_POLICY_URL")]
    public Uri? PrivacyPolicyUrl { get; set; }

    [JsonPropertyName("IOS_APPSTORE_URL")]
    public Uri? IosAppstoreUrl { get; set; }

    [JsonPropertyName("SUPPORT_URL")]
    public Uri? SupportUrl { get; set; }

    [JsonPropertyName("SUPPORT_URL_CONTACT")]
    public Uri? SupportUrlContact { get; set; }

    /// <summary>
    /// Kept as text, unlike the addresses above it, so its form is not checked while reading.
    /// </summary>
    [JsonPropertyName("EMAIL_SUPPORT")]
    public string? EmailSupport { get; set; }

    /// <summary>
    /// Zoom limits are doubles while the dragging values below are floats, so mixing them in one
    /// calculation widens the floats. The low-end minimum is separate from the default minimum and
    /// does not fall back to it.
    /// </summary>
    [JsonPropertyName("CAMERA_DEFAULT_MIN_ZOOM")]
    public double CameraDefaultMinZoom { get; set; }

    [JsonPropertyName("CAMERA_LOWEND_MIN_ZOOM")]
    public double CameraLowendMinZoom { get; set; }

    [JsonPropertyName("CAMERA_MAX_ZOOM_IN")]
    public double CameraMaxZoomIn { get; set; }

    [JsonPropertyName("CAMERA_DRAGGING_SPEED")]
    public float CameraDraggingSpeed { get; set; }

    [JsonPropertyName("CAMERA_DRAGGING_MARGIN_WIDTH")]
    public float CameraDraggingMarginWidth { get; set; }

    [JsonPropertyName("CAMERA_DRAGGING_MARGIN_HEIGHT")]
    public float CameraDraggingMarginHeight { get; set; }

    /// <summary>
    /// Text, although the camera zoom options are numbers. A reader has to convert it and deal with
    /// null or unreadable text itself.
    /// </summary>
    [JsonPropertyName("DIALOG_ZOOMIN")]
    public string? DialogZoomin { get; set; }

    /// <summary>
    /// The three starting amounts are separate members, so leaving one out of the file means 0 of
    /// that currency and not some built-in amount.
    /// </summary>
    [JsonPropertyName("INITIAL_GAME_STANDARD_CURRENCY")]
    public long InitialGameStandardCurrency { get; set; }

    [JsonPropertyName("INITIAL_GAME_PREMIUM_CURRENCY")]
    public long InitialGamePremiumCurrency { get; set; }

    [JsonPropertyName("INITIAL_GAME_VOUCHER_CURRENCY")]
    public long InitialGameVoucherCurrency { get; set; }

    [JsonPropertyName("VIDEO_DECO_COOLDOWN")]
    public long VideoDecoCooldown { get; set; }

    [JsonPropertyName("VIDEO_SKIP_TIME_LIMIT")]
    public long VideoSkipTimeLimit { get; set; }

    /// <summary>
    /// Amount and currency belong together. An amount sent without its currency leaves the text
    /// null, so a reader needs both before giving anything.
    /// </summary>
    [JsonPropertyName("AD_NETWORK_REWARD_VUNGLE_AMOUNT")]
    public long AdNetworkRewardVungleAmount { get; set; }

    [JsonPropertyName("AD_NETWORK_REWARD_VUNGLE_CURRENCY")]
    public string? AdNetworkRewardVungleCurrency { get; set; }

    /// <summary>
    /// The home multiplier is a double, while those for attractions and suppliers are longs. A
    /// factor of 1.5 can therefore be given for homes only.
    /// </summary>
    [JsonPropertyName("NPC_HOME_SC_MULTIPLIER")]
    public double NpcHomeScMultiplier { get; set; }

    [JsonPropertyName("ATTRACTIONS_SC_MULTIPLIER")]
    public long AttractionsScMultiplier { get; set; }

    [JsonPropertyName("SUPPLIERS_SC_MULTIPLIER")]
    public long SuppliersScMultiplier { get; set; }

    /// <summary>
    /// Each of the three multipliers above has a MAXAMOUNT here under the same prefix. They are
    /// matched by name only, so a new category needs both members.
    /// </summary>
    [JsonPropertyName("NPC_HOME_MAXAMOUNT")]
    public long NpcHomeMaxamount { get; set; }

    [JsonPropertyName("ATTRACTIONS_MAXAMOUNT")]
    public long AttractionsMaxamount { get; set; }

    [JsonPropertyName("SUPPLIERS_MAXAMOUNT")]
    public long SuppliersMaxamount { get; set; }

    [JsonPropertyName("SCAREOMETER_DELAY")]
    public long ScareometerDelay { get; set; }

    /// <summary>
    /// The same word is spelled SCAREOMETER in this and the previous option but SCARE_O_METER in
    /// the next one, and the properties follow suit. The spelling in the file has to match each
    /// attribute.
    /// </summary>
    [JsonPropertyName("PRICE_RESET_SCAREOMETER")]
    public long PriceResetScareometer { get; set; }

    [JsonPropertyName("SCARE_O_METER_MIN_REQUEST")]
    public long ScareOMeterMinRequest { get; set; }

    /// <summary>
    /// Switches are held as numbers and not as booleans, so a reader has to compare them, and a
    /// missing switch is 0. Android and iOS are set separately.
    /// </summary>
    [JsonPropertyName("ENABLE_MULTITHREADED_LOAD_ANDROID")]
    public long EnableMultithreadedLoadAndroid { get; set; }

    [JsonPropertyName("ENABLE_MULTITHREADED_LOAD_IOS")]
    public long EnableMultithreadedLoadIos { get; set; }

    [JsonPropertyName("DEFAULT_SHOW_CONFIRMATIONS_SETTING")]
    public long DefaultShowConfirmationsSetting { get; set; }

    /// <summary>
    /// Reveal prices exist for 3, 4, 5 and 6 only, while CardTurned and RewardsCards in the save
    /// have six entries each. Code that looks up a price by number has to treat 1 and 2 apart.
    /// </summary>
    [JsonPropertyName("FORTUNETELLER_LEVEL_LOCK")]
    public long FortunetellerLevelLock { get; set; }

    [JsonPropertyName("FORTUNETELLER_DURATION_TIME")]
    public long FortunetellerDurationTime { get; set; }

    [JsonPropertyName("FORTUNETELLER_PRICE_REVEAL_3")]
    public long FortunetellerPriceReveal3 { get; set; }

    [JsonPropertyName("FORTUNETELLER_PRICE_REVEAL_4")]
    public long FortunetellerPriceReveal4 { get; set; }

    [JsonPropertyName("FORTUNETELLER_PRICE_REVEAL_5")]
    public long FortunetellerPriceReveal5 { get; set; }

    [JsonPropertyName("FORTUNETELLER_PRICE_REVEAL_6")]
    public long FortunetellerPriceReveal6 { get; set; }

    /// <summary>
    /// Lacks the FORTUNETELLER prefix of the options above, so a search for that prefix in the file
    /// will miss it.
    /// </summary>
    [JsonPropertyName("FORTUNE_DELAY")]
    public long FortuneDelay { get; set; }

    [JsonPropertyName("OBSTACLE_EXTRA_PRICE")]
    public long ObstacleExtraPrice { get; set; }

    [JsonPropertyName("REWARDS_AUTOCOLLECT_TIME")]
    public double RewardsAutocollectTime { get; set; }

    [JsonPropertyName("SOCIAL_REWARD_FOR_LOGIN")]
    public long SocialRewardForLogin { get; set; }

    /// <summary>
    /// Building ids are longs here, whereas the save and its inspectors use int element ids.
    /// Comparing the two is fine, but passing this value on needs a narrowing cast.
    /// </summary>
    [JsonPropertyName("PROMENADE_BUILDING_ID_FOR_HELP")]
    public long PromenadeBuildingIdForHelp { get; set; }

    [JsonPropertyName("HAPPINESS_BUILDING_ID_LOCK")]
    public long HappinessBuildingIdLock { get; set; }

    [JsonPropertyName("STORAGE_MAX")]
    public long StorageMax { get; set; }

    /// <summary>
    /// Separate from M3AllowedMaxLevel further down, which is an int and bound to
    /// match3_allowed_max_level. Raising one does not raise the other.
    /// </summary>
    [JsonPropertyName("PLAYER_ALLOWED_MAX_LEVEL")]
    public long PlayerAllowedMaxLevel { get; set; }

    [JsonPropertyName("SPEED_UP_PREMIUM_MONEY_PER_HOUR")]
    public long SpeedUpPremiumMoneyPerHour { get; set; }

    [JsonPropertyName("STARTING_NPC_CAPACITY")]
    public long StartingNpcCapacity { get; set; }

    [JsonPropertyName("GENERIC_MAX_ALLOWED")]
    public int GenericMaxAllowed { get; set; }

    /// <summary>
    /// The save counts CommonBoxesRolled as an int, and comparing it with this long widens it
    /// without loss. An unsent maximum is 0, not "no limit", unless the reader chooses to treat it
    /// so.
    /// </summary>
    [JsonPropertyName("COMMON_BOXES_MAX")]
    public long CommonBoxesMax { get; set; }

    [JsonPropertyName("LOOT_BOX_COOLDOWN")]
    public long LootBoxCooldown { get; set; }

    [JsonPropertyName("LOOT_BOX_MIN_LEVEL")]
    public long LootBoxLevelRequired { get; set; }

    /// <summary>
    /// Five separate whole numbers that are not scaled to a total. Read as relative weights, 60,
    /// 25, 10, 5 and 0 add up to 100 and give the first 60 in 100, but 6, 2 and 2 work equally well
    /// with a total of 10. With none sent the total is 0, so check it before dividing or drawing.
    /// </summary>
    [JsonPropertyName("LOOT_BOX_RANDOM_WEIGHT_COMMON")]
    public int LootBoxRandomWeightCommon { get; set; }

    [JsonPropertyName("LOOT_BOX_RANDOM_WEIGHT_RARE")]
    public int LootBoxRandomWeightRare { get; set; }

    [JsonPropertyName("LOOT_BOX_RANDOM_WEIGHT_EPIC")]
    public int LootBoxRandomWeightEpic { get; set; }

    [JsonPropertyName("LOOT_BOX_RANDOM_WEIGHT_LEGENDARY")]
    public int LootBoxRandomWeightLegendary { get; set; }

    [JsonPropertyName("LOOT_BOX_RANDOM_WEIGHT_SEASONAL")]
    public int LootBoxRandomWeightSeasonal { get; set; }

    [JsonPropertyName("LOOT_BOX_PURCHASE_RANDOM_PRICE")]
    public int LootBoxPurchaseRandomPrice { get; set; }

    /// <summary>
    /// The amount and the discount apply to a purchase of many boxes, and the random price stands
    /// apart from both. The discount is a whole percentage, so dividing it by the integer 100 would
    /// give 0 for anything below 100.
    /// </summary>
    [JsonPropertyName("LOOT_BOX_PURCHASE_MANY_AMOUNT")]
    public int LootBoxPurchaseManyAmount { get; set; }

    [JsonPropertyName("LOOT_BOX_PURCHASE_MANY_AMOUNT_DISCOUNT_PERCENTAGE")]
    public int LootBoxPurchaseManyDiscountPercentage { get; set; }

    /// <summary>
    /// The limits of the fallback amount are sent one by one. A file with only a minimum of 20
    /// gives 20 and 0, an order that Random.Next would reject with an exception.
    /// </summary>
    [JsonPropertyName("LOOT_BOX_FALLBACK_MIN_CURRENCY")]
    public int LootBoxFallbackMinCurrency { get; set; }

    [JsonPropertyName("LOOT_BOX_FALLBACK_MAX_CURRENCY")]
    public int LootBoxFallbackMaxCurrency { get; set; }

    /// <summary>
    /// The properties say what is animated, the building or the zone expansion, while the file
    /// names only the animation. An id of 0 also means that none was sent.
    /// </summary>
    [JsonPropertyName("ANIMATION_ID_BROKEN")]
    public int BuildingBrokenAnimationId { get; set; }

    [JsonPropertyName("ANIMATION_ID_REPAIR")]
    public int BuildingRepairAnimationId { get; set; }

    [JsonPropertyName("ANIMATION_ID_ZONE_EXPANSION")]
    public int ZoneExpansionAnimationId { get; set; }

    /// <summary>
    /// From here several names in the file are lower or mixed case instead of capitals. Copy them
    /// letter by letter, since the usual upper-case form is a different name. The OOM in these
    /// properties does not appear in the file.
    /// </summary>
    [JsonPropertyName("match3_moves_currency")]
    public string? Match3_OOMCurrencyType { get; set; }

    [JsonPropertyName("match3_moves_currency_amount")]
    public int Match3_OOMCurrencyAmount { get; set; }

    [JsonPropertyName("match3_extra_moves_quantity")]
    public int Match3_OOMExtraMoves { get; set; }

    [JsonPropertyName("match3_booster_conversion")]
    public int Match3BoosterConversion { get; set; }

    [JsonPropertyName("MATCH3_LOSE_STREAK_TRIGGER")]
    public int Match3LoseStreakTrigger { get; set; }

    /// <summary>
    /// The two streaks are rewarded differently: losing has a REWARD number, while winning has a
    /// PACK_ID that refers to a pack. The values cannot be swapped or handled by the same code.
    /// </summary>
    [JsonPropertyName("MATCH3_LOSE_STREAK_REWARD")]
    public int Match3LoseStreakReward { get; set; }

    [JsonPropertyName("MATCH3_WIN_STREAK_TRIGGER")]
    public int Match3WinStreakTrigger { get; set; }

    [JsonPropertyName("MATCH3_WIN_STREAK_PACK_ID")]
    public int Match3WinStreakPackId { get; set; }

    /// <summary>
    /// Three similar download options with three naming styles in the file:
    /// M3LEVELS_DOWNLOAD_BACKGROUND, experience_level_download and m3Level_download. The last two
    /// are named as level requirements in the code, for XP and M3 respectively.
    /// </summary>
    [JsonPropertyName("M3LEVELS_DOWNLOAD_BACKGROUND")]
    public int M3JsonLevel_ExtraLevelDownload { get; set; }

    [JsonPropertyName("experience_level_download")]
    public int XPReq_ExtraLevelDownload { get; set; }

    [JsonPropertyName("m3Level_download")]
    public int M3LevelReq_ExtraLevelDownload { get; set; }

    [JsonPropertyName("match3_allowed_max_level")]
    public int M3AllowedMaxLevel { get; set; }

    [JsonPropertyName("TEXTURE_BACKGROUND_DOWNLOAD_COOLDOWN")]
    public int TextureBackgroundDownloadCooldown { get; set; }

    /// <summary>
    /// The file speaks of BANK_TAB4 and the code of bank discounts, so a search for one name misses
    /// the other. The cooldown is a float, unlike most cooldowns in this record, which are whole
    /// numbers.
    /// </summary>
    [JsonPropertyName("BANK_TAB4_OFFERS_COOLDOWN")]
    public float BankDiscounts_Cooldown { get; set; }

    /// <summary>
    /// Slot 1 has three weights, for decorations, suppliers and activity stations. They are floats
    /// with no fixed total: 2, 1 and 1 express the same proportions as 0.5, 0.25 and 0.25.
    /// </summary>
    [JsonPropertyName("BANK_TAB4_S1_C_DECORATIONS")]
    public float BankDiscountSlot1_DecorationWeight { get; set; }

    [JsonPropertyName("BANK_TAB4_S1_C_SUPPLIERS")]
    public float BankDiscountSlot1_SupplierWeight { get; set; }

    [JsonPropertyName("BANK_TAB4_S1_C_ACTIVITYSTATIONS")]
    public float BankDiscountSlot1_ActivityStationWeight { get; set; }

    /// <summary>
    /// Slot 2 has its own three weights and does not copy those of slot 1. If none are sent they
    /// total 0, which a weighted draw has to check for.
    /// </summary>
    [JsonPropertyName("BANK_TAB4_S2_C_DECORATIONS")]
    public float BankDiscountSlot2_DecorationWeight { get; set; }

    [JsonPropertyName("BANK_TAB4_S2_C_SUPPLIERS")]
    public float BankDiscountSlot2_SupplierWeight { get; set; }

    [JsonPropertyName("BANK_TAB4_S2_C_ACTIVITYSTATIONS")]
    public float BankDiscountSlot2_ActivityStationWeight { get; set; }

    /// <summary>
    /// The third slot has a single element id and no weights, and its name in the file carries no
    /// TAB4 or slot number.
    /// </summary>
    [JsonPropertyName("BANK_FREE_REWARD_ELEMENT")]
    public int BankDiscountSlot3_FreeElement { get; set; }

    /// <summary>
    /// The order arrives as one piece of text and is not split here, so its format is a matter
    /// between the file and the reader.
    /// </summary>
    [JsonPropertyName("BANK_CATEGORY_ORDER")]
    public string? BankCategoryOrder { get; set; }

    /// <summary>
    /// Mission ids are text here, but FinishedMissions in the save holds ints. Comparing the two
    /// needs a conversion that copes with null and with text that is not a number.
    /// </summary>
    [JsonPropertyName("TRACK_PLAYER_ENGAGED_NARRATIVE_ID")]
    public string? PlayerEngagedMission { get; set; }

    [JsonPropertyName("TRACK_TUTORIAL_COMPLETED_NARRATIVE_ID")]
    public string? TutorialCompletedMission { get; set; }

    [JsonPropertyName("STARTER_PACK_ID")]
    public int StarterPackId { get; set; }

    [JsonPropertyName("INTRO_SKIP_DELAY")]
    public float IntroSkipDelay { get; set; }

    /// <summary>
    /// Butterflies have two delay ranges, a regular one and an INIT one. Both start at 0, so
    /// sending only the regular range leaves the INIT delays at 0.
    /// </summary>
    [JsonPropertyName("ENVIRONMENT_BUTTERFLIES_MIN_DELAY")]
    public float Environment_ButterfliesMinDelay { get; set; }

    [JsonPropertyName("ENVIRONMENT_BUTTERFLIES_MAX_DELAY")]
    public float Environment_ButterfliesMaxDelay { get; set; }

    [JsonPropertyName("ENVIRONMENT_BUTTERFLIES_MIN_INIT_DELAY")]
    public float Environment_ButterfliesMinInitDelay { get; set; }

    [JsonPropertyName("ENVIRONMENT_BUTTERFLIES_MAX_INIT_DELAY")]
    public float Environment_ButterfliesMaxInitDelay { get; set; }

    [JsonPropertyName("ENVIRONMENT_BUTTERFLIES_MAX_COUNT")]
    public int Environment_ButterfliesMaxCount { get; set; }

    /// <summary>
    /// Seagulls use the same two delay ranges and maximum count as the butterflies, and add a flock
    /// chance and a speed. The chance is a float with no stated scale, so a reader could take it as
    /// 0 to 1 or 0 to 100, and the file has to agree.
    /// </summary>
    [JsonPropertyName("ENVIRONMENT_SEAGULLS_FLOCK_CHANCE")]
    public float Environment_SeagullsFlockChance { get; set; }

    [JsonPropertyName("ENVIRONMENT_SEAGULLS_MIN_DELAY")]
    public float Environment_SeagullsMinDelay { get; set; }

    [JsonPropertyName("ENVIRONMENT_SEAGULLS_MAX_DELAY")]
    public float Environment_SeagullsMaxDelay { get; set; }

    [JsonPropertyName("ENVIRONMENT_SEAGULLS_MIN_INIT_DELAY")]
    public float Environment_SeagullsMinInitDelay { get; set; }

    [JsonPropertyName("ENVIRONMENT_SEAGULLS_MAX_INIT_DELAY")]
    public float Environment_SeagullsMaxInitDelay { get; set; }

    [JsonPropertyName("ENVIRONMENT_SEAGULLS_SPEED")]
    public float Environment_SeagullsSpeed { get; set; }

    [JsonPropertyName("ENVIRONMENT_SEAGULLS_MAX_COUNT")]
    public int Environment_SeagullsMaxCount { get; set; }

    /// <summary>
    /// Waves have a range for the amount but a single delay, unlike the two groups above, which
    /// have ranges for the delays.
    /// </summary>
    [JsonPropertyName("ENVIRONMENT_SEAWAVES_MIN_SPAWN_AMOUNT")]
    public int Environment_SeaWavesMinSpawnAmount { get; set; }

    [JsonPropertyName("ENVIRONMENT_SEAWAVES_MAX_SPAWN_AMOUNT")]
    public int Environment_SeaWavesMaxSpawnAmount { get; set; }

    [JsonPropertyName("ENVIRONMENT_SEAWAVES_SPAWN_DELAY")]
    public float Environment_SeaWavesSpawnDelay { get; set; }

    /// <summary>
    /// Bound to COLLECTABLE_ID, spelled with an A. COLLECTIBLE_ID above is another option with
    /// another type.
    /// </summary>
    [JsonPropertyName("COLLECTABLE_ID")]
    public int RandomCollectableReward_CollectableId { get; set; }

    /// <summary>
    /// Amount, time loop and speed each have an int minimum and maximum. The record does not say
    /// whether the maximum is included: Random.Next leaves its upper limit out, so 1 and 3 would
    /// give only 1 or 2 unless the reader adds one.
    /// </summary>
    [JsonPropertyName("COLLECTABLE_AMOUNT_MIN")]
    public int RandomCollectableReward_AmountMin { get; set; }

    [JsonPropertyName("COLLECTABLE_AMOUNT_MAX")]
    public int RandomCollectableReward_AmountMax { get; set; }

    [JsonPropertyName("COLLECTABLE_TIME_LOOP_MIN")]
    public int RandomCollectableReward_TimeLoopMin { get; set; }

    [JsonPropertyName("COLLECTABLE_TIME_LOOP_MAX")]
    public int RandomCollectableReward_TimeLoopMax { get; set; }

    [JsonPropertyName("COLLECTABLE_SPEED_MIN")]
    public int RandomCollectableReward_SpeedMin { get; set; }

    [JsonPropertyName("COLLECTABLE_SPEED_MAX")]
    public int RandomCollectableReward_SpeedMax { get; set; }

    [JsonPropertyName("RATE_US_LEVEL")]
    public int AppReview_RateUsLevel { get; set; }

    /// <summary>
    /// An unsent interval is 0, and an integer division or remainder by 0 throws. Code that uses it
    /// to find every n-th level has to test for 0 first.
    /// </summary>
    [JsonPropertyName("RATE_US_LEVEL_INTERVAL")]
    public int AppReview_RateUsLevelInterval { get; set; }

    /// <summary>
    /// Two separate thresholds, one for the match-3 level and one for the player level. Both are 0
    /// until sent, and a "level at least" test passes at once with 0.
    /// </summary>
    [JsonPropertyName("M3STORE_BUTTON_MIN_M3LEVEL")]
    public int MinM3LevelForM3StoreButton { get; set; }

    [JsonPropertyName("M3STORE_BUTTON_MIN_PLEVEL")]
    public int MinPlayerLevelForM3StoreButton { get; set; }

    /// <summary>
    /// The tiers are floats, whereas IAPPaidAmount in the save is a double. A tier of 4.99 widens
    /// to about 4.98999977, so test with "at least" and not with equality. Nothing checks that the
    /// three tiers rise.
    /// </summary>
    [JsonPropertyName("PAYING_USER_TIER_1")]
    public float PayingUserTier1 { get; set; }

    [JsonPropertyName("PAYING_USER_TIER_2")]
    public float PayingUserTier2 { get; set; }

    [JsonPropertyName("PAYING_USER_TIER_3")]
    public float PayingUserTier3 { get; set; }

    [JsonPropertyName("FLASH_PACKS_MIN_M3_LEVEL")]
    public int FlashPacksMinM3Level { get; set; }

    /// <summary>
    /// The interval is a range counted in match-3 levels, and the save's PackOffersStatus keeps the
    /// next trigger as an absolute level. A new range therefore does not alter a trigger level that
    /// is already saved.
    /// </summary>
    [JsonPropertyName("FLASH_PACKS_INTERVAL_M3_LEVELS_MIN")]
    public int FlashPacksIntervalM3LevelsMin { get; set; }

    [JsonPropertyName("FLASH_PACKS_INTERVAL_M3_LEVELS_MAX")]
    public int FlashPacksIntervalM3LevelsMax { get; set; }

    /// <summary>
    /// Two dampening values, one for movement and one for no movement, each replaced on its own.
    /// Neither has a default, so a file that omits them leaves both at 0.
    /// </summary>
    [JsonPropertyName("PANNING_INERTIA_MOVEMENT_DAMPENING")]
    public float PanningInertiaMovementDampening { get; set; }

    [JsonPropertyName("PANNING_INERTIA_NO_MOVEMENT_DAMPENING")]
    public float PanningInertiaNoMovementDampening { get; set; }

    [JsonPropertyName("PANNING_INERTIA_MINIMUM_MOVEMENT_UNITS")]
    public float PanningInertiaMinimumMovementUnits { get; set; }

    /// <summary>
    /// An unsent multiplier is 0 and not 1, so it cancels whatever it is multiplied with. A file
    /// that tunes the other panning values should send this one as well.
    /// </summary>
    [JsonPropertyName("PANNING_INERTIA_MOVEMENT_SPEED_MULTIPLIER")]
    public float PanningInertiaMovementSpeedMultiplier { get; set; }
}
