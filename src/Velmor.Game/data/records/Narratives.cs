using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Localization;
using Velmor.API.Serialization;

namespace Velmor.API.Narratives;

/// <summary>One narrative mission of "narrative.json": the story quest a character carries, as a list of steps.</summary>
[GameDataRecord]
public sealed class Narrative
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: false));

    public static JsonSerializerOptions Settings => settings.Value;

    /// <summary>A JSON array of missions; absent for an empty text.</summary>
    public static List<Narrative>? FromJson(string json) => RecordJson.ParseList<Narrative>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static List<Narrative>? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.ParseList<Narrative>(utf8, Settings);

    /// <summary>Live event of the mission; the mission side reads values below 0 as 0.</summary>
    [JsonPropertyName("eventid")]
    public long EventId { get; set; }

    /// <summary>Main character of the mission.</summary>
    [JsonPropertyName("characterid")]
    public long Characterid { get; set; }

    /// <summary>Small icon.</summary>
    [JsonPropertyName("smalliconid")]
    public long? Smalliconid { get; set; }

    /// <summary>Tutorial mission mark.</summary>
    [JsonPropertyName("istutorial")]
    public long Istutorial { get; set; }

    /// <summary>Internal name.</summary>
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    /// <summary>One-time mission mark.</summary>
    [JsonPropertyName("onetimeonly")]
    public long Onetimeonly { get; set; }

    /// <summary>Long description.</summary>
    [JsonPropertyName("longdescription")]
    public LanguageEntry? Longdescription { get; set; }

    /// <summary>Short description.</summary>
    [JsonPropertyName("shortdescription")]
    public LanguageEntry? Shortdescription { get; set; }

    /// <summary>Big icon.</summary>
    [JsonPropertyName("bigiconid")]
    public long? Bigiconid { get; set; }

    /// <summary>Minimum player level.</summary>
    [JsonPropertyName("minlevel")]
    public long Minlevel { get; set; }

    /// <summary>Id of the following mission.</summary>
    [JsonPropertyName("next")]
    public string? Next { get; set; }

    /// <summary>Minimum game version; the catalogue takes only missions whose minimum version the running game meets.</summary>
    [JsonPropertyName("mingameversion")]
    public double Mingameversion { get; set; }

    /// <summary>Display name.</summary>
    [JsonPropertyName("loc_name")]
    public LanguageEntry? LocName { get; set; }

    /// <summary>Second character of the mission.</summary>
    [JsonPropertyName("secondarycharacterid")]
    public long Secondarycharacterid { get; set; }

    /// <summary>Decoration element of the mission (0 = none).</summary>
    [JsonPropertyName("decorationid")]
    public long Decorationid { get; set; }

    /// <summary>Active mark.</summary>
    [JsonPropertyName("active")]
    public long Active { get; set; }

    /// <summary>The mission's steps in order.</summary>
    [JsonPropertyName("steps")]
    public List<Step>? Steps { get; set; }

    /// <summary>Allow-many mark.</summary>
    [JsonPropertyName("allowmany")]
    public long Allowmany { get; set; }

    /// <summary>Maximum player level.</summary>
    [JsonPropertyName("maxlevel")]
    public long Maxlevel { get; set; }

    /// <summary>Mission id.</summary>
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    /// <summary>Ids of missions that must be completed first.</summary>
    [JsonPropertyName("requiredcompletedmissions")]
    public List<string>? Requiredcompletedmissions { get; set; }
}

/// <summary>One step of a narrative mission; which members it uses depends on its <see cref="Type"/>.</summary>
[GameDataRecord]
public sealed class Step
{
    /// <summary>Reward: item quantity.</summary>
    [JsonPropertyName("rewarditemquantity")]
    public long Rewarditemquantity { get; set; }

    /// <summary>Reward: event currency.</summary>
    [JsonPropertyName("eventcurrency")]
    public long EventCurrency { get; set; }

    /// <summary>Character: the speaker of a dialog step, the character of a character task.</summary>
    [JsonPropertyName("who")]
    public long Who { get; set; }

