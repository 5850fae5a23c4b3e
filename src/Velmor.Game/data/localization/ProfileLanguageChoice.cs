using Velmor.Data;

namespace Velmor.API.Localization;

/// <summary>The player's language choice as the save keeps it (<see cref="ProfileData.SelectedLanguage"/>, -1 unset).</summary>
public sealed class ProfileLanguageChoice : ILanguageChoiceStore
{
    /// <summary>True once the profile exists and has finished its start, so its save record is there.</summary>
    public bool IsAvailable => Profile.Exists && Profile.Initialized;

    public LanguageCode SelectedLanguage
    {
        get => Profile.Instance is { } profile ? (LanguageCode)profile.Data.SelectedLanguage : LanguageCode.none;
        set
        {
            if (Profile.Instance is { } profile)
            {
                profile.Data.SelectedLanguage = (int)value;
            }
        }
    }
}
