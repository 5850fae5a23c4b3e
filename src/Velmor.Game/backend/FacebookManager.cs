using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// The social-network front the game opens (a mission's go button, the login pack): the connect popup while its
/// login reward waits to be claimed, else the sign-in itself. The reward is claimed once per save.
/// </summary>
public static class FacebookManager
{
    /// <summary>The connect popup while the save has not claimed the login reward; otherwise the sign-in runs at once.</summary>
    public static void ShowLoginPopup()
    {
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            Logger.LogError("FacebookManager: no save is loaded - the social connect popup is not opened");
            return;
        }

        if (!save.ClaimedFacebookLogin)
        {
            FacebookConnectPopup.ShowFacebookConnectPopup(null);
            return;
        }

        SDKRoutines.Start(SocialLogin.LogIn(null));
    }

    /// <summary>
    /// Credits the login reward (the catalogue's gems for connecting), marks the save as claimed, writes it and
    /// announces the claim. False, with nothing paid, when the reward was claimed already or no save is loaded.
    /// </summary>
    public static bool ClaimLoginReward()
    {
        var save = EconomyServices.Current.Save;
        if (save == null)
        {
            Logger.LogError("FacebookManager: no save is loaded - the login reward is not claimed");
            return false;
        }

        return ClaimLoginReward(save, BalanceManager.Instance?.Data?.FacebookConnectHardCurrencyReward ?? 0);
    }

    /// <summary>The claim on a given save with a given reward in gems (0 or less credits none).</summary>
    public static bool ClaimLoginReward(ProfileData save, int gems)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (save.ClaimedFacebookLogin)
        {
            return false;
        }

        if (gems > 0)
        {
            save.Wallet.Add(EarnSource.FacebookLogin, Currency.CreateCurrency(gems, CurrencyType.Hard, "Hard"));
        }

        return SocialLoginReward.Claim(save);
    }
}
