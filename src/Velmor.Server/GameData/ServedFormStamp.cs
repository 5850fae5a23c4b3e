using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velmor.Server.GameData;

/// <summary>
/// Whether the served form on disk is the one a build would write now. The build renders every picture and sound
/// again and compresses them (a couple of seconds of work at each server start) only to find the same bytes, as
/// the same sources always give the same output. After a build without errors this writes a stamp into the served
/// folder: a digest of every file of the content folder and of the served folder (name, size, last write), of the
/// checksum salt and of the build's code (the identities of the content tool's assembly and of the game's
/// assemblies it uses, which change with any new build of them). A start whose digest equals the stamp skips the build; any edit, added or removed file,
/// other salt or other code builds again, and so does a missing or unreadable stamp.
/// </summary>
internal static class ServedFormStamp
{
    /// <summary>The stamp's file in the served folder (a dot name: never served, never a build output).</summary>
    public const string FILE_NAME = ".velmor-served-stamp";

    /// <summary>True when the served folder holds a stamp equal to the digest of things as they stand.</summary>
    public static bool IsCurrent(string contentFolder, string servedFolder, string salt)
    {
        var path = Path.Combine(servedFolder, FILE_NAME);
        try
        {
            return File.Exists(path) && string.Equals(File.ReadAllText(path).Trim(), Digest(contentFolder, servedFolder, salt), StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Records that the served folder is what a build of things as they stand writes (after a build without errors).</summary>
    public static void Write(string contentFolder, string servedFolder, string salt)
    {
        var path = Path.Combine(servedFolder, FILE_NAME);
        var digest = Digest(contentFolder, servedFolder, salt);
        File.WriteAllText(path + ".tmp", digest);
        File.Move(path + ".tmp", path, overwrite: true);
    }

    /// <summary>Removes the stamp, so the next start builds (a build that reported errors).</summary>
    public static void Clear(string servedFolder)
    {
        var path = Path.Combine(servedFolder, FILE_NAME);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    internal static string Digest(string contentFolder, string servedFolder, string salt)
    {
        var content = Path.GetFullPath(contentFolder);
        var served = Path.GetFullPath(servedFolder);
        var text = new StringBuilder();
        text.Append("salt ").Append(salt).Append('\n');
        foreach (var (name, identity) in BuildCode())
        {
            text.Append("code ").Append(name).Append(' ').Append(identity).Append('\n');
        }

        List(text, "content", content, served);
        List(text, "served", served, null);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>
    /// The build's own code: the content tool and the game's assemblies it uses, found through its references
    /// (not through what the process happens to have loaded, which changes while it starts), each by the identity
    /// of its compiled module.
    /// </summary>
    private static SortedDictionary<string, string> BuildCode()
    {
        var code = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var pending = new Stack<System.Reflection.Assembly>();
        pending.Push(typeof(Velmor.ContentTool.ContentBuilder).Assembly);
        while (pending.TryPop(out var assembly))
        {
            var name = assembly.GetName().Name ?? string.Empty;
            if (!code.TryAdd(name, assembly.ManifestModule.ModuleVersionId.ToString("N")))
            {
                continue;
            }

            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name is not { } referenced || !referenced.StartsWith("Velmor.", StringComparison.Ordinal) || code.ContainsKey(referenced))
                {
                    continue;
                }

                try
                {
                    pending.Push(System.Reflection.Assembly.Load(reference));
                }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Not loadable here: its name still counts, so a later start that can load it builds again.
                    code[referenced] = "missing";
                }
            }
        }

        return code;
    }

    private static void List(StringBuilder text, string label, string folder, string? skip)
    {
        if (!Directory.Exists(folder))
        {
            text.Append(label).Append(" none\n");
            return;
        }

        var skipped = skip == null ? null : skip.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => (skipped == null || !f.StartsWith(skipped, StringComparison.Ordinal))
                && !string.Equals(Path.GetFileName(f), FILE_NAME, StringComparison.Ordinal)
                && !f.EndsWith(FILE_NAME + ".tmp", StringComparison.Ordinal))
            .OrderBy(static f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var info = new FileInfo(file);
            text.Append(label).Append(' ').Append(Path.GetRelativePath(folder, file).Replace('\\', '/')).Append(' ')
                .Append(info.Length.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
    }
}
