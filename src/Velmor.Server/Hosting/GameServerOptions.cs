using Microsoft.Extensions.Logging;

namespace Velmor.Server;

/// <summary>
/// How the local server starts. Endpoint groups that need settings of their own add them to this partial class
/// in their own file (or keep an options object of their own and read it from here).
/// </summary>
public sealed partial class GameServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one (read the bound address from <see cref="GameServer.BaseUrl"/>).</summary>
    public int Port { get; set; }

    /// <summary>The game's content folder (the repository's "content"); found next to or above the program when null.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>
    /// Folder whose files are served as they stand under <see cref="GameServer.SERVED_PATH"/>; defaults to the
    /// "served" folder of the content folder. Only this folder is exposed, never the packaged resources beside it.
    /// </summary>
    public string? ServedFolder { get; set; }

    /// <summary>Where the server keeps its own state (accounts, saves); created when missing. Defaults to a per-user folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The server's clock ("gametime" and the "Date" header); tests pass a fixed one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Receives the server's log lines (the desktop host sends them to the game's log). Null: console.</summary>
    public Action<LogLevel, string>? Log { get; set; }

    /// <summary>Lowest level of the framework's own log lines that is passed on.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>Reads "--port N", "--content DIR", "--served DIR" and "--data-dir DIR"; unknown arguments are errors.</summary>
    public static GameServerOptions FromArgs(IReadOnlyList<string> args)
    {
        var options = new GameServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"Option {name} needs a value");
                }

                return args[++i];
            }

            switch (name)
            {
                case "--port":
                    if (!int.TryParse(Value(), out var port) || port < 0 || port > 65535)
                    {
                        throw new ArgumentException($"Option --port needs a number from 0 to 65535, not '{args[i]}'");
                    }

                    options.Port = port;
                    break;
                case "--content":
                    options.ContentFolder = Value();
                    break;
                case "--served":
                    options.ServedFolder = Value();
                    break;
                case "--data-dir":
                    options.DataFolder = Value();
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{name}'");
            }
        }

        return options;
    }
}
