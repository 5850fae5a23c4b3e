using System.Globalization;
using Velmor.Engine;

namespace Velmor.Assets;

/// <summary>
/// Which texture formats and scales this device asks the server for, for skeletal-animation textures and for element
/// textures, with the QA overrides kept in the preferences "preferred_spine_texture_format",
/// "preferred_spine_texture_scale", "preferred_element_texture_format" and "preferred_element_texture_scale". This
/// desktop decodes only PNG, so "png" is the preferred format of both; an override names another format, or
/// "none" to show no textures of that kind at all (a QA check of the fallbacks).
/// </summary>
public static class DeviceStatsUtils
{
    public const string PREFERRED_SPINE_TEXTURE_FORMAT = "preferred_spine_texture_format";
    public const string PREFERRED_SPINE_TEXTURE_SCALE = "preferred_spine_texture_scale";
    public const string PREFERRED_ELEMENT_TEXTURE_FORMAT = "preferred_element_texture_format";
    public const string PREFERRED_ELEMENT_TEXTURE_SCALE = "preferred_element_texture_scale";

    public const string PNG = "png";

    /// <summary>The override that shows no textures of a kind.</summary>
    public const string NO_TEXTURES = "none";

    /// <summary>The formats the servers list, best first for the devices that decode them.</summary>
    public static readonly IReadOnlyList<string> KnownFormats = ["astc_8x8", "astc_6x6", "pvrtc1_4", "etc2_rgb4a1", PNG];

    /// <summary>The device's element texture formats, best first (only the first is read).</summary>
    public static IReadOnlyList<string> GetPreferredElementTextureFormats() => [GetOverriddenElementTextureFormatOrReturn(PNG)];

    /// <summary>The device's skeletal-animation texture formats, best first (only the first is read).</summary>
    public static IReadOnlyList<string> GetPreferredSpineTextureFormats() => [GetOverriddenSpineTextureFormatOrReturn(PNG)];

    /// <summary>The scale of PNG element textures: 1, or the QA override.</summary>
    public static float GetPreferredElementTextureScaleForPNG() => GetOverriddenElementTextureScaleOrReturn(1f);

    /// <summary>The scale of skeletal-animation textures: 1, or the QA override.</summary>
    public static float GetPreferredSpineTextureScale() => GetOverriddenSpineTextureScaleOrReturn(1f);

    public static string GetOverriddenSpineTextureFormatOrReturn(string fallback) => Format(PREFERRED_SPINE_TEXTURE_FORMAT, fallback);

    public static string GetOverriddenElementTextureFormatOrReturn(string fallback) => Format(PREFERRED_ELEMENT_TEXTURE_FORMAT, fallback);

    public static void OverridePreferredSpineTextureFormat(string format) => SetFormat(PREFERRED_SPINE_TEXTURE_FORMAT, format);

    public static void OverridePreferredElementTextureFormat(string format) => SetFormat(PREFERRED_ELEMENT_TEXTURE_FORMAT, format);

    public static void RestorePreferredSpineTextureFormat() => Delete(PREFERRED_SPINE_TEXTURE_FORMAT);

    public static void RestorePreferredElementTextureFormat() => Delete(PREFERRED_ELEMENT_TEXTURE_FORMAT);

    public static bool WasOverriddenToShowNoSpineTextures() => Preferences.GetString(PREFERRED_SPINE_TEXTURE_FORMAT, string.Empty) == NO_TEXTURES;

    public static bool WasOverriddenToShowNoElementTextures() => Preferences.GetString(PREFERRED_ELEMENT_TEXTURE_FORMAT, string.Empty) == NO_TEXTURES;

    public static void OverrideToShowNoSpineTextures(bool value) => ShowNone(PREFERRED_SPINE_TEXTURE_FORMAT, value);

    public static void OverrideToShowNoElementTextures(bool value) => ShowNone(PREFERRED_ELEMENT_TEXTURE_FORMAT, value);

    public static float GetOverriddenSpineTextureScaleOrReturn(float fallback) => Scale(PREFERRED_SPINE_TEXTURE_SCALE, fallback);

    public static float GetOverriddenElementTextureScaleOrReturn(float fallback) => Scale(PREFERRED_ELEMENT_TEXTURE_SCALE, fallback);

    public static void OverridePreferredSpineTextureScale(float scale) => SetScale(PREFERRED_SPINE_TEXTURE_SCALE, scale);

    public static void OverridePreferredElementTextureScale(float scale) => SetScale(PREFERRED_ELEMENT_TEXTURE_SCALE, scale);

    public static void RestorePreferredSpineTextureScale() => Delete(PREFERRED_SPINE_TEXTURE_SCALE);

    private static string Format(string key, string fallback)
    {
        var stored = Preferences.GetString(key, string.Empty);
        return stored.Length == 0 || stored == NO_TEXTURES ? fallback : stored;
    }

    private static void SetFormat(string key, string format)
    {
        if (string.IsNullOrWhiteSpace(format))
        {
            Delete(key);
            return;
        }

        Preferences.SetString(key, format.Trim().ToLowerInvariant());
        Preferences.Save();
    }

    private static void ShowNone(string key, bool value)
    {
        if (value)
        {
            Preferences.SetString(key, NO_TEXTURES);
            Preferences.Save();
        }
        else if (Preferences.GetString(key, string.Empty) == NO_TEXTURES)
        {
            Delete(key);
        }
    }

    // A stored scale that is not a positive number (a hand-edited or damaged preference) counts as none.
    private static float Scale(string key, float fallback)
    {
        var stored = Preferences.GetString(key, string.Empty);
        return float.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale > 0f && float.IsFinite(scale) ? scale : fallback;
    }

    private static void SetScale(string key, float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            Delete(key);
            return;
        }

        Preferences.SetString(key, scale.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    private static void Delete(string key)
    {
        Preferences.DeleteKey(key);
        Preferences.Save();
    }
}
