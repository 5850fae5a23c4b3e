using System.Collections;
using Velmor.API.Narratives;
using Velmor.Core;
using Velmor.Engine;
using Velmor.SpecialEvents;
using Velmor.SDK;

namespace Velmor.Data;

/// <summary>
/// Holds the catalogue, the game's read-only design data. It starts from the built-in asset "BalanceData_Local"
/// (a designer data asset among the resources; tests and tools may register one built in code) and, once the
/// backend service and the live-event scheduler are up, overlays the server's game data on it in one frame.
/// </summary>
public class BalanceManager : IndestructibleSingletonBehaviour<BalanceManager>
{
    public const string LOCAL_DATA_NAME = "BalanceData_Local";

    private BalanceData? _data;

    /// <summary>The dialog steps of the server's dialog file by (narrative mission id, step number); only during the assembly.</summary>
    public Dictionary<(int, int), DialogStep>? DialogsCache { get; internal set; }

    /// <summary>The catalogue: the live one, else the built-in asset (none when the asset is missing).</summary>
    public BalanceData? Data
    {
        get
        {
            _data ??= Resources.Load<BalanceData>(LOCAL_DATA_NAME);
            return _data;
        }
    }

    /// <summary>Builds the catalogue from the built-in asset and the store's records, then marks the manager ready.</summary>
    public void SetData()
    {
        var data = Data;
        if (data == null)
        {
            Logger.LogException(new InvalidOperationException("BalanceManager - Data is null"));
            return;
        }

        data.Assemble(this, VelmorSDK.Entities);
        DialogsCache = null;
        _initialized = true;
    }

    /// <summary>Readiness comes from the start routine, once the assembly has run.</summary>
    protected override void Initialize()
    {
    }

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        SystemEvents.OnRestartGame += OnRestartGame;
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    protected override void OnDestroy()
    {
        SystemEvents.OnRestartGame -= OnRestartGame;
        _data?.UnsubscribeFromInventory();
        base.OnDestroy();
    }

    private static void OnRestartGame() => Dispose();

    private IEnumerator StartRoutine()
    {
        while (!VelmorSDK.Initialized || !ActiveEventsManager.Initialized)
        {
            _ = ActiveEventsManager.Instance;
            yield return null;
        }

        if (Data == null)
        {
            Logger.LogException(new InvalidOperationException("BalanceManager - Data is null"));
            yield break;
        }

        SetData();
    }
}
