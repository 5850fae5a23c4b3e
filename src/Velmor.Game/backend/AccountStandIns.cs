using Velmor.Core;
using Velmor.Data;

namespace Velmor.SDK;

/// <summary>
/// The save rule of the profile-name popup's save button (<see cref="ProfileNamePopup"/>): a name that
/// is not empty and differs from the saved one is stored and announced; the same name again changes nothing.
/// </summary>
public static class ProfileNameRule
{
    public static bool Store(ProfileData save, string? name)
    {
        ArgumentNullException.ThrowIfNull(save);
        var trimmed = name?.Trim() ?? string.Empty;
        if (trimmed.Length == 0 || string.Equals(trimmed, save.ProfileName, StringComparison.Ordinal))
        {
            return false;
        }

        save.ProfileName = trimmed;
        GameEvents.TriggerOnProfileNameUpdated(trimmed);
        return true;
    }
}

/// <summary>
/// The social-network login reward as the sign-in stand-in claims it: the save remembers the claim (once) and the
/// claim is announced. Crediting the reward itself waits for the social connect popup.
/// </summary>
public static class SocialLoginReward
{
    public static bool Claim(ProfileData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (save.ClaimedFacebookLogin)
        {
            return false;
        }

        save.ClaimedFacebookLogin = true;
        if (Profile.Exists && Profile.Initialized)
        {
            Profile.Instance?.SaveLocal();
        }

        GameEvents.TiggerOnFacebookRewardClaimed();
        return true;
    }
}
