using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Velmor.Server.Backend;
using Velmor.Server.GameData;

namespace Velmor.Server;

/// <summary>
/// The one place where the server's parts are put together. Each endpoint group lives in its own file as a pair
/// of extension methods (services, then endpoints); add one line for each below.
/// </summary>
internal static class ServerWiring
{
    public static void AddServices(IServiceCollection services, GameServerContext context)
    {
        services.AddBackendServices(context);
        services.AddGameDataServices(context);
    }

    public static void Configure(WebApplication app, GameServerContext context)
    {
        // Middleware that must see every request (fault switches, request logging) goes first.
        app.UseServerErrorsAsJson();
        app.UseBackend();

        app.MapHealthEndpoints();
        app.MapGameTimeEndpoints();
        app.MapGameDataEndpoints(context);
        app.MapTextureEndpoints();

        // Static files last: an API path always wins over a file of the same name.
        app.UseServedFiles(context);
    }
}
