using System.Text.Json;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Tracking;

namespace Velmor.Desktop.Platform;

/// <summary>
/// Plays the marketing service's part on this machine for one message file ("--marketing-message FILE"): once the
/// game has defined its message actions with the local marketing client and the client has started, the message
/// is triggered as the service would. The file names the action and its arguments:
/// <c>{ "action": "Open PackOffer PopUp", "arguments": { "Pack Offer ID": "1", "Background Image": "pack_offer.png" } }</c>.
/// A picture named beside the file is "downloaded" as the service does with a message's files: copied into the
/// messages folder of the data folder, where the game reads message pictures from.
/// </summary>
public sealed class MarketingMessageLauncher : Behaviour
{
    public const string PICTURE_ARGUMENT = "Background Image";

    private string action = string.Empty;
    private Dictionary<string, string?> arguments = new(StringComparer.Ordinal);

    /// <summary>Reads the file and waits for the game; a file that cannot be read or has no action is logged and does nothing.</summary>
    public static void Schedule(string file)
    {
        if (!TryRead(file, out var action, out var arguments, out var error))
        {
            PlatformLog.Error("Marketing message file " + file + ": " + error);
            return;
        }

        var host = new GameObject("Marketing Message Launcher");
        GameObject.DontDestroyOnLoad(host);
        var launcher = host.AddComponent<MarketingMessageLauncher>();
        launcher.action = action;
        launcher.arguments = arguments;
    }

    /// <summary>The action's name and its text arguments; a picture beside the file is copied into the data folder's messages folder.</summary>
    public static bool TryRead(string file, out string action, out Dictionary<string, string?> arguments, out string error)
    {
        action = string.Empty;
        arguments = new Dictionary<string, string?>(StringComparer.Ordinal);
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("action", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()))
            {
                error = "it names no \"action\"";
                return false;
            }

            action = name.GetString()!;
            if (root.TryGetProperty("arguments", out var args) && args.ValueKind == JsonValueKind.Object)
            {
                foreach (var arg in args.EnumerateObject())
                {
                    arguments[arg.Name] = arg.Value.ValueKind == JsonValueKind.String ? arg.Value.GetString() : arg.Value.GetRawText();
                }
            }

            if (arguments.TryGetValue(PICTURE_ARGUMENT, out var picture) && !string.IsNullOrEmpty(picture) && !picture.StartsWith("http", StringComparison.Ordinal))
            {
                // Only a plain name of a file beside the message file: the message cannot copy anything else.
                var name2 = Path.GetFileName(picture);
                var source = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".", name2);
                if (name2 != picture || !File.Exists(source))
                {
                    PlatformLog.Warning("Marketing message file " + file + ": the picture '" + picture + "' is not a file beside it; the message goes without it");
                    arguments[PICTURE_ARGUMENT] = string.Empty;
                }
                else
                {
                    var folder = Velmor.UI.MarketingMessages.MarketingImageLoader.MessagesFolder;
                    Directory.CreateDirectory(folder);
                    var target = Path.Combine(folder, name2);
                    File.Copy(source, target, overwrite: true);
                    arguments[PICTURE_ARGUMENT] = target;
                }
            }

            error = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            error = ex.Message;
            return false;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!MarketingSdkWrapper.HasStarted || PlatformServices.Marketing is not LocalMarketingClient client || !client.DefinedActions.Contains(action))
        {
            return;
        }

        PlatformLog.Info("Marketing message triggered from its file: " + action);
        client.TriggerMessage(action, arguments);
        GameObject.Destroy(GameObject);
    }
}
