using System.Globalization;

namespace Velmor.Desktop;

/// <summary>The desktop host's command line.</summary>
public sealed class DesktopOptions
{
    public const string USAGE =
        "Usage: Velmor.Desktop [--scene NAME] [--width W] [--height H] [--screenshot FILE --frames N]\n" +
        "                      [--data-dir DIR] [--content DIR] [--api-url URL | --no-server] [--server-port N]\n" +
        "                      [--launch-notification TITLE] [--quit-in-scene NAME] [--marketing-message FILE]";

    /// <summary>Scene loaded at start; null: the game's first scene (the demo scene until real scenes exist).</summary>
    public string? Scene { get; set; }

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>When set, the host renders <see cref="Frames"/> frames, writes this PNG and exits.</summary>
    public string? ScreenshotFile { get; set; }

    public int Frames { get; set; } = 60;

    public string? DataDir { get; set; }

    public string? ContentDir { get; set; }

    /// <summary>A game server to talk to instead of starting the local one.</summary>
    public string? ApiUrl { get; set; }

    /// <summary>Do not start the local server (the game runs offline or against the file's URL).</summary>
    public bool NoServer { get; set; }

    /// <summary>Port of the local server; 0 picks a free one.</summary>
    public int ServerPort { get; set; }

    public bool ShowHelp { get; set; }

    /// <summary>Starts the game as if a tap on the local notification of this title had opened it.</summary>
    public string? LaunchNotification { get; set; }

    /// <summary>
    /// When set, the host ends after the first frame drawn in this scene and reports how long after the process
    /// started that was (the start-up benchmark runs the game so).
    /// </summary>
    public string? QuitInScene { get; set; }

    /// <summary>A marketing message file (action and arguments) that the local marketing service triggers once the game is up.</summary>
    public string? MarketingMessage { get; set; }

    /// <summary>Reads the command line; a bad one throws <see cref="ArgumentException"/> naming the option.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var framesGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"Option {name} needs a value");
                }

                return args[++i];
            }

            int Number(int min, int max)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                {
                    throw new ArgumentException($"Option {name} needs a whole number from {min} to {max}, not '{text}'");
                }

                return n;
            }

            switch (name)
            {
                case "--scene":
                    options.Scene = Value();
                    break;
                case "--width":
                    options.Width = Number(320, 16384);
                    break;
                case "--height":
                    options.Height = Number(200, 16384);
                    break;
                case "--screenshot":
                    options.ScreenshotFile = Value();
                    break;
                case "--frames":
                    options.Frames = Number(1, 1_000_000);
                    framesGiven = true;
                    break;
                case "--data-dir":
                    options.DataDir = Value();
                    break;
                case "--content":
                    options.ContentDir = Value();
                    break;
                case "--api-url":
                    var url = Value();
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        throw new ArgumentException($"Option --api-url needs an http or https address, not '{url}'");
                    }

                    options.ApiUrl = url.EndsWith('/') ? url : url + "/";
                    break;
                case "--no-server":
                    options.NoServer = true;
                    break;
                case "--server-port":
                    options.ServerPort = Number(0, 65535);
                    break;
                case "--quit-in-scene":
                    options.QuitInScene = Value();
                    break;
                case "--marketing-message":
                    options.MarketingMessage = Value();
                    break;
                case "--launch-notification":
                    options.LaunchNotification = Value();
                    break;
                case "--help":
                case "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{name}'");
            }
        }

        if (framesGiven && options.ScreenshotFile == null)
        {
            throw new ArgumentException("Option --frames only goes with --screenshot");
        }

        return options;
    }
}
