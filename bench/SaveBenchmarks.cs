/*
 * Times saving one resource record through SaveManager into a SQLite store in a temporary folder.
 * One benchmark commits after a single save, the other after forty saves under the same key. Setup
 * builds the store, world and ledger that both share, and Cleanup closes them before deleting the
 * folder.
 */
using BenchmarkDotNet.Attributes;
using Domeworks.Engine;
using Torvin.SaveManager;

namespace Domeworks.Bench;

/// <summary>Saving a ledger-sized record: serialize, encrypt and commit to SQLite, alone or as a burst in one frame.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _folder = "";
    private SqliteKeyValueStore _store = null!;
    private World _world = null!;
    private SaveManager _saveManager = null!;
    private ResourceControllerSaveData _ledger = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "domeworks-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqliteKeyValueStore.OpenInDataDirectory(_folder);
        _world = new World(new WorldOptions { Store = _store });
        var obj = new SceneObject("save");
        _saveManager = obj.AddComponent<SaveManager>();
        _world.Add(obj);
        _ledger = new ResourceControllerSaveData();
        // One entry per resource type, so the record's size follows the enum.
        foreach (var kind in Enum.GetValues<ResourceType>())
            _ledger.ResourceTypesAndAmounts[kind] = new ResourceSaveData { amount = 1234 + (int)kind, isDiscovered = true };
    }

    [Benchmark]
    public void SaveLedger()
    {
        // Changes the amount so that successive saves do not write identical data.
        _ledger.ResourceTypesAndAmounts[ResourceType.Money].amount++;
        _saveManager.SaveData("ResourceData", _ledger);
        _saveManager.CommitNow();
    }

    /// <summary>Forty credits in one frame: forty records set, one commit at the frame's end.</summary>
    [Benchmark]
    public void SaveLedgerFortyTimesInOneFrame()
    {
        for (var i = 0; i < 40; i++)
        {
            _ledger.ResourceTypesAndAmounts[ResourceType.Money].amount++;
            _saveManager.SaveData("ResourceData", _ledger);
        }

        // Outside the loop, so forty saves share the cost of one commit.
        _saveManager.CommitNow();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The world goes before the store it was given, and both before the folder holding the
        // database. An IOException while deleting is ignored and leaves the folder behind.
        _world.Dispose();
        _store.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
