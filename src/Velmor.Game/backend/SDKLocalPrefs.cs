using System.Text.Json;

namespace Velmor.SDK;

/// <summary>
/// The SDK's own key/value store, the file "SDK.localprefs" in the persistent data folder: the session cookie
/// ("connect.sid"), the device identifiers (lower-cased <see cref="DeviceIdentifier"/> names) and per-file dates.
/// The file holds secrets, so it is readable and writable by its user only (mode 600 on Unix), written whole to a
/// temporary file of that mode and moved over the old one. A damaged file is logged and kept aside, never reused
/// or written over; a file that cannot be read (permissions, a busy file, an I/O error) is not damaged: it stays
/// where it is, the data folder's fault is reported, and the store writes nothing in this run.
/// One lock guards every access.
/// </summary>
public sealed class SDKLocalPrefs
{
    public const string FILE_NAME = "SDK.localprefs";
    public const string COOKIE_KEY = "connect.sid";
    public const string FILE_DATE_PREFIX = "filedate_";

    private const UnixFileMode USER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly object currentGate = new();
    private static SDKLocalPrefs? current;

    private readonly object gate = new();
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    private SDKLocalPrefs(string folder)
    {
        FilePath = Path.Combine(folder, FILE_NAME);
        Load();
    }

    /// <summary>The store the SDK uses; opened over the persistent data folder when first asked for.</summary>
    public static SDKLocalPrefs Current
    {
        get
        {
            lock (currentGate)
            {
                return current ??= new SDKLocalPrefs(GameServices.Current.PersistentDataPath());
            }
        }
    }

    public string FilePath { get; }

    /// <summary>Opens the store of a folder and makes it the current one.</summary>
    public static SDKLocalPrefs Open(string folder)
    {
        var store = new SDKLocalPrefs(folder);
        lock (currentGate)
        {
            current = store;
        }

        return store;
    }

    /// <summary>Forgets the current store so the next use opens the file again.</summary>
    public static void Close()
    {
        lock (currentGate)
        {
            current = null;
        }
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var value) ? value : fallback;
        }
    }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void SetString(string key, string value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            values[key] = value;
            Write();
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key))
            {
                Write();
            }
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Write();
        }
    }

    /// <summary>The session cookie, empty when there is none.</summary>
    public string Cookie
    {
        get => GetString(COOKIE_KEY);
        set => SetString(COOKIE_KEY, value ?? string.Empty);
    }

    public string GetIdentifier(DeviceIdentifier identifier) => GetString(DeviceIdentity.KeyOf(identifier));

    public void SetIdentifier(DeviceIdentifier identifier, string value) => SetString(DeviceIdentity.KeyOf(identifier), value ?? string.Empty);

    /// <summary>The stored date of a downloaded file, 0 when unknown.</summary>
    public long GetFileDate(string fileName) =>
        long.TryParse(GetString(FILE_DATE_PREFIX + fileName), out var date) ? date : 0;

    public void SetFileDate(string fileName, long date) => SetString(FILE_DATE_PREFIX + fileName, date.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>True when the file exists but could not be read: the store is empty and nothing is written over the file.</summary>
    public bool Unreadable { get; private set; }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            RestrictToUser(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning($"{FILE_NAME} could not be made readable by its user only: {ex.Message}");
        }

        string text;
        try
        {
            text = System.Text.Encoding.UTF8.GetString(Velmor.Engine.DataFolder.Files.ReadAllBytes(FilePath));
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException || (ex is IOException && ex is not FileNotFoundException and not DirectoryNotFoundException))
        {
            // The account's ids are in there: a file out of reach is left exactly as it is, and this run neither
            // writes a new one over it nor signs in as somebody else.
            Unreadable = true;
            Velmor.Engine.DataFolder.Report(new Velmor.Engine.DataFolderProblem(Velmor.Engine.DataFolderFault.Unreadable, Path.GetDirectoryName(FilePath)!, FilePath, ex.Message));
            return;
        }
        catch (IOException)
        {
            return;
        }

        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(text.TrimStart('\uFEFF'));
            if (parsed == null)
            {
                throw new JsonException("empty document");
            }

            foreach (var pair in parsed)
            {
                values[pair.Key] = pair.Value ?? string.Empty;
            }
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            var aside = FreeAsideName();
            Logger.LogError($"{FILE_NAME} could not be read ({ex.GetType().Name}); it is kept as {Path.GetFileName(aside)} and the SDK starts with an empty store");
            try
            {
                File.Move(FilePath, aside, false);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Logger.LogError($"{FILE_NAME} could not be set aside: {moveError.Message}");
            }

            values.Clear();
        }
    }

    // ".damaged", or ".damaged-2", "-3"... when an earlier damaged copy is still there: none is written over.
    private string FreeAsideName()
    {
        var aside = FilePath + ".damaged";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = FilePath + ".damaged-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return aside;
    }

    private void Write()
    {
        if (Unreadable)
        {
            Logger.LogError($"{FILE_NAME} is not written: it could not be read in this run and is left as it is");
            return;
        }

        try
        {
            Velmor.Engine.AtomicFile.Write(FilePath, FilePath + ".tmp", stream => JsonSerializer.Serialize(stream, values), USER_ONLY, RestrictToUser);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogError($"{FILE_NAME} could not be written: {ex.Message}");
        }
    }

    private static void RestrictToUser(string path)
    {
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~USER_ONLY) != 0)
        {
            File.SetUnixFileMode(path, USER_ONLY);
        }
    }
}
