using Velmor.Data;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Boot;

/// <summary>
/// The boot's steps in the backend service's start sequence (installed by <see cref="CompositionRoot"/>): the
/// notice of a damaged save after the cloud-save check, and the review prompt's levels once the game data are in.
/// </summary>
public sealed class BootStartSequenceSteps : IStartSequenceSteps
{
    static BootStartSequenceSteps() => ResetRegistry.Register(nameof(BootStartSequenceSteps), GameResetOrder.SERVICE_STOP_FIRST, static () => ReviewPromptReady = false);

    /// <summary>True once the review prompt may be asked for.</summary>
    public static bool ReviewPromptReady { get; private set; }

    public void AfterCloudSaveCheck(Profile? profile) => DamagedSaveNotice.ShowIfNeeded(profile);

    /// <summary>Hands the server's review levels to the review prompt (none set: the prompt is never wanted).</summary>
    public void AfterGameDataLoaded()
    {
        var options = VelmorSDK.Entities?.CustomOptions;
        AppReview.Setup(options?.AppReview_RateUsLevel ?? 0, options?.AppReview_RateUsLevelInterval ?? 0);
        ReviewPromptReady = AppReview.IsSetUp;
    }
}