    /// <summary>Place of a dialog step.</summary>
    [JsonPropertyName("where")]
    public long Where { get; set; }

    /// <summary>Zone.</summary>
    [JsonPropertyName("zoneid")]
    public long Zoneid { get; set; }

    /// <summary>Reward: item element id.</summary>
    [JsonPropertyName("rewarditemid")]
    public long Rewarditemid { get; set; }

    /// <summary>Graphics swap.</summary>
    [JsonPropertyName("graphicsSwapId")]
    public long? GraphicsSwapId { get; set; }

    /// <summary>Reward: show-popup mark.</summary>
    [JsonPropertyName("showpopup")]
    public long Showpopup { get; set; }

    /// <summary>Step type number.</summary>
    [JsonPropertyName("type")]
    public long Type { get; set; }

    /// <summary>Step id; dialog steps find their dialog line through it.</summary>
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    /// <summary>Reward: currency type.</summary>
    [JsonPropertyName("currencytype")]
    public long Currencytype { get; set; }

    /// <summary>Description of a task step.</summary>
    [JsonPropertyName("stepdescription")]
    public LanguageEntry? Stepdescription { get; set; }

    /// <summary>Name of the scripted scene the step runs.</summary>
    [JsonPropertyName("scripted_scene")]
    public string? ScriptedScene { get; set; }

    /// <summary>Subject of a task.</summary>
    [JsonPropertyName("what")]
    public long? What { get; set; }

    /// <summary>Amount of a task.</summary>
    [JsonPropertyName("amount")]
    public long? Amount { get; set; }

    /// <summary>Time value of the step.</summary>
    [JsonPropertyName("time")]
    public long? Time { get; set; }

    /// <summary>Reward: soft currency.</summary>
    [JsonPropertyName("standardcurrency")]
    public long? Standardcurrency { get; set; }

    /// <summary>Reward: hard currency.</summary>
    [JsonPropertyName("premiumcurrency")]
    public long? Premiumcurrency { get; set; }

    /// <summary>Reward: experience.</summary>
    [JsonPropertyName("xp")]
    public long? Xp { get; set; }

    /// <summary>Generic mission a task asks to complete.</summary>
    [JsonPropertyName("genericmissionid")]
    public string? Genericmissionid { get; set; }

    /// <summary>Friend amount.</summary>
    [JsonPropertyName("friend_amount")]
    public long? FriendAmount { get; set; }

    /// <summary>Demo-town mark.</summary>
    [JsonPropertyName("demo_town")]
    public bool? DemoTown { get; set; }

    /// <summary>Character shown in dialog position 1.</summary>
    [JsonPropertyName("position_1")]
    public int? CharacterInPos1 { get; set; }

    /// <summary>Character shown in dialog position 2.</summary>
    [JsonPropertyName("position_2")]
    public int? CharacterInPos2 { get; set; }

    /// <summary>Character shown in dialog position 3.</summary>
    [JsonPropertyName("position_3")]
    public int? CharacterInPos3 { get; set; }

    /// <summary>Animation of the character in position 1.</summary>
    [JsonPropertyName("anim_1")]
    public string? CharAnimInPos1 { get; set; }

    /// <summary>Animation of the character in position 2.</summary>
    [JsonPropertyName("anim_2")]
    public string? CharAnimInPos2 { get; set; }

    /// <summary>Animation of the character in position 3.</summary>
    [JsonPropertyName("anim_3")]
    public string? CharAnimInPos3 { get; set; }

    /// <summary>Facing of the character in position 1.</summary>
    [JsonPropertyName("direction_1")]
    public string? CharDirInPos1 { get; set; }

    /// <summary>Facing of the character in position 2.</summary>
    [JsonPropertyName("direction_2")]
    public string? CharDirInPos2 { get; set; }

    /// <summary>Facing of the character in position 3.</summary>
    [JsonPropertyName("direction_3")]
    public string? CharDirInPos3 { get; set; }

    public bool ReopenNarrativeScreen { get; set; }

