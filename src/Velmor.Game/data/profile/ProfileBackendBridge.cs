using System.Collections;
using Velmor.SDK;

namespace Velmor.Data;

/// <summary>
/// Connects the save and the trusted clock to the backend: the clock asks "gametime" through the request
/// stack and waits while the server is in maintenance or support-desk edit mode; the profile's cloud copy is
/// the backend's cloud save. Part of <see cref="GameServices.Online"/>.
/// </summary>
public static class ProfileBackendBridge
{
    /// <summary>The given services with the save and the clock connected to the backend.</summary>
    public static GameServices Connect(GameServices services) => services with
    {
        SendTimeRequest = RequestGameTime,
        ServerUnavailable = static () => ServerModeWatchers.AnyModeOn,
        CloudSaveFactory = static profile => new CloudCopy(new CloudSave(new CloudProfile(profile))),
        ServiceExists = static () => VelmorSDK.Exists,
        MapPatchMode = static () => VelmorSDK.Exists && VelmorSDK.MapPatchMode,
        MapPatchModeWasOn = static () => VelmorSDK.MapPatchModeWasOn,
    };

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

        public bool ChangedSinceCloudCopy => HasSaveData && profile.ChangedSinceCloudCopy;

        public void RememberCloudCopy(string jsonData) => profile.RememberCloudCopy(jsonData);
    }

    /// <summary>The cloud save as the profile uses it.</summary>
    private sealed class CloudCopy(CloudSave cloud) : IProfileCloudSave
    {
        public IEnumerator CheckCloudSave() => cloud.CheckCloudSave();

        public IEnumerator Upload(string json, Action<bool> onResult) => cloud.UploadDataToCloud(json, onResult);

        public void ReplaceOnNextUpload() => cloud.ReplaceOnNextUpload();
    }
}
