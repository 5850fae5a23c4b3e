using System.Collections;
using Velmor.Match3;

namespace Velmor.API;

/// <summary>The match-3 files of the store: the level catalogue and the level files' checksum list.</summary>
public sealed partial class APIEntities
{
    /// <summary>The level catalogue of "match3Levels.json"; absent until loaded.</summary>
    public Match3LevelData[]? Match3LevelDatas { get; set; }

    /// <summary>The level files' checksum list of "match3ResourceLoader.json"; absent until loaded.</summary>
    public Match3ResourceLoader[]? Match3ResourcesLoader { get; set; }

    /// <summary>The extra-moves bonus of each purchase, "match3ExtraMovesBonus.json"; absent until loaded.</summary>
    public Kestrava.Game.Common.Match3ExtraMovesBonus? Match3ExtraMovesBonus { get; set; }

    partial void RegisterMatch3Loads() => SetAreaLoad(LocalApi.MATCH3_EXTRA_MOVES_BONUS, () =>
        EntityFileLoad.Create(LocalApi.MATCH3_EXTRA_MOVES_BONUS, GetJSON, static text => string.IsNullOrWhiteSpace(text) ? null : Kestrava.Game.Common.Match3ExtraMovesBonus.FromJson(text), r => Match3ExtraMovesBonus = r));

    /// <summary>"match3Levels.json" in its checksummed form; a missing file leaves no catalogue.</summary>
    public IEnumerator LoadMatch3LevelDatas() =>
        LoadJSON(GetJSON, LocalApi.MATCH3_LEVELS, static text => string.IsNullOrWhiteSpace(text) ? null : Match3LevelData.FromJson(text), levels => Match3LevelDatas = levels);

    /// <summary>"match3ResourceLoader.json" as plain text; a missing file leaves no list.</summary>
    public IEnumerator LoadM3ResourceFile() =>
        LoadJSON(ReadJSONFile, LocalApi.MATCH3_RESOURCE_LOADER, static text => string.IsNullOrWhiteSpace(text) ? null : Match3ResourceLoader.FromJson(text), list => Match3ResourcesLoader = list);
}
