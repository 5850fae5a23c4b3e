/*
 * Checks the SDK's basic parts without a server: environment names, settings, version limits, the
 * auth token, the local store and the device identity built on it. Each test gets its own
 * temporary folder and a log sink from the constructor. Build settings, run-time settings, log
 * sinks and the current store are static, so Dispose has to reset them or one test's values would
 * reach the next. The store tests open the same folder twice, so what they read the second time
 * has been through the file.
 */
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Tests.Backend;

public sealed class SdkBasicsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmor-sdkprefs-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public SdkBasicsTests()
    {
        Directory.CreateDirectory(folder);
        PlatformLog.AddSink(log);
    }

    public void Dispose()
    {
        PlatformLog.RemoveSink(log);
        BuildSettings.Reset();
        Velmor.SDK.Settings.Clear();
        // The store is closed before the folder that holds its file is deleted.
        SDKLocalPrefs.Close();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// CS and STORE have no environment of their own here and map to PROD.
    /// </summary>
    [Theory]
    [InlineData("DEV", ApiEnvironment.DEV, Velmor.SDK.Environment.SANDBOX)]
    [InlineData("QA", ApiEnvironment.QA, Velmor.SDK.Environment.SANDBOX)]
    [InlineData("QA1", ApiEnvironment.QA1, Velmor.SDK.Environment.SANDBOX)]
    [InlineData("GD", ApiEnvironment.GD, Velmor.SDK.Environment.SANDBOX)]
    [InlineData("PROD", ApiEnvironment.PROD, Velmor.SDK.Environment.PRODUCTION)]
    [InlineData("CS", ApiEnvironment.PROD, Velmor.SDK.Environment.PRODUCTION)]
    [InlineData("STORE", ApiEnvironment.PROD, Velmor.SDK.Environment.PRODUCTION)]
    public void BuildNamesMapToEnvironments(string name, ApiEnvironment expected, Velmor.SDK.Environment mode)
    {
        Assert.Equal(expected, Environments.Parse(name));
        Assert.Equal(mode, Environments.ModeOf(expected));
        // QA is also the fallback for unknown names, so for that row only the missing log line
        // proves that the name was recognised.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("please select a correct env", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownEnvironmentFallsBackToQaWithTheLogLine()
    {
        Assert.Equal(ApiEnvironment.QA, Environments.Parse("STAGING"));
        // 42 is not a defined environment, so this call falls back as well. Each of the two
        // fallbacks logs once, which gives the count of 2 below.
        Assert.Equal("QA", Velmor.SDK.Environment.getEnvironmentString((ApiEnvironment)42));
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("please select a correct env", StringComparison.Ordinal)));
        Assert.Equal("QA1", Velmor.SDK.Environment.getEnvironmentString(ApiEnvironment.QA1));
    }

    [Fact]
    public void SettingsReadTheBuildFileAndRunTimeValuesWin()
    {
        // QA1 has no address in this file, so it uses the QA one. That address lacks its final
        // slash and gets one, while the PROD address already has it and is not given a second. The
        // retry limit is missing and reads as 5.
        BuildSettings.Use(new Dictionary<string, string>
        {
            ["Environment"] = "QA1",
            ["ApiUrl.QA"] = "http://127.0.0.1:7001",
            ["ApiUrl.PROD"] = "http://127.0.0.1:7002/",
            ["AUTH_SALT"] = "abcdefghijklmnop",
        });
        Assert.Equal(ApiEnvironment.QA1, Velmor.SDK.Settings.Environment);
        Assert.Equal("http://127.0.0.1:7001/", Velmor.SDK.Settings.ApiUrl);
        Assert.Equal(5, Velmor.SDK.Settings.HttpRequestMaxRetries);

        // The run-time name wins over the file's QA1, and STORE leads to the PROD address.
        Velmor.SDK.Settings.Set(Velmor.SDK.Settings.ENVIRONMENT, "STORE");
        Velmor.SDK.Settings.Set(Velmor.SDK.Settings.HTTP_REQUEST_MAX_RETRIES, 2);
        Assert.Equal("http://127.0.0.1:7002/", Velmor.SDK.Settings.ApiUrl);
        Assert.Equal(2, Velmor.SDK.Settings.HttpRequestMaxRetries);

        // Text that is not a number gives the default of 5, not the 2 set before it.
        Velmor.SDK.Settings.Set(Velmor.SDK.Settings.HTTP_REQUEST_MAX_RETRIES, "many");
        Assert.Equal(5, Velmor.SDK.Settings.HttpRequestMaxRetries);

        // Clearing drops the run-time values only, so the file's QA1 shows again.
        Velmor.SDK.Settings.Clear();
        Assert.Equal(ApiEnvironment.QA1, Velmor.SDK.Settings.Environment);
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 lies above 1.2. A missing part ranks below a zero: 1.2
    /// fails a minimum of 1.2.0, and 1.2.0 exceeds a maximum of 1.2. Both limits are inclusive, and
    /// an empty one does not apply. The minimum "one.two" is no version and is ignored. A maximum
    /// with five parts, or with a part too large for an int, must not shut out 1.0 either.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2", "", true)]
    [InlineData("1.1.9", "1.2", "", false)]
    [InlineData("2.0", "1.2", "1.10", false)]
    [InlineData("1.10", "1.2", "1.10", true)]
    [InlineData("0.1", "", "", true)]
    [InlineData("1.2", "1.2.0", "", false)]
    [InlineData("1.2.0", "", "1.2", false)]
    [InlineData("1.0", "one.two", "", true)]
    [InlineData("1.0", "1", "", true)]
    [InlineData("1.0", "", "1.2.3.4.5", true)]
    [InlineData("1.0", "", "1.99999999999", true)]
    public void VersionLimitsCompareNumerically(string version, string min, string max, bool inLimits)
    {
        Velmor.SDK.Settings.Set(Velmor.SDK.Settings.MIN_GAME_VERSION, min);
        Velmor.SDK.Settings.Set(Velmor.SDK.Settings.MAX_GAME_VERSION, max);
        Assert.Equal(inLimits, Velmor.SDK.Settings.IsGameVersionInLimits(version));
    }

    // Digests worked out with another SHA-1 implementation: the cookie's UTF-8 bytes come first, then the salt, and
    // the digest is written in lowercase hex. A missing cookie adds nothing before the salt.
    [Theory]
    [InlineData("cookie-value", "0123456789abcdef", "7d03f59214188825aee19f6aa17164f33c5f52d7")]
    [InlineData("s%3Acaf\u00e9", "ABCDEFGHIJKLMNOP", "473ba4f1de9e827ed8d46f9478a6575f08b716ba")]
    [InlineData("", "0123456789abcdef", "fed7bec5dcb40f3b91ac06caadbd2403974c9081")]
    [InlineData(null, "0123456789abcdef", "fed7bec5dcb40f3b91ac06caadbd2403974c9081")]
    public void TheAuthTokenIsLowercaseHexSha1OfCookieThenSalt(string? cookie, string salt, string expected) =>
        Assert.Equal(expected, AuthToken.Compute(cookie!, salt));

    /// <summary>
    /// The salt must have 16 characters, as in the cases above. These have 5, 17 and none at all,
    /// and each must throw instead of giving a token.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdef0")]
    [InlineData(null)]
    public void AnAuthSaltOfAnotherLengthIsRefused(string? salt) =>
        Assert.Throws<InvalidOperationException>(() => AuthToken.Compute("cookie", salt!));

    [Fact]
    public void TheStoreRoundTripsAndIsReadableByItsUserOnly()
    {
        var store = SDKLocalPrefs.Open(folder);
        store.Cookie = "s3cr3t";
        store.SetIdentifier(DeviceIdentifier.TARNID, "0123456789abcdef01234567");
        store.SetFileDate("settings.json", 1234);

        // Opening the folder again reads the file, which proves that each setter saved its value
        // without a separate save call.
        var again = SDKLocalPrefs.Open(folder);
        Assert.Equal("s3cr3t", again.Cookie);
        // The identifier is stored under its lowercase name.
        Assert.Equal("0123456789abcdef01234567", again.GetString("tarnid"));
        Assert.Equal(1234, again.GetFileDate("settings.json"));
        // The asset downloads keep each file's date under "filedate_" and the file name.
        Assert.Equal("1234", again.GetString("filedate_settings.json"));
        // A file with no recorded date reads as 0 and does not throw.
        Assert.Equal(0, again.GetFileDate("never-downloaded.json"));
        // The store opened last becomes the current one.
        Assert.Same(again, SDKLocalPrefs.Current);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(again.FilePath));
        }

        // The cookie is a credential, so its value must not turn up in the log.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("s3cr3t", StringComparison.Ordinal));
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileMadeTooOpenIsClosedAgainWhenRead()
    {
        var path = Path.Combine(folder, SDKLocalPrefs.FILE_NAME);
        File.WriteAllText(path, "{\"connect.sid\":\"x\"}");
        // Group and others are given read access, so that opening the store has something to take
        // away.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Reading alone must restore the mode, as nothing is written through the store here.
        Assert.Equal("x", SDKLocalPrefs.Open(folder).Cookie);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// The last two texts are valid JSON but not objects, and they count as damaged just like
    /// broken text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void ADamagedStoreIsKeptAsideAndTheSdkStartsEmpty(string content)
    {
        var path = Path.Combine(folder, SDKLocalPrefs.FILE_NAME);
        File.WriteAllText(path, content);
        var store = SDKLocalPrefs.Open(folder);
        Assert.Equal(string.Empty, store.Cookie);
        Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        Assert.Contains(log.Lines, l => l.Message.Contains("SDK.localprefs could not be read", StringComparison.Ordinal));

        // After the damage the store must still save, so a new cookie has to survive another
        // opening.
        store.Cookie = "fresh";
        Assert.Equal("fresh", SDKLocalPrefs.Open(folder).Cookie);
    }

    [Fact]
    public void TheDeviceIdentityKeepsItsIdsAndForgetsTheAccountOnRequest()
    {
        var store = SDKLocalPrefs.Open(folder);
        var identity = new DeviceIdentity(store, "Spanish");
        // The folder is empty at this point, so the identity makes a new device id of 32 lowercase
        // hex digits.
        var deviceId = identity.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", deviceId);
        Assert.Equal("es", identity.Lang);
        identity.TarnId = "t";
        identity.SessionToken = "secret";

        // The ids come from the file and must match the first identity's. The language comes from
        // the argument instead, and "pt-BR" is cut to "pt".
        var again = new DeviceIdentity(SDKLocalPrefs.Open(folder), "pt-BR");
        Assert.Equal(deviceId, again.DeviceId);
        Assert.Equal("t", again.TarnId);
        Assert.Equal("pt", again.Lang);
        Assert.Equal("secret", again.SessionToken);

        // Forgetting the account empties its id and session token but keeps the device id, so the
        // device stays the same one at the next sign-in.
        again.ForgetAccount();
        Assert.Equal(string.Empty, again.TarnId);
        Assert.Equal(string.Empty, again.SessionToken);
        Assert.Equal(deviceId, again.DeviceId);
        // An unknown language gives an empty code, not a default language.
        Assert.Equal(string.Empty, DeviceIdentity.LanguageTextToCode("Klingonese"));
        Assert.Equal("sidtoken", DeviceIdentity.KeyOf(DeviceIdentifier.SIDTOKEN));
    }
}
