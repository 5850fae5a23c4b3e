using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velmor.ContentTool;

/// <summary>
/// The content folder as it ships to players: a copy of every file the game and its server read (the generated
/// served folder left out, it is rebuilt from the copy), with the build settings of the store build. Those carry
/// no tester audience and the environment "STORE", so the copy runs with none of the testers' tools whatever the
/// development settings say.
/// </summary>
public static class ReleasePackage
{
    /// <summary>The environment of the build players get.</summary>
    public const string STORE_ENVIRONMENT = "STORE";

    /// <summary>The file that marks a folder as a release package this tool wrote, so a later run may replace it.</summary>
    public const string OWNER_MARK = ".velmor-release";

    private const string AUDIENCE_SETTING = "QA_AUDIENCE";
    private const string ENVIRONMENT_SETTING = "Environment";
    private const string SERVED_FOLDER = "served";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Writes the package into <paramref name="releaseFolder"/>, which must lie outside the content folder and be
    /// new, empty or a package written before (whose files are then replaced). Answers the errors; none means done.
    /// </summary>
    public static IReadOnlyList<string> Write(string contentFolder, string releaseFolder)
    {
        var content = Path.GetFullPath(contentFolder).TrimEnd(Path.DirectorySeparatorChar);
        var release = Path.GetFullPath(releaseFolder).TrimEnd(Path.DirectorySeparatorChar);
        if (IsInside(release, content) || IsInside(content, release))
        {
            return [$"The release folder '{release}' must lie outside the content folder '{content}'"];
        }

        var settingsFile = Path.Combine(content, "Resources", "BuildSettings.json");
        Dictionary<string, string>? settings;
        try
        {
            settings = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(settingsFile));
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            return [$"The build settings '{settingsFile}' could not be read: {ex.Message}"];
        }

        if (settings == null)
        {
            return [$"The build settings '{settingsFile}' hold no values"];
        }

        var mark = Path.Combine(release, OWNER_MARK);
        if (Directory.Exists(release) && Directory.EnumerateFileSystemEntries(release).Any())
        {
            if (!File.Exists(mark))
            {
                return [$"The release folder '{release}' is not empty and was not written by the content tool: nothing was written"];
            }

            Directory.Delete(release, recursive: true);
        }

        Directory.CreateDirectory(release);
        File.WriteAllText(mark, "A release package written by the content tool; the next release build replaces this folder.\n");
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(content, file);
            var top = relative.Split(Path.DirectorySeparatorChar)[0];
            if (top == SERVED_FOLDER || relative.EndsWith(".tmp", StringComparison.Ordinal))
            {
                continue;
            }

            var target = Path.Combine(release, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        File.WriteAllText(Path.Combine(release, "Resources", "BuildSettings.json"), JsonSerializer.Serialize(StoreSettings(settings), Indented) + "\n");
        return [];
    }

    /// <summary>The development settings as the store build has them: the same values, no audience, the store environment.</summary>
    public static Dictionary<string, string> StoreSettings(IReadOnlyDictionary<string, string> development)
    {
        var store = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in development)
        {
            if (key != AUDIENCE_SETTING)
            {
                store[key] = value;
            }
        }

        store[ENVIRONMENT_SETTING] = STORE_ENVIRONMENT;
        return store;
    }

    private static bool IsInside(string path, string folder) =>
        path == folder || path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
