using Velmor.Data;

namespace Velmor.SDK;

/// <summary>
/// The steps of the backend service's start sequence that belong to the game above the backend; the sequence calls
/// them at their place through <see cref="GameServices.StartSequenceSteps"/>, which the composition root sets.
/// </summary>
public interface IStartSequenceSteps
{
    /// <summary>After the cloud-save check: tells the player of a damaged save the cloud copy did not replace.</summary>
    void AfterCloudSaveCheck(Profile? profile);

    /// <summary>When the game data are in: what needs the server's options (the review prompt's levels).</summary>
    void AfterGameDataLoaded();
}
