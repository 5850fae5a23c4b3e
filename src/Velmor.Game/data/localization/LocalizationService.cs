using System.Collections;
using System.Globalization;
using System.Text.Json;
using Velmor.SDK;

namespace Velmor.API.Localization;

/// <summary>
/// Where the player's language choice is kept. The save implements it; until it is ready (or when nobody has
/// set one) the service uses the device language.
/// </summary>
public interface ILanguageChoiceStore
{
    /// <summary>True once the profile is initialized and holds save data.</summary>
    bool IsAvailable { get; }

    /// <summary>The save's chosen language; <see cref="LanguageCode.none"/> in a new save.</summary>
    LanguageCode SelectedLanguage { get; set; }
}

/// <summary>
/// The process-wide localization service: loads the localization table, knows the current language (the save's
/// choice, else the device's) and turns text ids into texts with an English fallback. Main thread only.
/// </summary>
public sealed class LocalizationService
{
    public const string KEY_NOT_FOUND = "Key [{0}] not found";

    private static readonly CustomLogger log = new(false, "Localization", new Velmor.Engine.Color(0.3f, 0.7f, 1f, 1f));
    private static LocalizationService? instance;

    private bool initialized;
    private LanguageCode _deviceLanguage = LanguageCode.none;

    /// <summary>Where the language choice is kept (the save, see <see cref="GameServices.LanguageChoice"/>).</summary>
    public static ILanguageChoiceStore? LanguageChoice => GameServices.Current.LanguageChoice;

    private static APIEntities? Store() => GameServices.Current.LocalizationStore();

    public static LocalizationService Instance => instance ??= new LocalizationService();

    /// <summary>
    /// The unit word of a countdown key from the loaded table; empty before the table is loaded or when the key
    /// is missing (the caller keeps the English unit then).
    /// </summary>
    public static string? LocalizeTimeUnit(string key) => TextOrNone(key);

    /// <summary>
    /// A screen's own wording by text id: the id's text in the current language once the table is loaded and holds
    /// it, else <paramref name="fallback"/> (the English wording the screen is built with).
    /// </summary>
    public static string Caption(string id, string fallback) => TextOrNone(id) ?? fallback;

    // The key's text in the current language, or none before the table is loaded or when it lacks the key.
    private static string? TextOrNone(string key)
        => instance is { IsReady: true } service && service.InternalLocalizeString(key, false) is var text && text != key ? text : null;

    /// <summary><see cref="Caption"/> in bold.</summary>
    public static string BoldCaption(string id, string fallback) => "<b>" + Caption(id, fallback) + "</b>";

    public bool IsReady => initialized;

    /// <summary>The table in use, or none before the first load.</summary>
    public Dictionary<string, LanguageEntry>? Table => Store()?.LocalizationFile;

    /// <summary>The device language as a game language: its code lower-cased, else English. Worked out once.</summary>
    public static LanguageCode DeviceLanguage() => Instance.GetDefaultLanguage();

    /// <summary>Clears the ready flag and drops the instance, so the next use builds a new one (game restart).</summary>
    public static void DestroyOnRestarGame()
    {
        if (instance != null)
        {
            instance.initialized = false;
        }

        instance = null;
    }

    /// <summary>Loads the table the first time it runs; at once when already initialized.</summary>
    public IEnumerator Init()
    {
        if (initialized)
        {
            yield break;
        }

        var load = LoadLocalizationFile();
        while (load.MoveNext())
        {
            yield return load.Current;
        }

        initialized = true;

    }

    /// <summary>
    /// Fills the table from the downloaded copy when it parses, else from the packaged copy. A downloaded copy
    /// that fails to parse is deleted so the downloads fetch it again; a packaged copy that fails gives an empty table.
    /// </summary>
    public IEnumerator LoadLocalizationFile()
    {
        var store = Store();
        var language = GetCurrentLanguage();
        var dataPath = string.IsNullOrEmpty(store?.PersistentDataPath) ? LocalApi.PersistentDataPath : store.PersistentDataPath;
        var downloaded = Path.Combine(dataPath, "JSON", LocalApi.LOCALIZATION);
        if (File.Exists(downloaded))
        {
            string text;
            try
            {
                text = File.ReadAllText(downloaded);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Logger.LogError("Error while reading downloaded localization json: [" + ex.Message + "]. Redownloading", log);
                TryDelete(downloaded);
                text = string.Empty;
            }

            if (text.Length > 0)
            {
                try
                {
                    var table = LocalizationFile.FromJson(text, language);
                    if (store != null)
                    {
                        store.LocalizationFile = table;
                    }

                    yield break;
                }
                catch (Exception ex) when (IsUnreadable(ex))
                {
                    // Whatever makes the downloaded copy unreadable, the start goes on with the packaged table.
                    Logger.LogError("Error while parsing downloaded localization json: [" + ex.Message + "]. Redownloading", log);
                    TryDelete(downloaded);
                }
            }
        }

        var packaged = string.Empty;
        var read = APIEntities.ReadPackagedFile(GameServices.Current.PackagedDataPath(), LocalApi.LOCALIZATION, text => packaged = text);
        while (read.MoveNext())
        {
            yield return read.Current;
        }

        if (string.IsNullOrEmpty(packaged))
        {
            yield break;
        }

        try
        {
            var table = LocalizationFile.FromJson(packaged, language);
            if (store != null)
            {
                store.LocalizationFile = table;
            }
        }
        catch (Exception ex) when (IsUnreadable(ex))
        {
            Logger.LogError("Error while parsing local localization json: [" + ex.Message + "]. Using no locs", log);
            if (store != null)
            {
                store.LocalizationFile = new Dictionary<string, LanguageEntry>(StringComparer.Ordinal);
            }
        }
    }

