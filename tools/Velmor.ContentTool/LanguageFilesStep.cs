using System.Formats.Tar;
using System.IO.Compression;
using Velmor.API;
using Velmor.API.Localization;

namespace Velmor.ContentTool;

/// <summary>
/// The per-language files: every game language gets its element catalogue and dialogs (a language without a
/// source of its own is served the English one, so no device language finds them missing), and the archive
/// "dialogsAndMissions_{language}.tar.gz" holding the generic missions, the narrative missions and that
/// language's dialogs, each in its served form. Archives are written with fixed dates, so they are deterministic.
/// </summary>
public sealed class LanguageFilesStep : IContentStep
{
    public const string ARCHIVE_FORMAT = "dialogsAndMissions_{0}.tar.gz";
    public const string FALLBACK_LANGUAGE = "en";

    public string Name => "language files";

    public void Run(ContentBuildContext context)
    {
        foreach (var language in LocalizationService.GetAllLanguagesStr())
        {
            ServeWithFallback(context, LocalApi.ELEMENT_INFOS_PREFIX, language);
            var dialogs = ServeWithFallback(context, LocalApi.DIALOGS_PREFIX, language);
            var generic = Source(context, LocalApi.GENERIC);
            var narrative = Source(context, LocalApi.NARRATIVE);
            if (dialogs == null || generic == null || narrative == null)
            {
                continue;
            }

            context.WriteServed(string.Format(System.Globalization.CultureInfo.InvariantCulture, ARCHIVE_FORMAT, language), Archive(
            [
                (LocalApi.GENERIC, GameDataFilesStep.ServedForm(LocalApi.GENERIC, generic, context.Salt)),
                (LocalApi.NARRATIVE, GameDataFilesStep.ServedForm(LocalApi.NARRATIVE, narrative, context.Salt)),
                (LocalApi.DIALOGS_PREFIX + language + ".json", dialogs),
            ]));
        }
    }

    /// <summary>A gzip-compressed tar archive of the entries, in order, with fixed dates and owners.</summary>
    public static byte[] Archive(IReadOnlyList<(string Name, byte[] Bytes)> entries)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        using (var tar = new TarWriter(gzip, TarEntryFormat.Ustar, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = new UstarTarEntry(TarEntryType.RegularFile, name)
                {
                    ModificationTime = DateTimeOffset.UnixEpoch,
                    Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead,
                    Uid = 0,
                    Gid = 0,
                    DataStream = new MemoryStream(bytes, writable: false),
                };
                tar.WriteEntry(entry);
            }
        }

        return output.ToArray();
    }

    private static byte[]? ServeWithFallback(ContentBuildContext context, string prefix, string language)
    {
        var own = Source(context, prefix + language + ".json");
        if (own != null)
        {
            return own;
        }

        var fallback = Source(context, prefix + FALLBACK_LANGUAGE + ".json");
        if (fallback != null)
        {
            context.WriteServed(prefix + language + ".json", fallback);
        }

        return fallback;
    }

    private static byte[]? Source(ContentBuildContext context, string name)
    {
        var path = Path.Combine(context.DataFolder, name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }
}
