using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velmor.Engine;

/// <summary>
/// Device-local settings and flags by key: ints, floats and strings. Values live in memory and go to one file,
/// "preferences.json" in the persistent data folder, on <see cref="Save"/>, when the game is paused and when the
/// engine shuts down. The file is written to a temporary file first and then renamed over the old one, so a
/// crash leaves either the old or the new file whole. A file that does not parse is damaged: it is logged and moved
/// aside (renamed with a ".damaged-" suffix), never overwritten. A file that exists but cannot be read (permissions,
/// a busy file, an I/O error) is not damaged: it is left where it is, reported to <see cref="DataFolder"/>, and no
/// save of this run writes over it. A key holds one type: reading it as another type gives
/// the default.
/// </summary>
public static class Preferences
{
    public const string FILE_NAME = "preferences.json";
    public const string TEMP_SUFFIX = ".tmp";
    public const string DAMAGED_SUFFIX = ".damaged-";

    private static readonly object gate = new();
    private static Dictionary<string, object>? values;
    private static bool dirty;
    private static string? loadedFrom;
    private static bool damagedFileInPlace;
    private static bool unreadable;
    private static string? setAsideTo;

    /// <summary>Test hook: runs after the temporary file is written and before the rename (throw to simulate a crash).</summary>
    internal static Action<string>? BeforeRename { get; set; }

    /// <summary>True when the file exists but could not be read in this run: it is never written over then.</summary>
    public static bool Unreadable
    {
        get
        {
            lock (gate)
            {
                _ = Values();
                return unreadable;
            }
        }
    }

    /// <summary>Where this run moved a damaged preferences file (it held the save), or null when it moved none.</summary>
    public static string? SetAsideTo
    {
        get
        {
            lock (gate)
            {
                _ = Values();
                return setAsideTo;
            }
        }
    }

