using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Velmor.Server;

/// <summary>
/// The served folder's files under "/files/": every file type, as bytes. Hidden files and folders are not
/// served, and nothing outside the folder can be reached (the file provider refuses "..", rooted and hidden
/// names). The folder may be made after the server started (the data tool writes it).
/// </summary>
public static class ServedFiles
{
    public static WebApplication UseServedFiles(this WebApplication app, GameServerContext context)
    {
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new FolderWhenPresent(context.ServedFolder),
            RequestPath = new PathString(GameServer.SERVED_PATH),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
        });
        return app;
    }

    /// <summary>A physical folder that may not exist yet: until it does, every file reads as missing.</summary>
    internal sealed class FolderWhenPresent(string root) : IFileProvider
    {
        private PhysicalFileProvider? inner;

        public IFileInfo GetFileInfo(string subpath) => Inner()?.GetFileInfo(subpath) ?? new NotFoundFileInfo(subpath);

        public IDirectoryContents GetDirectoryContents(string subpath) => Inner()?.GetDirectoryContents(subpath) ?? NotFoundDirectoryContents.Singleton;

        public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

        private PhysicalFileProvider? Inner()
        {
            if (inner != null)
            {
                return inner;
            }

            if (!Directory.Exists(root))
            {
                return null;
            }

            var created = new PhysicalFileProvider(root, ExclusionFilters.Sensitive);
            if (Interlocked.CompareExchange(ref inner, created, null) != null)
            {
                created.Dispose();
            }

            return inner;
        }
    }
}
