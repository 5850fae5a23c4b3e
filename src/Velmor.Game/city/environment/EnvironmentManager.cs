using System.Collections;
using Velmor.API.Options;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.City;

/// <summary>
/// The city's ambient life: once the backend service has finished its start, hands the server's tuning options
/// to the butterflies, the sea waves and the seagulls, in that order. From then on each spawner runs on its own.
/// Nothing of it is saved and nothing else reads it.
/// </summary>
public sealed class EnvironmentManager : Behaviour
{
    public ButterflyManager? butterflyManager;
    public SeaWavesManager? seaWavesManager;
    public SeagullManager? seagullManager;

    /// <summary>What the start waits for: the backend service's finished start (tests give their own).</summary>
    internal Func<bool> backendReady = static () => VelmorSDK.Initialized;

    /// <summary>True once the spawners have been handed their options.</summary>
    public bool Started { get; private set; }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return new WaitUntil(backendReady);
        var options = VelmorSDK.Entities?.CustomOptions;
        if (options == null)
        {
            // The service is up without server options: the spawners get the record's own values (all 0), so
            // they make nothing, as a server that sets none of them would have it.
            Logger.LogWarning("EnvironmentManager - the game data hold no server options; ambient life stays off");
            options = new CustomOptions();
        }

        butterflyManager?.Initialize(options);
        seaWavesManager?.Initialize(options);
        seagullManager?.Initialize(options);
        Started = true;
    }
}

/// <summary>
/// The bounds the ambient spawners put on the server's options: counts and waits never below 0 (a negative or
/// not-a-number value is 0), the lower end of a range never above its upper end (the upper end is raised to it)
/// and a chance within 0 to 1. Each correction is logged with the option's name.
/// </summary>
internal static class AmbientOptions
{
    public static float NotNegative(float value, string option)
    {
        if (value >= 0f)
        {
            return value;
        }

        Logger.LogWarning($"Ambient life - server option {option} is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; 0 is used");
        return 0f;
    }

    public static int NotNegative(int value, string option)
    {
        if (value >= 0)
        {
            return value;
        }

        Logger.LogWarning($"Ambient life - server option {option} is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; 0 is used");
        return 0;
    }

    /// <summary>Both ends at least 0 and <paramref name="max"/> at least <paramref name="min"/>.</summary>
    public static void Range(ref float min, ref float max, string minOption, string maxOption)
    {
        min = NotNegative(min, minOption);
        max = NotNegative(max, maxOption);
        if (min > max)
        {
            Logger.LogWarning($"Ambient life - server option {minOption} ({min.ToString(System.Globalization.CultureInfo.InvariantCulture)}) is above {maxOption} ({max.ToString(System.Globalization.CultureInfo.InvariantCulture)}); both use {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            max = min;
        }
    }

    /// <summary>Both ends at least 0 and <paramref name="max"/> at least <paramref name="min"/>.</summary>
    public static void Range(ref int min, ref int max, string minOption, string maxOption)
    {
        min = NotNegative(min, minOption);
        max = NotNegative(max, maxOption);
        if (min > max)
        {
            Logger.LogWarning($"Ambient life - server option {minOption} ({min.ToString(System.Globalization.CultureInfo.InvariantCulture)}) is above {maxOption} ({max.ToString(System.Globalization.CultureInfo.InvariantCulture)}); both use {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            max = min;
        }
    }

    public static float Chance(float value, string option)
    {
        if (value is >= 0f and <= 1f)
        {
            return value;
        }

        var clamped = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
        Logger.LogWarning($"Ambient life - server option {option} is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside 0 to 1; {clamped.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used");
        return clamped;
    }

    /// <summary>The seconds of a clip an object's animator starts with; 0 without an animator or a clip.</summary>
    public static float ClipLength(GameObject obj)
    {
        var animator = obj.GetComponent<Animator>() ?? obj.GetComponentInChildren<Animator>(includeInactive: true);
        return animator == null ? 0f : animator.GetCurrentAnimatorStateInfo().Length;
    }
}
