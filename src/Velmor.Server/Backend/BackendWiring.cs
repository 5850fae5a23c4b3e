using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmor.Server.Backend;

namespace Velmor.Server
{
    /// <summary>Settings of the account, session, cloud-save and fault-switch API.</summary>
    public sealed partial class GameServerOptions
    {
        public BackendServerOptions Backend { get; set; } = new();
    }
}

namespace Velmor.Server.Backend
{
    /// <summary>Puts the account, session, cloud-save and fault-switch API into the server.</summary>
    public static class BackendWiring
    {
        public static void AddBackendServices(this IServiceCollection services, GameServerContext context)
        {
            context.Options.Backend.ReadLocalSettings(Path.Combine(context.DataFolder, BackendServerOptions.LOCAL_SETTINGS_FILE));
            services.AddSingleton(new BackendServer(
                context.Options.Backend,
                context.DataSubfolder(BackendServerOptions.DATA_SUBFOLDER),
                context.ContentFolder,
                context.Clock));
            SignInLimits.AddServices(services, context.Options.Backend);
        }

        /// <summary>The session gate and the fault switches (in front of every request), then the endpoints.</summary>
        public static void UseBackend(this WebApplication app)
        {
            var server = app.Services.GetRequiredService<BackendServer>();
            if (!server.CanAuthenticate)
            {
                app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmor.Server.Backend")
                    .LogError("The AUTH_SALT build setting is missing: \"authenticate\" will refuse every device");
            }

            // The sign-in limits answer before the gate: a guesser's spent budget costs the server nothing more.
            app.UseRateLimiter();
            app.MapBackendApi(server);
        }
    }
}
