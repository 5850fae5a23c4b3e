using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.ScriptedExplanation.Match3;

namespace Velmor.ScriptedExplanation;

// The match-3 level tutorials' part of the tutorial configuration: the file's "Match3Tutorial" object.
public sealed partial class TutorialData
{
    /// <summary>The level tutorials; none when the file has no "Match3Tutorial" object.</summary>
    [JsonConverter(typeof(Match3TutorialJsonConverter))]
    public Match3Tutorial? Match3Tutorial { get; set; }

    partial void InitMatch3Tutorials() => Match3Tutorial?.Init();

    partial void ReleaseMatch3Tutorials() => Match3Tutorial?.Release();
}

/// <summary>Reads the "Match3Tutorial" object with the level tutorials' own tolerant reader (a bad key is logged, not fatal).</summary>
public sealed class Match3TutorialJsonConverter : JsonConverter<Match3Tutorial?>
{
    public override Match3Tutorial? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        return Match3Tutorial.FromJson(document.RootElement);
    }

    public override void Write(Utf8JsonWriter writer, Match3Tutorial? value, JsonSerializerOptions options) =>
        throw new NotSupportedException("The level tutorials are only read");
}
