/*
 * Locates the sample level files under the content folder and turns their text, or any JSON given
 * by a test, into level records.
 */
using Kestrava.Game.Common;
using Velmor.Core;

namespace Velmor.Tests.Match3;

/// <summary>Finds the repository's sample match-3 content and reads it.</summary>
internal static class SampleLevels
{
    public static string ContentFolder =>
        Velmor.Engine.Application.FindContentFolder(null, null, out _) ?? throw new InvalidOperationException("The content folder was not found");

    public static string LevelsFolder => Path.Combine(ContentFolder, "levels");

    /// <summary>
    /// The file system promises no order, so the paths are sorted by character; that matches the
    /// level numbers only while they are padded to equal width, as level_002 before level_010.
    /// </summary>
    public static IEnumerable<string> LevelFiles() =>
        Directory.GetFiles(LevelsFolder, "level_*.json").OrderBy(path => path, StringComparer.Ordinal);

    public static string Text(string fileName) => File.ReadAllText(Path.Combine(LevelsFolder, fileName));

    public static Level Read(string fileName) => FileUtils.LoadJsonFromString<Level>(new KitJsonSerializer(), Text(fileName), fileName);

    public static Level Parse(string json, string name = "test.json") => FileUtils.LoadJsonFromString<Level>(new KitJsonSerializer(), json, name);
}
