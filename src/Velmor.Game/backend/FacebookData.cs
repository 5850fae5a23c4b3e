using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>The social-network login state the game shows: whether the player is logged in and the user's name.</summary>
public sealed class FacebookData
{
    /// <summary>Preference set to 1 once the player has linked a social account on this device.</summary>
    public const string LINKED_KEY = "social_linked";

    public static readonly IReadOnlyList<string> PERMISSIONS = ["public_profile"];

    private static FacebookData? instance;

    static FacebookData() => ResetRegistry.Register(nameof(FacebookData), GameResetOrder.RUN, static () => instance = null);

    public static FacebookData Instance => instance ??= new FacebookData();

    /// <summary>The logged-in user's name (empty until known).</summary>
    public string userName = string.Empty;

    /// <summary>True when a social account was linked on this device.</summary>
    public bool WasLinked => Preferences.GetInt(LINKED_KEY, 0) == 1;

    public bool IsLoggedIn() => PlatformServices.Social.IsLoggedIn;
}