    public int ReopenNarrativeScreenDelay { get; set; }
}

/// <summary>The dialog file of one language ("dialogs_" + language + ".json").</summary>
[GameDataRecord]
public sealed class Dialogs
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: false));

    public static JsonSerializerOptions Settings => settings.Value;

    [JsonPropertyName("dialog")]
    public List<Dialog>? Dialog { get; set; }

    /// <summary>One JSON object; absent for an empty text.</summary>
    public static Dialogs? FromJson(string json) => RecordJson.Parse<Dialogs>(json, Settings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static Dialogs? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.Parse<Dialogs>(utf8, Settings);

    /// <summary>The first line with that step id, walking the dialogs in file order; none when no dialog has it.</summary>
    public DialogStep? FindDialogStep(string stepId)
    {
        if (Dialog == null)
        {
            return null;
        }

        foreach (var dialog in Dialog)
        {
            // A dialog without lines (or a null entry) has nothing to offer; the next one may.
            if (dialog?.DialogStep != null && dialog.DialogStep.TryGetValue(stepId, out var step) && step != null)
            {
                return step;
            }
        }

        return null;
    }

    /// <summary>
    /// Looks a line up by its all-digits id: the last four digits are the line number, the digits before them the
    /// dialog number (leading zeros vanish), so "120003" finds "r12_s3". Ids that are not digits are a format error.
    /// </summary>
    public DialogStep? FindDialogStepByIdWithOnlyNumbers(string numericStepId)
    {
        ArgumentNullException.ThrowIfNull(numericStepId);
        if (numericStepId.Length < 5)
        {
            throw new FormatException($"The dialog step id \"{numericStepId}\" needs a dialog number and four line digits");
        }

        var split = numericStepId.Length - 4;
        var dialogNumber = int.Parse(numericStepId.AsSpan(0, split), NumberStyles.None, CultureInfo.InvariantCulture);
        var lineNumber = int.Parse(numericStepId.AsSpan(split), NumberStyles.None, CultureInfo.InvariantCulture);
        return FindDialogStep(string.Format(CultureInfo.InvariantCulture, "r{0}_s{1}", dialogNumber, lineNumber));
    }
}

/// <summary>The lines of one dialog.</summary>
[GameDataRecord]
public sealed class Dialog
{
    /// <summary>The dialog's lines by step id.</summary>
    [JsonPropertyName("dialogStep")]
    public Dictionary<string, DialogStep>? DialogStep { get; set; }

    /// <summary>Dialog number.</summary>
    [JsonPropertyName("dialogID")]
    public long DialogId { get; set; }
}

/// <summary>One spoken line with the portraits shown beside it.</summary>
[GameDataRecord]
public sealed class DialogStep
{
    /// <summary>The line, already in the file's language.</summary>
    [JsonPropertyName("text")]
    public string? Text { get; set; }

    /// <summary>Character on the left.</summary>
    [JsonPropertyName("char_L")]
    public int LeftCharacterId { get; set; }

    /// <summary>Head picture of the left character.</summary>
    [JsonPropertyName("char_L_head")]
    public int LeftCharacterHead { get; set; }

    /// <summary>Body picture of the left character.</summary>
    [JsonPropertyName("char_L_body")]
    public int LeftCharacterBody { get; set; }

    /// <summary>Head animation of the left character.</summary>
    [JsonPropertyName("char_L_headAnim")]
    public string? LeftCharacterAnim { get; set; }

    /// <summary>Character on the right.</summary>
    [JsonPropertyName("char_R")]
    public int RightCharacterId { get; set; }

    /// <summary>Head picture of the right character.</summary>
    [JsonPropertyName("char_R_head")]
    public int RightCharacterHead { get; set; }

    /// <summary>Body picture of the right character.</summary>
    [JsonPropertyName("char_R_body")]
    public int RightCharacterBody { get; set; }

    /// <summary>Head animation of the right character.</summary>
    [JsonPropertyName("char_R_headAnim")]
    public string? RightCharacterAnim { get; set; }
}
