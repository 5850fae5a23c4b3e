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

    [JsonPropertyName("en")]
    public string En { get; set; } = DEFAULT;

    [JsonPropertyName("es")]
    public string Es { get; set; } = DEFAULT;

    [JsonPropertyName("fr")]
    public string Fr { get; set; } = DEFAULT;

    [JsonPropertyName("de")]
    public string De { get; set; } = DEFAULT;

    [JsonPropertyName("it")]
    public string It { get; set; } = DEFAULT;

    [JsonPropertyName("pt")]
    public string Pt { get; set; } = DEFAULT;

    [JsonPropertyName("ru")]
    public string Ru { get; set; } = DEFAULT;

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
