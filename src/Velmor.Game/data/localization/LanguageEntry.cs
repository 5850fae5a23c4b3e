using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Localization;

/// <summary>The game's languages; the numbers are stored in saves.</summary>
public enum LanguageCode
{
    none = -1,
    en = 0,
    es = 1,
    it = 2,
    fr = 3,
    de = 4,
    pt = 5,
    ru = 6,
}

/// <summary>One text in every language of the game. Server records carry their localized texts in this form.</summary>
[GameDataRecord]
public class LanguageEntry
{
    public const string DEFAULT = "";

    // A null text in the file reads as the empty text, so every reader can take a text without a null check.
    private string _en = DEFAULT;
    private string _es = DEFAULT;
    private string _fr = DEFAULT;
    private string _de = DEFAULT;
    private string _it = DEFAULT;
    private string _pt = DEFAULT;
    private string _ru = DEFAULT;

    [JsonPropertyName("en")]
    public string En { get => _en; set => _en = value ?? DEFAULT; }

    [JsonPropertyName("es")]
    public string Es { get => _es; set => _es = value ?? DEFAULT; }

    [JsonPropertyName("fr")]
    public string Fr { get => _fr; set => _fr = value ?? DEFAULT; }

    [JsonPropertyName("de")]
    public string De { get => _de; set => _de = value ?? DEFAULT; }

    [JsonPropertyName("it")]
    public string It { get => _it; set => _it = value ?? DEFAULT; }

    [JsonPropertyName("pt")]
    public string Pt { get => _pt; set => _pt = value ?? DEFAULT; }

    [JsonPropertyName("ru")]
    public string Ru { get => _ru; set => _ru = value ?? DEFAULT; }

    /// <summary>
    /// The text in the current language once the localization service is ready, before that in the device
    /// language. No English fallback: an empty text stays empty.
    /// </summary>
    [JsonIgnore]
    public string Text
    {
        get
        {
            var service = LocalizationService.Instance;
            var language = service.IsReady ? service.GetCurrentLanguage() : LocalizationService.DeviceLanguage();
            return GetLang(language);
        }
    }

    /// <summary>The text in the current language; the English text when that is empty; empty without an entry.</summary>
    public static string TextOrEnglish(LanguageEntry? entry)
    {
        if (entry == null)
        {
            return string.Empty;
        }

        var text = entry.Text;
        return string.IsNullOrEmpty(text) ? entry.En ?? string.Empty : text;
    }

    /// <summary>The entry's text for a language; any value outside en to ru raises an out-of-range error.</summary>
    public string GetLang(LanguageCode code) => code switch
    {
        LanguageCode.en => En,
        LanguageCode.es => Es,
        LanguageCode.it => It,
        LanguageCode.fr => Fr,
        LanguageCode.de => De,
        LanguageCode.pt => Pt,
        LanguageCode.ru => Ru,
        _ => throw new ArgumentOutOfRangeException(nameof(code), code, null),
    };

    internal void SetLang(LanguageCode code, string text)
    {
        switch (code)
        {
            case LanguageCode.en: En = text; break;
            case LanguageCode.es: Es = text; break;
            case LanguageCode.it: It = text; break;
            case LanguageCode.fr: Fr = text; break;
            case LanguageCode.de: De = text; break;
            case LanguageCode.pt: Pt = text; break;
            case LanguageCode.ru: Ru = text; break;
            default: throw new ArgumentOutOfRangeException(nameof(code), code, null);
        }
    }
}
