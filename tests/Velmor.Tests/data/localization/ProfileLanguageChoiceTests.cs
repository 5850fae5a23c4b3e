/*
 * Follows the chosen language into the player's save: until the profile has started the choice is
 * unavailable and the device language counts, and afterwards both reading and setting the language
 * store its enum number in the profile data.
 */
using Velmor.API.Localization;

namespace Velmor.Tests.Data.Localization;

public class ProfileLanguageChoiceTests
{
    [Fact]
    public void TheSaveHoldsTheLanguageOnceTheProfileHasStarted()
    {
        using var world = new SaveTestWorld();
        using var fixture = new DataFixture(withSampleData: false);
        fixture.UseServices(s => s with { LanguageChoice = new ProfileLanguageChoice(), DeviceLanguageCode = static () => "DE" });
        Assert.False(LocalizationService.LanguageChoice!.IsAvailable);
        Assert.Equal(LanguageCode.de, LocalizationService.Instance.GetCurrentLanguage());

        var profile = world.StartProfile();
        Assert.True(LocalizationService.LanguageChoice.IsAvailable);
        // A new save holds -1 for no choice; the read on the next line replaces it with German.
        Assert.Equal(-1, profile.Data.SelectedLanguage);
        Assert.Equal(LanguageCode.de, LocalizationService.Instance.GetCurrentLanguage());
        Assert.Equal((int)LanguageCode.de, profile.Data.SelectedLanguage);

        LocalizationService.Instance.SetCurrentLanguage(LanguageCode.pt);
        Assert.Equal(5, profile.Data.SelectedLanguage);
        Assert.Equal("pt", LocalizationService.Instance.GetCurrentLanguageStr());
    }
}
