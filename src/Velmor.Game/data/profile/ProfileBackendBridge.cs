using System.Collections;
using Velmor.SDK;

namespace Velmor.Data;

/// <summary>
/// Connects the save and the trusted clock to the backend: the clock asks "gametime" through the request
/// stack and waits while the server is in maintenance or support-desk edit mode; the profile's cloud copy is
/// the backend's cloud save. Installed once by the service singleton's start (and by tests that need it).
/// </summary>
public static class ProfileBackendBridge
{
    public static void Install()
    {
        AntiCheat.SendTimeRequest = RequestGameTime;
        AntiCheat.ServerUnavailable = () => ServerModeWatchers.AnyModeOn;
        Profile.CloudSaveFactory = profile => new CloudCopy(new CloudSave(new CloudProfile(profile)));
        Profile.ServiceExists = () => VelmorSDK.Exists;
        Profile.MapPatchMode = () => VelmorSDK.Exists && VelmorSDK.MapPatchMode;
        Profile.MapPatchModeWasOn = () => VelmorSDK.MapPatchModeWasOn;
    }

    private static IEnumerator RequestGameTime()
    {
        var request = new RequestBuilderParams(AntiCheat.TIMESTAMP_CHECK_ENDPOINT);
        yield return APIRequestHandler.RequestServer(
            request,
            response => AntiCheat.OnServerGameTimeQuerySuccess(response.Data ?? string.Empty, response.FindHeader("Date", out var date) ? date : null),
            new ErrorCallbackHandler(),
            "AntiCheat");
    }

    /// <summary>The profile as the cloud save sees it.</summary>
    private sealed class CloudProfile(Profile profile) : ICloudSaveProfile
    {
        public bool HasSaveData => profile != null && !profile.GameObject.IsDestroyed;

        public long CloudsaveTimestamp
        {
            get => profile.Data.CloudsaveTimestamp;
            set => profile.Data.CloudsaveTimestamp = value;
        }

        public string GetDataInJson() => profile.GetDataInJson();

        public bool VerifyDataIntegrity(string jsonData) => Profile.VerifyDataIntegrity(jsonData);

        public void LoadRemote(string jsonProfile) => profile.LoadRemote(jsonProfile);

        public bool IsFallbackNewGame => HasSaveData && profile.IsFallbackNewGame;
    }

    /// <summary>The cloud save as the profile uses it.</summary>
    private sealed class CloudCopy(CloudSave cloud) : IProfileCloudSave
    {
        public IEnumerator CheckCloudSave() => cloud.CheckCloudSave();

        public IEnumerator Upload(string json, Action<bool> onResult) => cloud.UploadDataToCloud(json, onResult);
    }
}