    /// <summary>The save's language; the default language while there is no save or no choice (then written into it).</summary>
    public LanguageCode GetCurrentLanguage()
    {
        var choice = LanguageChoice;
        if (choice == null || !choice.IsAvailable)
        {
            return GetDefaultLanguage();
        }

        var selected = choice.SelectedLanguage;
        if (selected == LanguageCode.none || !Enum.IsDefined(selected))
        {
            selected = GetDefaultLanguage();
            choice.SelectedLanguage = selected;
        }

        return selected;
    }

    /// <summary>The device language when it is one of the game's, else English.</summary>
    public LanguageCode GetDefaultLanguage()
    {
        if (_deviceLanguage == LanguageCode.none)
        {
            string code;
            try
            {
                code = GameServices.Current.DeviceLanguageCode() ?? string.Empty;
            }
            catch (Exception ex)
            {
                Logger.LogException(ex);
                code = string.Empty;
            }

            _deviceLanguage = Enum.TryParse<LanguageCode>(code.ToLowerInvariant(), ignoreCase: false, out var parsed)
                && parsed != LanguageCode.none && Enum.IsDefined(parsed) && !int.TryParse(code, out _)
                ? parsed
                : LanguageCode.en;
        }

        return _deviceLanguage;
    }

    /// <summary>Stores the choice in the save; whoever saves the profile next writes it.</summary>
    public void SetCurrentLanguage(LanguageCode lang) => SaveLanguage(lang);

    public string GetCurrentLanguageStr() => GetLanguageInStr(GetCurrentLanguage());

    /// <summary>A language's text form: its name with underscores as hyphens ("en", "es", ...).</summary>
    public static string GetLanguageInStr(LanguageCode langCode) => langCode.ToString().Replace('_', '-');

    /// <summary>The text forms of every language but none, in value order.</summary>
    public static List<string> GetAllLanguagesStr() =>
        [.. Enum.GetValues<LanguageCode>().Where(code => code != LanguageCode.none).OrderBy(code => (int)code).Select(GetLanguageInStr)];

    public string LocalizeString(string id) => InternalLocalizeString(id, true);

    /// <summary>
    /// The id's text in the current language, else in English; when neither exists, the marker text
    /// "Key [id] not found" (with <paramref name="returnKeyNotFound"/>) or the id itself.
    /// </summary>
    public string InternalLocalizeString(string id, bool returnKeyNotFound)
    {
        var text = string.Empty;
        var table = Table;
        if (id != null && table != null && table.TryGetValue(id, out var entry) && entry != null)
        {
            var language = GetCurrentLanguage();
            text = entry.GetLang(language) ?? string.Empty;
            if (text.Length == 0 && language != LanguageCode.en)
            {
                text = entry.En ?? string.Empty;
            }
        }

        if (text.Length == 0)
        {
            return returnKeyNotFound ? string.Format(CultureInfo.InvariantCulture, KEY_NOT_FOUND, id) : id ?? string.Empty;
        }

        return text;
    }

    /// <summary>The id's text with every occurrence of the placeholder text replaced by the value's text.</summary>
    public string LocalizeFormattedString<T>(string id, T valueToReplace, string format)
    {
        var text = LocalizeString(id);
        if (string.IsNullOrEmpty(format))
        {
            return text;
        }

        var value = valueToReplace is IFormattable formattable
            ? formattable.ToString(null, CultureInfo.InvariantCulture)
            : valueToReplace?.ToString() ?? string.Empty;
        return text.Replace(format, value, StringComparison.Ordinal);
    }

    /// <summary>
    /// Replaces every text of the object and of all its children, active or not, by its translation, taking the
    /// text as a text id: interface labels first, then world texts, then input fields. A text that is no id stays
    /// as it was.
    /// </summary>
    public void LocalizeSceneObject(Velmor.Engine.GameObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        foreach (var label in sceneObject.GetComponentsInChildren<Velmor.Engine.UI.Label>(includeInactive: true))
        {
            label.Text = InternalLocalizeString(label.Text, false);
        }

        foreach (var text in sceneObject.GetComponentsInChildren<Velmor.Engine.TextRenderer>(includeInactive: true))
        {
            text.Text = InternalLocalizeString(text.Text, false);
        }

        foreach (var field in sceneObject.GetComponentsInChildren<Velmor.Engine.UI.InputField>(includeInactive: true))
        {
            field.Text = InternalLocalizeString(field.Text, false);
        }
    }

    private static void SaveLanguage(LanguageCode lang)
    {
        var choice = LanguageChoice;
        if (choice == null || !choice.IsAvailable)
        {
            Logger.LogWarning("The language can't be saved before the profile is loaded", log);
            return;
        }

        choice.SelectedLanguage = lang;
    }

    /// <summary>The failures a damaged table text can cause in the reader.</summary>
    private static bool IsUnreadable(Exception ex) =>
        ex is JsonException or InvalidOperationException or NotSupportedException or ArgumentException or FormatException or OverflowException;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("The broken localization file could not be deleted: " + ex.Message, log);
        }
    }
}
