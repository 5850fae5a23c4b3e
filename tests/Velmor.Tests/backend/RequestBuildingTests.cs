/*
 * Checks the pieces of a request before and after it is sent: the base address, method, timeout, a
 * download's target on disk and the characters a cookie may hold. Most tests call
 * APIRequestHandler.Build or a static helper directly and inspect the result without any traffic.
 * The download test is the exception: it signs in, uploads a save and runs whole requests against
 * the harness's server.
 */
using Velmor.SDK;

namespace Velmor.Tests.Backend;

/// <summary>How a request is put together before it goes out: address, method, body, timeout, and what a cookie may hold.</summary>
public sealed class RequestBuildingTests : IAsyncLifetime
{
    private SdkHarness sdk = null!;

    public async Task InitializeAsync() => sdk = await SdkHarness.StartAsync();

    public async Task DisposeAsync() => await sdk.DisposeAsync();

    [Theory]
    [InlineData("http://127.0.0.1:5080/api", "http://127.0.0.1:5080/api/")]
    [InlineData("http://127.0.0.1:5080/api/", "http://127.0.0.1:5080/api/")]
    public void TheBaseAddressAlwaysEndsWithASlash(string set, string expected)
    {
        // BaseUrl is static, so the harness's address is kept and put back in the finally block
        // even when an assertion throws.
        var before = APIRequestHandler.BaseUrl;
        try
        {
            APIRequestHandler.BaseUrl = set;
            Assert.Equal(expected, APIRequestHandler.BaseUrl);
            // Clearing the address makes the getter fall back to the one from the settings.
            APIRequestHandler.BaseUrl = string.Empty;
            Assert.Equal(Velmor.SDK.Settings.ApiUrl, APIRequestHandler.BaseUrl);
        }
        finally
        {
            APIRequestHandler.BaseUrl = before;
        }
    }

    /// <summary>
    /// A timeout of 0 or -1 isn't usable and gives way to the 30 of the settings, while 7 and 1 are
    /// kept. The method is sent in upper case, so "put" becomes "PUT".
    /// </summary>
    [Theory]
    [InlineData("GET", 0, "GET", 30)]
    [InlineData("POST", 7, "POST", 7)]
    [InlineData("put", -1, "PUT", 30)]
    [InlineData("DELETE", 1, "DELETE", 1)]
    public void ARequestKeepsItsMethodAndItsOwnTimeoutOrTheSettingsOne(string method, int timeout, string sentMethod, int sentTimeout)
    {
        var p = new RequestBuilderParams("lock", method: method) { Timeout = timeout };
        using var request = APIRequestHandler.Build(p);
        Assert.Equal(sentMethod, request.Method);
        Assert.Equal(sentTimeout, request.Timeout);
        Assert.Equal(APIRequestHandler.BaseUrl + "lock", request.Url);
    }

    [Fact]
    public void TheProbeIsAPostToItsOwnPathWhateverTheRequestItChecks()
    {
        var p = new RequestBuilderParams("profile", method: "GET");
        // The second argument replaces the path "profile" and also turns the GET into a POST.
        using var probe = APIRequestHandler.Build(p, APIRequestHandler.GAMETIME_PATH);
        Assert.Equal("POST", probe.Method);
        Assert.Equal(APIRequestHandler.BaseUrl + "gametime", probe.Url);
        Assert.Equal(30, probe.Timeout);
    }

    [Fact]
    public void ADownloadThatCannotBeStoredIsAFailureNotASuccess()
    {
        sdk.SignIn();
        // Stores a save on the server first, so that the download below has something to return
        // with a 200.
        sdk.Run(new CloudSave(null).UploadDataToCloud("{\"a\":1}", null));
        // The target is a folder already: the reply is a 200, but the file cannot be written.
        var target = Path.Combine(sdk.Engine.DataPath, "dl", "taken");
        Directory.CreateDirectory(target);
        var p = new RequestBuilderParams(CloudSave.GET_FILE_PATH, CloudSave.GZIP_TYPE, RequestBuilderParams.METHOD_GET) { Directory = target };
        var successes = 0;
        var failures = new List<APIResponse<string, string>>();
        var errors = new ErrorCallbackHandler();
        // The failure keeps the status of the reply, so the handler for it is registered under OK
        // although nothing succeeded.
        errors.Add(ApiStatusCode.OK, failures.Add);
        sdk.Run(APIRequestHandler.RequestServer(p, _ => successes++, errors));

        Assert.Equal(0, successes);
        var failure = Assert.Single(failures);
        Assert.False(string.IsNullOrEmpty(failure.Error));
        // Clearing up after the failed write must not remove the folder that was there before.
        Assert.True(Directory.Exists(target));

        // Without an entry for the code, the failure is logged.
        sdk.Run(APIRequestHandler.RequestServer(p, _ => successes++, null));
        Assert.Equal(0, successes);
        Assert.Contains(sdk.Engine.Log.Lines, l => l.Level == Velmor.Engine.LogLevel.Error && l.Message.Contains("failed with 200", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value gathers the punctuation that is allowed. 4096 and 4097 characters sit on
    /// either side of the length limit. The refused ones contain a space, a tab, DEL (0x7F), a
    /// letter beyond ASCII, or one of the quote, comma, semicolon and backslash characters.
    /// </summary>
    public static TheoryData<string, bool> CookieValues() => new()
    {
        { "s%3Aabc.DEF_-~!#$&'()*+/:<=>?@[]^`{|}", true },
        { new string('a', 4096), true },
        { new string('a', 4097), false },
        { string.Empty, false },
        { "two words", false },
        { "tab\there", false },
        { "del\u007f", false },
        { "caf\u00e9", false },
        { "a\"b", false },
        { "a,b", false },
        { "a;b", false },
        { "a\\b", false },
    };

    [Theory]
    [MemberData(nameof(CookieValues))]
    public void ACookieValueIsVisibleAsciiWithoutSeparatorsAndAtMost4096Long(string value, bool usable) =>
        Assert.Equal(usable, APIRequestHandler.IsCookieValue(value));
}
