using BenchmarkDotNet.Attributes;
using Gatehold.Platform;
using Gatehold.Platform.Storage;
using Gatehold.Progress;

namespace Gatehold.Bench;

/// <summary>
/// One setter and one getter of the progress store through the SQLite store in a temp folder. The writes
/// never pause here, so the store's own checkpoints (in the background, and forced every 10 000 writes
/// without a quiet moment) fall inside the measurement: they show in the mean, not in the median.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PrefBenchmarks
{
    private string dir = string.Empty;
    private GameLog log = null!;
    private SqlitePreferenceStore store = null!;
    private PlayerPreferences prefs = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("gatehold-bench-").FullName;
        log = new GameLog(null, console: false);
        store = SqlitePreferenceStore.Open(dir, log);
        prefs = new PlayerPreferences(store, log);
        prefs.SetTotalCoin(0f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void SetTotalCoin() => prefs.SetTotalCoin(1f);

    [Benchmark]
    public float GetTotalCoin() => prefs.GetTotalCoin();
}
