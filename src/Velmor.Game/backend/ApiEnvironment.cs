namespace Velmor.SDK;

/// <summary>The game server a build talks to. "QA" and "QA1" share one server.</summary>
public enum ApiEnvironment
{
    DEV = 0,
    QA = 1,
    QA1 = 2,
    GD = 3,
    PROD = 4,
}

/// <summary>How the SDK runs: production builds talk to the store for real, every other build runs sandboxed.</summary>
public enum Environment
{
    PRODUCTION = 0,
    SANDBOX = 1,
}

/// <summary>Names of the environments and the choice of one from the build's environment name.</summary>
public static class Environments
{
    /// <summary>The build setting naming the build's environment.</summary>
    public const string ENVIRONMENT_KEY = "Environment";

    /// <summary>Prefix of the build settings holding each environment's API base URL ("ApiUrl.QA" and so on).</summary>
    public const string API_URL_KEY_PREFIX = "ApiUrl.";

    /// <summary>
    /// The environment a build name stands for: "DEV", "QA", "QA1", "GD", "PROD" as they are; "CS" and "STORE"
    /// are production builds; any other name logs "please select a correct env" and falls back to QA.
    /// </summary>
    public static ApiEnvironment Parse(string? name)
    {
        switch ((name ?? string.Empty).Trim().ToUpperInvariant())
        {
            case "DEV":
                return ApiEnvironment.DEV;
            case "QA":
                return ApiEnvironment.QA;
            case "QA1":
                return ApiEnvironment.QA1;
            case "GD":
                return ApiEnvironment.GD;
            case "PROD":
            case "CS":
            case "STORE":
                return ApiEnvironment.PROD;
            default:
                Logger.LogError("please select a correct env");
                return ApiEnvironment.QA;
        }
    }

    /// <summary>The text name of an environment; any other value logs "please select a correct env" and gives "QA".</summary>
    public static string getEnvironmentString(ApiEnvironment environment)
    {
        switch (environment)
        {
            case ApiEnvironment.DEV:
                return "DEV";
            case ApiEnvironment.QA:
                return "QA";
            case ApiEnvironment.QA1:
                return "QA1";
            case ApiEnvironment.GD:
                return "GD";
            case ApiEnvironment.PROD:
                return "PROD";
            default:
                Logger.LogError("please select a correct env");
                return "QA";
        }
    }

    /// <summary>Production for PROD, the sandbox for every other environment.</summary>
    public static Environment ModeOf(ApiEnvironment environment) =>
        environment == ApiEnvironment.PROD ? Environment.PRODUCTION : Environment.SANDBOX;

    /// <summary>The build setting that holds the API base URL of an environment (QA1 shares QA's server).</summary>
    public static string ApiUrlKey(ApiEnvironment environment) =>
        API_URL_KEY_PREFIX + getEnvironmentString(environment == ApiEnvironment.QA1 ? ApiEnvironment.QA : environment);
}

/// <summary>Lets callers write <c>Environment.getEnvironmentString(env)</c> on the mode type as well.</summary>
public static class EnvironmentExtensions
{
    extension(Environment)
    {
        public static string getEnvironmentString(ApiEnvironment environment) => Environments.getEnvironmentString(environment);
    }
}
