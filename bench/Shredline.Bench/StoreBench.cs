using BenchmarkDotNet.Attributes;
using Shredline.Engine.Storage;

namespace Shredline.Bench;

/// <summary>
/// Costs of the progress store: a full atomic save of a typical store (200 keys of mixed types, target
/// under 2 ms including the fsyncs) and the typed reads and writes that game code does, which must not
/// allocate for existing keys.
/// </summary>
[MemoryDiagnoser]
public class StoreBench
{
    private string dir = "";
    private KeyValueStore store = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "shredline-store-bench-" + Guid.NewGuid().ToString("N"));
        store = KeyValueStore.Open(Path.Combine(dir, DataPaths.ProgressFileName));
        for (int i = 0; i < 200; i++)
        {
            switch (i % 3)
            {
                case 0:
                    store.SetInt("ItemIsUnlocked" + "Wheel" + i, i);
                    break;
                case 1:
                    store.SetFloat("BestDistance_" + i, i * 123.456f);
                    break;
                default:
                    store.SetString("LastInteractionTime" + i, (-8584000000000000000L + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        store.SetInt("counter", 0);
        store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    /// <summary>One changed value, then an atomic save of all 200 keys.</summary>
    [Benchmark]
    public bool Flush200Keys()
    {
        store.SetInt("counter", ++counter);
        return store.Flush();
    }

    [Benchmark]
    public int GetIntExisting() => store.GetInt("ItemIsUnlockedWheel99");

    [Benchmark]
    public int GetIntMissing() => store.GetInt("NoSuchKey", -1);

    /// <summary>Alternates the value so every call is a real change.</summary>
    [Benchmark]
    public void SetIntExisting() => store.SetInt("counter", ++counter);

    [Benchmark]
    public float GetFloatExisting() => store.GetFloat("BestDistance_100");

    [Benchmark]
    public void SetFloatExisting() => store.SetFloat("BestDistance_100", ++counter);

    [Benchmark]
    public string GetStringExisting() => store.GetString("LastInteractionTime101");

    [Benchmark]
    public bool HasKey() => store.HasKey("ItemIsUnlockedWheel99");
}
