using Kestrava.Game.Common;
using Velmor.API;
using Velmor.Match3;

namespace Velmor.ContentTool;

/// <summary>
/// Serves the match-3 levels of "content/levels": every level file as it stands (after checking that the game
/// reads it), the checksum list "match3ResourceLoader.json" computed here from those files (the zip CRC-32 over
/// each whole stored file), and the catalogue "match3Levels.json" in the checksummed game-data form, after
/// checking that every entry names a level file that exists.
/// </summary>
public sealed class Match3LevelsStep : IContentStep
{
    public const string LEVELS_FOLDER = "levels";
    public const string LEVEL_PATTERN = "level_*.json";

    public string Name => "match-3 levels";

    /// <summary>The checksum list of a set of level files, in the given order.</summary>
    public static Match3ResourceLoader[] ChecksumList(IEnumerable<(string FileName, byte[] Bytes)> levels) =>
        levels.Select(level => new Match3ResourceLoader { FileName = level.FileName, Crc = Crc32.Compute(level.Bytes) }).ToArray();

    public void Run(ContentBuildContext context)
    {
        var folder = Path.Combine(context.ContentFolder, LEVELS_FOLDER);
        if (!Directory.Exists(folder))
        {
            return;
        }

        var levels = new List<(string FileName, byte[] Bytes)>();
        foreach (var file in ContentBuilder.SortedFiles(folder, LEVEL_PATTERN))
        {
            var name = Path.GetFileName(file);
            var bytes = File.ReadAllBytes(file);
            try
            {
                new KitJsonSerializer().Deserialize<Level>(new System.Text.UTF8Encoding(false, true).GetString(bytes), name);
            }
            catch (Exception e) when (e is KitJsonException or System.Text.DecoderFallbackException)
            {
                context.Error($"{LEVELS_FOLDER}/{e.Message}");
                continue;
            }

            context.WriteServed(name, bytes);
            levels.Add((name, bytes));
        }

        context.WriteServed(LocalApi.MATCH3_RESOURCE_LOADER, ContentBuilder.Utf8(Match3ResourceLoader.ToJson(ChecksumList(levels)) + "\n"));

        var cataloguePath = Path.Combine(folder, LocalApi.MATCH3_LEVELS);
        if (!File.Exists(cataloguePath))
        {
            return;
        }

        var catalogue = File.ReadAllBytes(cataloguePath);
        var relative = LEVELS_FOLDER + "/" + LocalApi.MATCH3_LEVELS;
        if (!context.CheckJson(relative, catalogue))
        {
            return;
        }

        try
        {
            var known = levels.Select(level => level.FileName).ToHashSet(StringComparer.Ordinal);
            foreach (var entry in Match3LevelData.FromJson(System.Text.Encoding.UTF8.GetString(catalogue)))
            {
                if (!known.Contains(entry.Match3Level))
                {
                    context.Error($"{relative}: level {entry.Id} names '{entry.Match3Level}', which is not a level file of {LEVELS_FOLDER}/");
                }
            }
        }
        catch (FormatException e)
        {
            context.Error($"{LEVELS_FOLDER}/{e.Message}");
            return;
        }

        context.WriteServed(LocalApi.MATCH3_LEVELS, GameDataFilesStep.ServedForm(LocalApi.MATCH3_LEVELS, catalogue, context.Salt));
    }
}
