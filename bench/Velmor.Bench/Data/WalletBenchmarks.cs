using BenchmarkDotNet.Attributes;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;

namespace Velmor.Bench.Data;

/// <summary>
/// 10,000 wallet operations with the hub events subscribed and analytics counted: gains, spends (some of them
/// refused, some covered by amounts in flight) and reward flights that take off and land. Results are per operation.
/// </summary>
[MemoryDiagnoser]
public class WalletBenchmarks
{
    private const int OPERATIONS = 10_000;

    private readonly Currency[] flights = new Currency[OPERATIONS / 4];
    private Wallet wallet = new();
    private long seen;

    [GlobalSetup]
    public void Setup()
    {
        EconomyServices.Current = new CountingServices(this);
        GameEvents.OnCurrencyGain += OnChange;
        GameEvents.OnCurrencySpend += OnChange;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameEvents.OnCurrencyGain -= OnChange;
        GameEvents.OnCurrencySpend -= OnChange;
        EconomyServices.Current = null!;
    }

    [Benchmark(OperationsPerInvoke = OPERATIONS)]
    public long TenThousandOperations()
    {
        // A fresh wallet and fresh flight amounts each run (a spend may take from a flight).
        wallet = new Wallet();
        wallet.SetCurrencies([Currency.CreateCurrency(500, CurrencyType.Soft, string.Empty), Currency.CreateCurrency(20, CurrencyType.Hard, string.Empty)]);
        for (var i = 0; i < flights.Length; i++)
        {
            flights[i] ??= Currency.CreateCurrency(3, i % 3 == 0 ? CurrencyType.Hard : CurrencyType.Soft, string.Empty);
            flights[i].Amount = 3;
        }

        var gain = Currency.CreateCurrency(7, CurrencyType.Soft, string.Empty);
        var price = Currency.CreateCurrency(9, CurrencyType.Soft, string.Empty);
        var hardPrice = Currency.CreateCurrency(2, CurrencyType.Hard, string.Empty);
        for (var i = 0; i < OPERATIONS / 4; i++)
        {
            wallet.Add(EarnSource.Match3Level, gain);
            wallet.AddAnimated(flights[i]);
            wallet.Spend(SpendSource.ItemCrafting, (i & 1) == 0 ? price : hardPrice);
            wallet.CollectAnimated(EarnSource.Match3Level, flights[i]);
        }

        return seen + wallet.GetCurrency(CurrencyType.Soft).Amount;
    }

    private void OnChange(CurrencyType type, int before, int after) => seen += after - before;

    private sealed class CountingServices(WalletBenchmarks owner) : EconomyServices
    {
        public override Velmor.Data.ProfileData? Save => null;

        public override void TrackEvent(string eventName, string sourceName, int amount) => owner.seen++;
    }
}
