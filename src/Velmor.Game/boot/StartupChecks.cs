using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>Why the game does not start: the message's title and text (in the player's language) and its log line.</summary>
public sealed record StartupStop(string Title, string Message, string LogLine);

/// <summary>
/// What the boot checks before the backend service starts (so before any server request, any sign-in and any save
/// is touched): the content holds game data, and the data folder is this copy's own, writable and readable (its
/// preferences, which hold the save, and the service's store, which holds the account). A fault stops the start
/// with a message the game waits on; nothing in the data folder is moved, replaced or written after it.
/// </summary>
public static class StartupChecks
{
    /// <summary>The first reason not to start, or null when the game can start.</summary>
    public static StartupStop? Find()
    {
        var title = StartupTexts.Get(StartupTexts.STOP_TITLE, StartupTexts.English[StartupTexts.STOP_TITLE]);

        // A fault found before the boot (the host's lock and write check) holds over anything found later.
        if (DataFolder.Problem is { } early)
        {
            return Stop(title, early);
        }

        if (!HasGameData(out var content))
        {
            var line = $"The content folder '{content}' holds no game data (no Resources, no packaged JSON); give the game's content folder with {Application.CONTENT_OPTION} or {Application.CONTENT_VARIABLE}";
            Logger.LogError(line);
            return new StartupStop(title, StartupTexts.Format(StartupTexts.NO_GAME_DATA, content), line);
        }

        var folder = GameServices.Current.PersistentDataPath();
        if (DataFolder.Check(folder) is { } fault)
        {
            DataFolder.Report(fault);
            return Stop(title, fault);
        }

        // Reading them here reports a file that cannot be read; neither store writes over such a file afterwards.
        _ = Preferences.Unreadable;
        _ = SDKLocalPrefs.Current.Unreadable;
        return DataFolder.Problem is { } unreadable ? Stop(title, unreadable) : null;
    }

    /// <summary>True when the content folder holds the game's resources or its packaged data files.</summary>
    public static bool HasGameData(out string contentFolder)
    {
        contentFolder = Application.ContentPath;
        var packaged = GameServices.Current.PackagedDataPath();
        return Directory.Exists(Application.ResourcesPath)
            || (!string.IsNullOrEmpty(packaged) && (packaged.Contains("://", StringComparison.Ordinal) || Directory.Exists(Path.Combine(packaged, "JSON"))));
    }

    /// <summary>Opens the message of a stop: OK quits.</summary>
    public static StartupNotice ShowStop(StartupStop stop) => StartupNotice.Show(stop.Title, stop.Message, quitOnClose: true);

    private static StartupStop Stop(string title, DataFolderProblem problem)
    {
        var key = problem.Fault switch
        {
            DataFolderFault.Unreadable => StartupTexts.DATA_UNREADABLE,
            DataFolderFault.Unwritable => StartupTexts.DATA_UNWRITABLE,
            _ => StartupTexts.DATA_IN_USE,
        };
        return new StartupStop(title, StartupTexts.Format(key, problem.Folder), problem.LogLine);
    }
}

/// <summary>
/// The notice that the save on this device was damaged: shown when the start ends up in a new game standing in for a
/// save that was found damaged in this run and that the cloud copy did not replace. It names where the damaged copy
/// is kept; the city (and the new game) waits until the player has read it.
/// </summary>
public static class DamagedSaveNotice
{
    /// <summary>Where the damaged save of this run is kept, when the new game stands in for it; else null.</summary>
    public static string? DamagedCopy(Profile? profile) =>
        profile is { IsFallbackNewGame: true } ? profile.DamagedCopyThisRun : null;

    /// <summary>Opens the notice when there is a damaged save to tell of; true when it opened.</summary>
    public static bool ShowIfNeeded(Profile? profile)
    {
        if (DamagedCopy(profile) is not { } where)
        {
            return false;
        }

        Logger.LogError($"The save on this device was damaged and the cloud copy did not replace it; a new game starts, and the damaged copy is kept in '{where}'");
        StartupNotice.Show(
            StartupTexts.Get(StartupTexts.SAVE_DAMAGED_TITLE, StartupTexts.English[StartupTexts.SAVE_DAMAGED_TITLE]),
            StartupTexts.Format(StartupTexts.SAVE_DAMAGED, where),
            quitOnClose: false);
        return true;
    }
}