    /// <summary>The file the preferences are kept in.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FILE_NAME);

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return Values().TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, value);

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            return Values().TryGetValue(key, out var v) && v is float f ? f : defaultValue;
        }
    }

    public static void SetFloat(string key, float value) => Set(key, value);

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return Values().TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        }
    }

    public static void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public static bool HasKey(string key)
    {
        lock (gate)
        {
            return Values().ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (gate)
        {
            if (Values().Remove(key))
            {
                dirty = true;
            }
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            var current = Values();
            if (current.Count > 0)
            {
                current.Clear();
                dirty = true;
            }
        }
    }

    /// <summary>Writes the values to the file if anything changed; false (and a logged error) when writing failed.</summary>
    public static bool Save()
    {
        lock (gate)
        {
            if (values == null || !dirty)
            {
                return true;
            }

            var path = loadedFrom ?? FilePath;
            if (unreadable)
            {
                PlatformLog.Error($"Preferences were not saved: '{path}' could not be read in this run and is not written over");
                return false;
            }

            if (damagedFileInPlace && File.Exists(path))
            {
                PlatformLog.Error($"Preferences were not saved: the damaged file '{path}' could not be set aside and is not overwritten");
                return false;
            }

            try
            {
                var bytes = Serialize(values);
                AtomicFile.Write(path, path + TEMP_SUFFIX, stream => stream.Write(bytes.Span), beforeRename: BeforeRename);
                dirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Error($"Preferences could not be saved to '{path}': {ex.Message}");
                return false;
            }
        }
    }

    internal static void Reset()
    {
        lock (gate)
        {
            values = null;
            dirty = false;
            loadedFrom = null;
            damagedFileInPlace = false;
            unreadable = false;
            setAsideTo = null;
            BeforeRename = null;
        }
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var current = Values();
            if (current.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }

            current[key] = value;
            dirty = true;
        }
    }

    private static Dictionary<string, object> Values()
    {
        if (values != null)
        {
            return values;
        }

        var path = FilePath;
        loadedFrom = path;
        values = Load(path);
        return values;
    }

    private static Dictionary<string, object> Load(string path)
    {
        var temp = path + TEMP_SUFFIX;
        if (File.Exists(path))
        {
            byte[] bytes;
            try
            {
                bytes = DataFolder.Files.ReadAllBytes(path);
            }
            catch (Exception ex) when (IsReadFault(ex))
            {
                // Not damaged, only out of reach (permissions, a busy file, an I/O error): the file and any unfinished
                // save beside it stay exactly as they are, and nothing is written over them in this run.
                DataFolder.Report(new DataFolderProblem(DataFolderFault.Unreadable, Path.GetDirectoryName(path)!, path, ex.Message));
                unreadable = true;
                return new Dictionary<string, object>(StringComparer.Ordinal);
            }

            Dictionary<string, object>? parsed = null;
            string? problem = null;
            try
            {
                parsed = Parse(bytes);
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
            {
                problem = ex.Message;
            }

            if (parsed != null)
            {
                DiscardTemp(temp);
                return parsed;
            }

            PlatformLog.Error($"Preferences file '{path}' is damaged ({problem}); it is kept aside and the game starts with defaults");
            SetAside(path);
        }

        if (File.Exists(temp))
        {
            // A save that was cut short after writing its temporary file but before the rename.
            byte[] bytes;
            try
            {
                bytes = DataFolder.Files.ReadAllBytes(temp);
            }
            catch (Exception ex) when (IsReadFault(ex))
            {
                DataFolder.Report(new DataFolderProblem(DataFolderFault.Unreadable, Path.GetDirectoryName(path)!, temp, ex.Message));
                unreadable = true;
                return new Dictionary<string, object>(StringComparer.Ordinal);
            }

            try
            {
                var recovered = Parse(bytes);
                PlatformLog.Warning($"Preferences were recovered from an unfinished save '{temp}'");
                File.Move(temp, path, overwrite: false);
                return recovered;
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                PlatformLog.Warning($"An unfinished preferences save '{temp}' was unreadable and is discarded: {ex.Message}");
                DiscardTemp(temp);
            }
        }

        return new Dictionary<string, object>(StringComparer.Ordinal);
    }

    /// <summary>A file that exists but cannot be read now; a file gone between the check and the read is simply absent.</summary>
    private static bool IsReadFault(Exception ex) =>
        ex is UnauthorizedAccessException || (ex is IOException && ex is not FileNotFoundException and not DirectoryNotFoundException);

    private static void DiscardTemp(string temp)
    {
        try
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"The unfinished preferences save '{temp}' could not be removed: {ex.Message}");
        }
    }

    private static void SetAside(string path)
    {
        var stamp = Time.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + DAMAGED_SUFFIX + stamp;
        for (var n = 1; File.Exists(target); n++)
        {
            target = path + DAMAGED_SUFFIX + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(path, target);
            setAsideTo = target;
            PlatformLog.Warning($"The damaged preferences file was moved to '{target}'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep it where it is, and keep saves from writing over it.
            damagedFileInPlace = true;
            PlatformLog.Error($"The damaged preferences file '{path}' could not be moved aside: {ex.Message}");
        }
    }

    // The file is read only by this store, never shown in a page: quotes inside values (saves are JSON texts)
    // are written as \" rather than \u0022, and there is no indentation, so a large value costs about its own size.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly ArrayBufferWriter<byte> writeBuffer = new(64 * 1024);

    private static ReadOnlyMemory<byte> Serialize(Dictionary<string, object> source)
    {
        writeBuffer.ResetWrittenCount();
        var keys = new string[source.Count];
        source.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        using (var writer = new Utf8JsonWriter(writeBuffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", 1);
            writer.WriteStartObject("values");
            foreach (var key in keys)
            {
                var value = source[key];
                writer.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        writer.WriteNumber("int", i);
                        break;
                    case float f when float.IsFinite(f):
                        writer.WriteNumber("float", f);
                        break;
                    case float f:
                        writer.WriteString("float", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        writer.WriteString("string", s);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return writeBuffer.WrittenMemory;
    }

    private static Dictionary<string, object> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("no \"values\" object");
        }

        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"entry '{entry.Name}' is not an object");
            }

            if (entry.Value.TryGetProperty("int", out var i))
            {
                result[entry.Name] = i.GetInt32();
            }
            else if (entry.Value.TryGetProperty("float", out var f))
            {
                result[entry.Name] = f.ValueKind == JsonValueKind.String
                    ? float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : f.GetSingle();
            }
            else if (entry.Value.TryGetProperty("string", out var s))
            {
                result[entry.Name] = s.GetString() ?? string.Empty;
            }
            else
            {
                throw new FormatException($"entry '{entry.Name}' has no value");
            }
        }

        return result;
    }
}
