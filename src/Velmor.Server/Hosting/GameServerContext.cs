namespace Velmor.Server;

/// <summary>
/// What every endpoint group may read about the running server: its resolved folders and its clock. Registered
/// as a singleton; endpoints take it as a parameter.
/// </summary>
public sealed class GameServerContext
{
    public GameServerContext(GameServerOptions options, string? contentFolder, string servedFolder, string dataFolder)
    {
        Options = options;
        ContentFolder = contentFolder;
        ServedFolder = servedFolder;
        DataFolder = dataFolder;
    }

    public GameServerOptions Options { get; }

    /// <summary>The game's content folder, or null when none was found.</summary>
    public string? ContentFolder { get; }

    /// <summary>The folder served as static files (it may not exist: then nothing is served).</summary>
    public string ServedFolder { get; }

    /// <summary>The server's own state folder; it exists once the server has started.</summary>
    public string DataFolder { get; }

    public TimeProvider Clock => Options.Clock;

    /// <summary>
    /// Ends once the served form has been written from the content sources at the start (at once when there is
    /// nothing to build). It never fails: a build that breaks is logged and the folder is served as it stands.
    /// </summary>
    public Task ServedFormBuilt { get; internal set; } = Task.CompletedTask;

    /// <summary>The folder's full path for a subfolder of the data folder, created when missing.</summary>
    public string DataSubfolder(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)
            || name.IndexOfAny([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]) >= 0)
        {
            throw new ArgumentException($"'{name}' is not a plain folder name", nameof(name));
        }

        var path = Path.Combine(DataFolder, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The content folder by the game's one rule (VELMOR_CONTENT, else the nearest "content" folder), or null.</summary>
    public static string? FindContentFolder()
    {
        var found = Velmor.Engine.Application.FindContentFolder(null, null, out var error);
        if (error != null)
        {
            throw new DirectoryNotFoundException(error);
        }

        return found;
    }

    /// <summary>The default state folder: per user, beside the game's own data.</summary>
    public static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.GetTempPath();
        }

        return Path.Combine(root, "Velmor", "server");
    }
}
