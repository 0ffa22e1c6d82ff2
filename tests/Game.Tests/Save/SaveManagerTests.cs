using Domeworks.Engine;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

public sealed class SaveManagerTests : IDisposable
{
    private readonly InMemoryKeyValueStore _store = new();
    private readonly World _world;

    public SaveManagerTests() => _world = new World(new WorldOptions { Store = _store, RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    private SaveManager MakeManager(bool useEncryption = true, params SaveDataHolder[] holders)
    {
        var obj = new SceneObject("save");
        var manager = obj.AddComponent(new SaveManager { useEncryption = useEncryption });
        foreach (var h in holders) obj.AddComponent(h);
        _world.Add(obj);
        return manager;
    }

    private sealed class CounterHolder : SaveDataHolder
    {
        public GameSaveData Record = new();

        public override object GetSaveData() => Record;

        public override void RestoreSaveData(object saveData) => Record = (GameSaveData)saveData;
    }

    [Fact]
    public void A_record_round_trips_encrypted_and_every_save_flushes()
    {
        var manager = MakeManager();
        var record = new PlayerSaveData { ResourceBagResourceAmounts = { [ResourceType.Oxygen] = 7, [ResourceType.Iron] = 3 } };

        manager.SaveData("PlayerSaveData", record);

        Assert.Equal(1, _store.FlushCount);
        var stored = _store.GetString("PlayerSaveData")!;
        Assert.DoesNotContain("ResourceBag", Base64Text(stored)); // encrypted, not plain JSON
        var back = manager.LoadSaveData<PlayerSaveData>("PlayerSaveData")!;
        Assert.Equal(record.ResourceBagResourceAmounts, back.ResourceBagResourceAmounts);
    }

    [Fact]
    public void Without_encryption_the_stored_text_is_the_serializer_output()
    {
        var manager = MakeManager(useEncryption: false);
        var record = new GameSaveData { isNoAdsPurchased = true };
        manager.SaveData("GameSaveData", record);
        Assert.Equal(new OSerializer().Serialize(record), _store.GetString("GameSaveData"));
    }

    [Fact]
    public void Saving_switched_off_keeps_the_old_value_and_loading_still_works()
    {
        var manager = MakeManager();
        manager.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = true });
        manager.SetCanSave(false);

        manager.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = false });

        Assert.True(manager.LoadSaveData<GameSaveData>("GameSaveData")!.isNoAdsPurchased);
        Assert.Null(manager.LoadSaveData<GameSaveData>("never-written"));
    }

    [Theory]
    [InlineData("not base64 at all !!")]
    [InlineData("AAAAAAAAAAA=")]
    [InlineData("")]
    public void A_corrupt_value_is_logged_once_and_reads_as_absent(string stored)
    {
        var manager = MakeManager();
        _store.SetString("GameSaveData", stored);

        Assert.Null(manager.LoadSaveData<GameSaveData>("GameSaveData"));
        Assert.Null(manager.LoadSaveData<GameSaveData>("GameSaveData"));
        Assert.Equal(1, _world.Capture.ErrorCount);
    }

    [Fact]
    public void A_value_of_another_record_type_reads_as_absent()
    {
        var manager = MakeManager();
        manager.SaveData("k", new PlayerSaveData());
        Assert.Null(manager.LoadSaveData<Dictionary<int, PlanetSaveData>>("k"));
        Assert.Equal(1, _world.Capture.ErrorCount);
    }

    [Fact]
    public void A_failed_flush_is_reported_and_retried()
    {
        var manager = MakeManager();
        _store.FailNextFlushes = 2;

        manager.SaveData("GameSaveData", new GameSaveData { isHapticActive = false });
        Assert.True(manager.HasPendingFlush);
        Assert.Equal(1, _world.Capture.ErrorCount);

        for (var i = 0; i < 130 && manager.HasPendingFlush; i++) _world.Tick(1f / 60f);

        Assert.False(manager.HasPendingFlush);
        Assert.False(_store.CommittedCopy().GetString("GameSaveData") is null);
        Assert.Equal(1, _world.Capture.ErrorCount); // one report, not one per retry
    }

    [Fact]
    public void Holders_load_and_save_and_the_first_of_a_type_wins_the_lookup()
    {
        var first = new CounterHolder();
        var second = new CounterHolder();
        var manager = MakeManager(true, first, second);
        first.Record.isNoAdsOfferShown = true;
        second.Record.isHapticActive = false;

        manager.SaveAllDataHolders();
        Assert.Same(first, manager.GetSaveDataHolderBySaveDataType<GameSaveData>());

        // Both holders share their type's key, so the one saved last is what both load back.
        manager.LoadAllDataHolders();
        Assert.False(first.Record.isHapticActive);
        Assert.False(first.Record.isNoAdsOfferShown);
        Assert.NotSame(first.Record, second.Record);
    }

    [Fact]
    public void A_second_manager_removes_only_its_component()
    {
        var manager = MakeManager();
        var other = new SceneObject("other");
        var second = other.AddComponent<SaveManager>();
        _world.Add(other);

        Assert.Same(manager, SaveManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(other.IsDestroyed);
    }

    private static string Base64Text(string s)
    {
        try
        {
            return System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(s));
        }
        catch (FormatException)
        {
            return s;
        }
    }
}
