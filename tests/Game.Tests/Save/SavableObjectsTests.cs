/*
 * Checks how objects placed on a planet get their saved records back and when changes to them are
 * written, using a real world over an in-memory store. Each test sets the current planet's name,
 * builds a planet with a holder, a controller and some owners, then advances frames by hand. An
 * owner's change goes through the holder to the controller with the matching id, which writes
 * through the save manager into the store. The store shows a written value at once but counts
 * commits separately, so tests can tell the two apart. A second class pins down the path-based ids
 * that tie a stored record to its object.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

public sealed class SavableObjectsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    // Exact in binary, so timer thresholds fall on a known frame.
    private const float ExactFrame = 1f / 32f;

    /// <summary>
    /// Shared with the world, so tests can plant entries before a planet opens and read keys and
    /// commit counts behind the save manager's back.
    /// </summary>
    private readonly InMemoryKeyValueStore _store = new();
    private readonly World _world;
    private readonly SaveManager _saveManager;
    /// <summary>
    /// Read by the lookup each time it is called, so assigning it moves the game to another planet
    /// without installing the lookup again. Null means that no planet is current.
    /// </summary>
    private string? _planet;

    /// <summary>
    /// The save manager enters the world before any planet does, because a controller's load and
    /// writes go through it.
    /// </summary>
    public SavableObjectsTests()
    {
        _world = new World(new WorldOptions { Store = _store, RethrowExceptions = true });
        var obj = new SceneObject("save");
        _saveManager = obj.AddComponent<SaveManager>();
        _world.Add(obj);
    }

    public void Dispose() => _world.Dispose();

    // ----- fixture -----

    /// <summary>An owner as the game's are: restores itself from the records handed to it.</summary>
    private sealed class Owner : Component
    {
        /// <summary>
        /// Keeps the frame next to the record, so a test can check both when a record was handed
        /// over and which one it was.
        /// </summary>
        public readonly List<(int Frame, ObjectSaveData Record)> Loaded = new();

        /// <summary>
        /// Needs a SavableObject on the same scene object; BuildPlanet therefore adds that
        /// component before the owner.
        /// </summary>
        public SavableObject Savable => GetComponent<SavableObject>()!;

        protected override void Awake() => Savable.Loading += r => Loaded.Add((Time.FrameCount, r));

        /// <summary>Changes its state the way owners do: write the value, then report the change.</summary>
        public void SetUnlocked(bool value)
        {
            // Changes the record in place. Nothing reaches the store until the call below reports
            // the change to the controller.
            Savable.ObjectSaveData.SetGenericValue("isUnlocked", value);
            // Instance is set only once a planet with a holder is in the world, so call this after
            // OpenPlanet or after adding the root by hand.
            SavableObjectsControllersHolder.Instance!.ChangeSaveData(Savable);
        }
    }

    /// <summary>
    /// Owners[i] sits on "area-{i}", so the same index works for ObjectKey and StoredUnlocked.
    /// </summary>
    private sealed record PlanetFixture(SceneObject Root, SavableObjectsController Controller, Owner[] Owners);

    /// <summary>"{planet}/areas/area-{i}" under a holder on the planet root; ids from the name paths.</summary>
    private static PlanetFixture BuildPlanet(string planet, int count = 2, Action<SavableObjectsController>? configure = null)
    {
        // Leaves the finished tree outside the world, so that a test can still alter it, for
        // example hide an object, before anything starts.
        var root = new SceneObject(planet);
        var holder = root.AddComponent<SavableObjectsControllersHolder>();
        var controllerObj = new SceneObject("areas", root);
        // This id must equal the one given to each area below, since both the collecting of
        // objects and the routing of changes go by it.
        var controller = controllerObj.AddComponent(new SavableObjectsController { savableObjectsControllerId = "areas" });
        // Runs before the controller enters the world, so its save and load settings already hold
        // when the load starts.
        configure?.Invoke(controller);
        var owners = new Owner[count];
        for (var i = 0; i < count; i++)
        {
            var area = new SceneObject($"area-{i}", controllerObj);
            area.AddComponent<SavableObject>().SetSavableControllerId("areas");
            owners[i] = area.AddComponent<Owner>();
        }

        // Has to come after the areas exist, because it collects them, and before the root enters
        // the world, because it does nothing in a running one. It also gives each area the id made
        // from its name path, which ObjectKey relies on.
        controller.SetPrePlacedSavableObjectsAndSetGuid();
        // Requests that reach the holder find their controller through this list.
        holder.savableObjectsControllers.Add(controller);
        return new PlanetFixture(root, controller, owners);
    }

    /// <summary>
    /// Returns before the controller has loaded; the load needs a following Tick, and a current
    /// planet.
    /// </summary>
    private PlanetFixture OpenPlanet(string planet, int count = 2, Action<SavableObjectsController>? configure = null)
    {
        var fixture = BuildPlanet(planet, count, configure);
        _world.Add(fixture.Root);
        return fixture;
    }

    /// <summary>
    /// Captures the field and not its value, so a later assignment to _planet is seen by the next
    /// call.
    /// </summary>
    private void UsePlanetLookup() => SavableObjectsController.CurrentPlanetName = () => _planet;

    private void Tick(int frames = 1, float frameTime = Frame)
    {
        for (var i = 0; i < frames; i++) _world.Tick(frameTime);
    }

    /// <summary>
    /// Reads through the save manager, so it decrypts the value and also sees saves that are not
    /// committed yet.
    /// </summary>
    private SavableObjectsControllerSaveData? Stored(string key) => _saveManager.LoadSaveData<SavableObjectsControllerSaveData>(key);

    /// <summary>
    /// Rebuilds the key from the names BuildPlanet uses: for Planet1 and index 1, the controller
    /// key "Planet1_areas" and the id of "Planet1/areas/area-1". Renaming anything in that tree
    /// breaks the match.
    /// </summary>
    private static string ObjectKey(string planet, int index) =>
        SavableObjectsController.ObjectKeyOf(planet + "_areas", StableGuid.FromPath($"{planet}/areas/area-{index}"));

    /// <summary>The "isUnlocked" of area <paramref name="index"/> as its own stored record holds it; none when it has none.</summary>
    private object? StoredUnlocked(string planet, int index) =>
        _saveManager.LoadSaveData<ObjectSaveData>(ObjectKey(planet, index))?.GetValueByKey("isUnlocked");

    /// <summary>
    /// Compares only the beginning of the key, so the controller's own entry counts as well as any
    /// longer key that starts with it.
    /// </summary>
    private bool HasAnyRecord(string planet) => _store.Keys.Any(k => k.StartsWith(planet + "_areas", StringComparison.Ordinal));

    /// <summary>An entry as the game wrote it before records were kept one per object, committed.</summary>
    private void StoreOneRecordEntry(SavableObjectsControllerSaveData stored)
    {
        // Commits at once, so a test that later finds this entry gone from the committed copy
        // knows that the load removed it.
        _saveManager.SaveData("Planet1_areas", stored);
        Assert.True(_saveManager.CommitNow());
    }

    /// <summary>
    /// The id comes from the same path rule the template objects get, so the record finds its
    /// object if the path names one. A null controller id is allowed and stored as such.
    /// </summary>
    private static ObjectSaveData RecordFor(string path, string? controllerId, params (string Key, object Value)[] values)
    {
        var record = new ObjectSaveData { guid = StableGuid.FromPath(path), savableObjectsControllerId = controllerId };
        foreach (var (key, value) in values) record.AddGenericValue(key, value);
        return record;
    }

    // ----- handing records out -----

    [Fact]
    public void On_a_first_visit_only_an_owner_that_asks_gets_a_record_and_it_is_the_template_one()
    {
        // With nothing stored, a load must finish without handing anything out and without
        // writing. An owner that asks then gets the record its object already carries.
        UsePlanetLookup();
        _planet = "Planet1";
        var planet = OpenPlanet("Planet1");
        Tick(3);

        Assert.True(planet.Controller.IsLoaded);
        Assert.All(planet.Owners, o => Assert.Empty(o.Loaded));
        Assert.Equal(0, _store.FlushCount);

        var asking = planet.Owners[1];
        // Taken before the request, so the final comparison shows that the object's existing
        // record came back and not a new one.
        var template = asking.Savable.ObjectSaveData;
        SavableObjectsControllersHolder.Instance!.LoadObjectSaveData(asking.Savable);
        // No frame passes between the request and this read, so it is the frame of the request.
        // The record is due one frame later, the wait an untouched record carries.
        var askedAt = Time.FrameCount;
        Assert.Empty(asking.Loaded);
        Tick();

        Assert.Equal([(askedAt + 1, template)], asking.Loaded);
        Assert.Empty(planet.Owners[0].Loaded);
    }

    /// <summary>
    /// The wait is counted in frames from the request. Zero and negative waits hand the record over
    /// in the same frame, while 3 asked in frame n arrives in frame n + 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_record_reaches_its_owner_after_its_own_frame_wait(int framesToWait, int expectedDelay)
    {
        UsePlanetLookup();
        _planet = "Planet1";
        var planet = OpenPlanet("Planet1", count: 1);
        Tick();
        var owner = planet.Owners[0];
        // The wait is part of the record itself, so it must be set before the request is made.
        owner.Savable.ObjectSaveData.numOfFramesWaitingBeforeLoad = framesToWait;

        SavableObjectsControllersHolder.Instance!.LoadObjectSaveData(owner.Savable);
        var askedAt = Time.FrameCount;
        // One frame more than the longest wait, so a late or repeated delivery would show up in
        // the list.
        Tick(4);

        Assert.Equal([askedAt + expectedDelay], owner.Loaded.Select(l => l.Frame));
    }

    [Fact]
    public void An_entry_of_the_one_record_form_reaches_its_owners_and_is_rewritten_one_record_per_object()
    {
        // The older form keeps all records of a controller in a list under the controller's key.
        // Loading it must deliver the records and move them to one key per object.
        var stored = new SavableObjectsControllerSaveData();
        // Stored without a controller id: the object must stay routed to its controller all the same.
        stored.prePlacedObjectsSaveData.Add(RecordFor("Planet1/areas/area-1", null, ("isUnlocked", true)));
        // No area-9 exists on the planet, which makes this the record that has no object to go to.
        stored.prePlacedObjectsSaveData.Add(RecordFor("Planet1/areas/area-9", "areas", ("isUnlocked", true)));
        StoreOneRecordEntry(stored);
        UsePlanetLookup();
        _planet = "Planet1";

        var planet = OpenPlanet("Planet1");
        Tick();
        // The load ran in the tick above. Its record waits one frame, so it is delivered in the
        // tick below, at loadFrame + 1.
        var loadFrame = Time.FrameCount;
        Tick();

        // Area-0 has no stored record, so the load leaves it alone and does not hand it its
        // template record.
        Assert.Empty(planet.Owners[0].Loaded);
        var (frame, record) = Assert.Single(planet.Owners[1].Loaded);
        Assert.Equal(loadFrame + 1, frame);
        Assert.Equal(true, record.GetValueByKey("isUnlocked"));
        Assert.Same(record, planet.Owners[1].Savable.ObjectSaveData);

        // Rewritten in the load's commit: the known object under its own key, the unknown one dropped.
        var committed = _store.CommittedCopy();
        // An exact list of keys: it also proves that the old entry under "Planet1_areas" was
        // deleted in the same commit.
        Assert.Equal([ObjectKey("Planet1", 1)], committed.Keys);

        // This change finds its controller by id. It would go nowhere if the stored null had
        // replaced the object's own controller id.
        planet.Owners[1].SetUnlocked(false);
        Assert.Equal(false, StoredUnlocked("Planet1", 1));
        Assert.Null(StoredUnlocked("Planet1", 0));
    }

    [Fact]
    public void An_entry_stored_by_the_previous_version_loads_as_it_was()
    {
        // Exactly as the previous version's writer stored a bubble controller's entry (before encryption).
        const string previousVersionJson =
            "{\"prePlacedObjectsSaveData\":[{\"guid\":\"GUID0\",\"savableObjectsControllerId\":\"areas\",\"objectSpawnID\":null,"
            + "\"position\":[1.5,0,-2],\"rotation\":[0,0,0,0],\"numOfFramesWaitingBeforeLoad\":1,"
            + "\"genericValues\":[{\"Key\":\"isUnlocked\",\"Value\":{\"t\":\"bool\",\"v\":true}}]},"
            + "{\"guid\":\"GUID1\",\"savableObjectsControllerId\":\"areas\",\"objectSpawnID\":null,"
            + "\"position\":[0,0,0],\"rotation\":[0,0,0,0],\"numOfFramesWaitingBeforeLoad\":1,"
            + "\"genericValues\":[]}],\"createdObjectsSaveData\":[]}";
        // The ids are put in here because they must be the ones the areas get from their paths;
        // with any others the records would count as unknown.
        var json = previousVersionJson.Replace("GUID0", StableGuid.FromPath("Planet1/areas/area-0")).Replace("GUID1", StableGuid.FromPath("Planet1/areas/area-1"));
        // Uses the manager's own key, since the entry is planted directly in the store and the
        // manager has to decrypt it on load.
        var encryptor = new Md5Encryptor(_saveManager.hashKeyForEncryption);
        _store.SetString("Planet1_areas", encryptor.Encrypt(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(json))));
        _store.Flush();
        UsePlanetLookup();
        _planet = "Planet1";

        var planet = OpenPlanet("Planet1");
        Tick(3);

        Assert.Equal(true, Assert.Single(planet.Owners[0].Loaded).Record.GetValueByKey("isUnlocked"));
        Assert.Equal(new Vector3(1.5f, 0f, -2f), planet.Owners[0].Savable.ObjectSaveData.position);
        // The old entry is gone from the committed copy and its content now sits under the
        // object's own key, as the next check shows.
        Assert.False(_store.CommittedCopy().HasKey("Planet1_areas"));
        Assert.Equal(true, StoredUnlocked("Planet1", 0));
        Assert.Equal(0, _world.Capture.ErrorCount);
    }

    [Fact]
    public void With_loading_to_objects_off_the_stored_record_is_handed_out_only_when_asked()
    {
        // Switching off setLoadedDataToObjectsOnInit stops the delivery but not the reading: the
        // stored record is kept and is what a later request returns.
        var stored = new SavableObjectsControllerSaveData();
        stored.prePlacedObjectsSaveData.Add(RecordFor("Planet1/areas/area-0", "areas", ("isUnlocked", true)));
        StoreOneRecordEntry(stored);
        UsePlanetLookup();
        _planet = "Planet1";
        var planet = OpenPlanet("Planet1", count: 1, c => c.setLoadedDataToObjectsOnInit = false);
        Tick(3);
        var owner = planet.Owners[0];
        Assert.Empty(owner.Loaded);

        // Must return the stored record with isUnlocked set to true; the template record has no
        // such value.
        SavableObjectsControllersHolder.Instance!.LoadObjectSaveData(owner.Savable);
        Tick();

        Assert.Equal(true, Assert.Single(owner.Loaded).Record.GetValueByKey("isUnlocked"));
    }

    [Fact]
    public void A_hidden_object_gets_its_stored_record_once_it_is_shown()
    {
        var stored = new SavableObjectsControllerSaveData();
        stored.prePlacedObjectsSaveData.Add(RecordFor("Planet1/areas/area-0", "areas", ("isUnlocked", true)));
        StoreOneRecordEntry(stored);
        UsePlanetLookup();
        _planet = "Planet1";
        var planet = BuildPlanet("Planet1", count: 1);
        var owner = planet.Owners[0];
        // Hidden before it enters the world, so the load happens while the object is inactive and
        // the record has to be kept for it.
        owner.SceneObject.SetActive(false);
        _world.Add(planet.Root);
        Tick(3);
        Assert.Empty(owner.Loaded);

        owner.SceneObject.SetActive(true);
        // A single frame after showing the object is enough, and Assert.Single below rules out a
        // second delivery.
        Tick();

        Assert.Equal(true, Assert.Single(owner.Loaded).Record.GetValueByKey("isUnlocked"));
    }

    // ----- when the entry is written -----

    public static TheoryData<bool, float, int[]> SaveTimings => new()
    {
        // saveOnEveryChange, autoSaveFrequency, frames of 1/32 s after the change at which the entry is first written
        { true, 0f, [0] },
        { false, 0f, [] },
        { false, 0.05f, [] },
        { false, 0.1f, [4] },
        { false, 0.25f, [8] },
    };

    /// <summary>
    /// With frames of 0.03125 s, a period of 0.1 s is not reached after three frames (0.09375) but
    /// is after four (0.125), and 0.25 s is reached exactly after eight. A period of 0.05 s would
    /// end in frame 2, yet it lies below a tenth of a second, so the timer stays off.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveTimings))]
    public void Changes_are_written_at_once_or_by_the_timer_from_a_tenth_of_a_second_else_on_focus_loss(
        bool saveOnEveryChange, float autoSaveFrequency, int[] expectedWriteFrames)
    {
        UsePlanetLookup();
        _planet = "Planet1";
        var planet = OpenPlanet("Planet1", configure: c =>
        {
            c.saveOnEveryChange = saveOnEveryChange;
            c.autoSaveFrequency = autoSaveFrequency;
        });
        // Loads the planet in a frame of 1/60 s that must not count towards the timer: 1/60 + 3/32
        // is about 0.110, which would already pass 0.1 in frame 3.
        Tick();

        planet.Owners[0].SetUnlocked(true);
        var writes = new List<int>();
        // Frame 0 stands for a write made inside SetUnlocked itself, before any frame has passed.
        if (_store.HasKey(ObjectKey("Planet1", 0))) writes.Add(0);
        // Stops at the first write. If none comes within 30 frames, just under a second, the list
        // stays empty, which is what the rows without a timer expect.
        for (var frame = 1; frame <= 30 && writes.Count == 0; frame++)
        {
            Tick(1, ExactFrame);
            if (_store.HasKey(ObjectKey("Planet1", 0))) writes.Add(frame);
        }

        Assert.Equal(expectedWriteFrames, writes);
        Tick(1, ExactFrame); // the frame's commit
        var flushes = _store.FlushCount;
        Tick(30, ExactFrame);
        Assert.Equal(flushes, _store.FlushCount); // a clean entry is not written again by the timer

        // In the rows without a timer the first area's change is still unwritten here, so the
        // focus loss has to write both.
        planet.Owners[1].SetUnlocked(true);
        _world.LoseFocus();
        Assert.Equal(true, StoredUnlocked("Planet1", 0));
        Assert.Equal(true, StoredUnlocked("Planet1", 1));
        Assert.False(_saveManager.HasPendingFlush); // committed by the focus loss itself
    }

    [Fact]
    public void Focus_loss_saves_every_controller_of_the_planet_in_one_commit()
    {
        // Two controllers under one holder each have a change waiting. Losing focus must write
        // both and then commit once, not once per controller.
        UsePlanetLookup();
        _planet = "Planet1";
        var root = new SceneObject("Planet1");
        var holder = root.AddComponent<SavableObjectsControllersHolder>();
        var owners = new List<Owner>();
        foreach (var id in new[] { "areas", "rocks" })
        {
            var controllerObj = new SceneObject(id, root);
            var controller = controllerObj.AddComponent(new SavableObjectsController { savableObjectsControllerId = id, saveOnEveryChange = false });
            // Both objects have the same name, but their parents differ, so their paths and
            // therefore their ids differ too.
            var obj = new SceneObject("thing", controllerObj);
            obj.AddComponent<SavableObject>().SetSavableControllerId(id);
            owners.Add(obj.AddComponent<Owner>());
            controller.SetPrePlacedSavableObjectsAndSetGuid();
            holder.savableObjectsControllers.Add(controller);
        }

        _world.Add(root);
        Tick();
        foreach (var owner in owners) owner.SetUnlocked(true);
        // Counted after both changes and right before the focus loss, so the difference is what
        // the focus loss alone committed.
        var flushes = _store.FlushCount;
        _world.LoseFocus();

        Assert.Equal(flushes + 1, _store.FlushCount);
        var committed = _store.CommittedCopy();
        Assert.True(committed.HasKey(SavableObjectsController.ObjectKeyOf("Planet1_areas", owners[0].Savable.GetGuid())));
        Assert.True(committed.HasKey(SavableObjectsController.ObjectKeyOf("Planet1_rocks", owners[1].Savable.GetGuid())));
    }

    [Fact]
    public void A_change_waiting_for_the_timer_is_written_when_the_planet_is_closed()
    {
        // The timer is set to 10 s and hardly any time passes, so destroying the planet is the one
        // event here that can cause the write.
        UsePlanetLookup();
        _planet = "Planet1";
        var planet = OpenPlanet("Planet1", configure: c =>
        {
            c.saveOnEveryChange = false;
            c.autoSaveFrequency = 10f;
        });
        Tick();
        planet.Owners[0].SetUnlocked(true);
        Assert.False(HasAnyRecord("Planet1"));

        Component.Destroy(planet.Root);

        // Shows that the change was written, not that it was committed: this reads the live store.
        Assert.Equal(true, StoredUnlocked("Planet1", 0));
    }

    [Fact]
    public void Changes_made_while_saving_is_off_are_written_by_the_first_save_after_it_is_on_again()
    {
        // A change made while saving is off stays marked as unsaved. The next save then writes it
        // along with its own change.
        UsePlanetLookup();
        _planet = "Planet1";
        var planet = OpenPlanet("Planet1");
        Tick();
        _saveManager.SetCanSave(false);
        planet.Owners[0].SetUnlocked(true);
        Tick();
        Assert.False(HasAnyRecord("Planet1"));

        _saveManager.SetCanSave(true);
        // Changes the other area on purpose: area-0 has no new change, so its key can appear only
        // if the earlier one was remembered.
        planet.Owners[1].SetUnlocked(true);
        Tick();

        // Looks at the committed copy, which is why a frame has to end after the change.
        var committed = _store.CommittedCopy();
        Assert.True(committed.HasKey(ObjectKey("Planet1", 0)));
        Assert.True(committed.HasKey(ObjectKey("Planet1", 1)));
    }

    // ----- nothing is written before the entry was read -----

    [Theory]
    [InlineData(false)] // no level manager and so no current planet: the load waits, frame after frame
    [InlineData(true)] // the planet is current, but the controller's delayed start has not run yet
    public void Before_its_load_a_controller_writes_nothing_on_change_focus_loss_or_quit(bool planetIsCurrent)
    {
        // The entry holds true for area-0 while the owner changes it to false before the load.
        // Writing that early would destroy a saved state nobody has read yet.
        var stored = new SavableObjectsControllerSaveData();
        stored.prePlacedObjectsSaveData.Add(RecordFor("Planet1/areas/area-0", "areas", ("isUnlocked", true)));
        StoreOneRecordEntry(stored);
        // Compares the raw stored text, so even rewriting the entry with equal content under
        // another encoding would be noticed.
        var before = _store.GetString("Planet1_areas");
        var flushes = _store.FlushCount;
        if (planetIsCurrent)
        {
            UsePlanetLookup();
            _planet = "Planet1";
        }

        var planet = OpenPlanet("Planet1");
        // Without a planet the controller may run for several frames and still must not load. In
        // the other case no frame may run, because the first one would perform the load.
        if (!planetIsCurrent) Tick(5);
        Assert.False(planet.Controller.IsLoaded);
        planet.Owners[0].SetUnlocked(false);
        planet.Owners[1].SetUnlocked(true);
        _world.LoseFocus();
        _world.Quit();

        Assert.Equal(flushes, _store.FlushCount);
        Assert.Equal(before, _store.GetString("Planet1_areas"));
        Assert.Equal(["Planet1_areas"], _store.Keys);

        // Once the entry is read the stored state wins and reaches the owner.
        UsePlanetLookup();
        _planet = "Planet1";
        // The first frame loads, the second delivers the record after its wait of one frame.
        Tick(2);
        Assert.True(planet.Controller.IsLoaded);
        Assert.Equal(true, planet.Owners[0].Loaded.Last().Record.GetValueByKey("isUnlocked"));
        // The stored true has won over the earlier change to false, in the store as well as at the
        // owner.
        Assert.Equal(true, StoredUnlocked("Planet1", 0));
    }

    [Fact]
    public void A_change_held_back_before_a_first_load_is_written_once_the_planet_is_known()
    {
        // No planet is known and nothing is stored. The change is held back and, as no stored
        // record for the area contradicts it, written by the load itself.
        var planet = OpenPlanet("Planet1");
        Tick();
        planet.Owners[1].SetUnlocked(true);
        Assert.False(HasAnyRecord("Planet1"));

        UsePlanetLookup();
        _planet = "Planet1";
        Tick();

        Assert.Equal(true, StoredUnlocked("Planet1", 1));
    }

    // ----- planets keep their own entries -----

    [Fact]
    public void Two_planets_never_share_entries_even_while_the_current_planet_changes()
    {
        UsePlanetLookup();
        _planet = "Planet1";
        var first = OpenPlanet("Planet1");
        Tick();
        first.Owners[0].SetUnlocked(true);

        // The next planet is already current while the first is still being torn down.
        _planet = "Planet2";
        // The controller keeps the save key it took when it loaded, so this still goes to Planet1.
        // A key worked out at each save would put it under Planet2.
        first.Owners[1].SetUnlocked(true);
        _world.LoseFocus();
        Assert.False(HasAnyRecord("Planet2"));
        var firstGuid = first.Owners[0].Savable.GetGuid();
        Component.Destroy(first.Root);
        Tick();

        var second = OpenPlanet("Planet2");
        Tick(3);
        Assert.All(second.Owners, o => Assert.Empty(o.Loaded));
        // Both areas have the same name and place in their tree; only the planet at the start of
        // the path makes the ids differ.
        Assert.NotEqual(firstGuid, second.Owners[0].Savable.GetGuid());
        second.Owners[0].SetUnlocked(false);

        Assert.Equal(true, StoredUnlocked("Planet1", 0));
        Assert.Equal(true, StoredUnlocked("Planet1", 1));
        Assert.Equal(false, StoredUnlocked("Planet2", 0));
        Assert.Equal("Planet2_areas", second.Controller.SaveKey);
    }

    // ----- holder -----

    [Fact]
    public void Requests_for_a_controller_that_does_not_exist_do_nothing_and_a_second_holder_removes_itself()
    {
        // No controller has the id "nobody", so all four holder calls must return without writing,
        // throwing or handing out a record.
        UsePlanetLookup();
        _planet = "Planet1";
        var planet = OpenPlanet("Planet1");
        Tick();
        var stray = new SceneObject("stray");
        var savable = stray.AddComponent<SavableObject>();
        savable.SetSavableControllerId("nobody");
        stray.AddComponent<Owner>();
        _world.Add(stray);
        var holder = SavableObjectsControllersHolder.Instance!;

        holder.ChangeSaveData(savable);
        holder.LoadObjectSaveData(savable);
        holder.AddSavableObject(savable);
        holder.RemoveSavableObject(savable);
        Tick(2);

        Assert.Equal(0, _store.FlushCount);
        Assert.Empty(stray.GetComponent<Owner>()!.Loaded);

        var other = new SceneObject("other");
        other.AddComponent<SavableObjectsControllersHolder>();
        _world.Add(other);
        // The whole scene object of the second holder goes, not just the component, and the first
        // holder stays the instance.
        Assert.True(other.IsDestroyed);
        Assert.Same(planet.Root.GetComponent<SavableObjectsControllersHolder>(), SavableObjectsControllersHolder.Instance);
    }

    [Fact]
    public void Created_objects_are_stored_once_and_removed_again()
    {
        // Objects made during play have no template path. Their records stay in a list in the
        // controller's own entry instead of getting a key each.
        UsePlanetLookup();
        _planet = "Planet1";
        OpenPlanet("Planet1");
        Tick();
        var created = new SceneObject("built");
        var savable = created.AddComponent<SavableObject>();
        savable.SetSavableControllerId("areas");
        _world.Add(created);
        var holder = SavableObjectsControllersHolder.Instance!;

        holder.AddSavableObject(savable);
        // The second call must not add another record; the entry is matched by the object's id.
        holder.AddSavableObject(savable);
        Assert.Equal([savable.GetGuid()], Stored("Planet1_areas")!.createdObjectsSaveData.Select(r => r.guid));

        savable.ObjectSaveData.SetGenericValue("isCollected", true);
        holder.ChangeSaveData(savable);
        Assert.Equal(true, Stored("Planet1_areas")!.createdObjectsSaveData[0].GetValueByKey("isCollected"));

        holder.RemoveSavableObject(savable);
        // Once the last created object is removed, the entry is deleted and not left behind empty.
        Assert.False(_store.HasKey("Planet1_areas"));
    }

    [Fact]
    public void Save_copies_the_world_placement_into_the_record_and_raises_Saving()
    {
        // The object has no parent, so the local rotation set below is also its world rotation.
        // Saving puts position and rotation into the existing record and passes that same record
        // to the event.
        var obj = new SceneObject("rock") { Position = new Vector3(1, 0, 2) };
        obj.Transform.LocalRotation = MathX.YawRotation(90f);
        var savable = obj.AddComponent<SavableObject>();
        ObjectSaveData? raised = null;
        savable.Saving += r => raised = r;
        _world.Add(obj);

        savable.Save();

        Assert.Same(savable.ObjectSaveData, raised);
        Assert.Equal(new Vector3(1, 0, 2), raised!.position);
        Assert.Equal(obj.Transform.Rotation, raised.rotation);
    }
}

/// <summary>
/// Stored records are found by these ids, so a change in how they are computed would cut existing
/// saves off from their objects.
/// </summary>
public sealed class SavableObjectStableGuidTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Paths_give_fixed_distinct_version_5_ids()
    {
        var id = StableGuid.FromPath("Planet1/rocks/rock-07");

        Assert.Equal(id, StableGuid.FromPath("Planet1/rocks/rock-07"));
        // 32 hexadecimal digits and 4 hyphens. In this layout index 14 holds the version digit and
        // index 19 the variant, whose top bits 10 leave 8, 9, a or b.
        Assert.Equal(36, id.Length);
        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.Equal('5', id[14]);
        Assert.Contains(id[19], "89ab");
        // Each differs from the first path in one thing: number, planet, letter case or a trailing
        // slash. Paths are thus hashed as given, without being normalised.
        var others = new[] { "Planet1/rocks/rock-08", "Planet2/rocks/rock-07", "planet1/rocks/rock-07", "Planet1/rocks/rock-07/" };
        Assert.Equal(others.Length + 1, others.Select(StableGuid.FromPath).Append(id).Distinct().Count());
    }

    [Fact]
    public void The_id_is_the_standard_name_based_uuid()
    {
        // The published example for the DNS namespace.
        var dns = new Guid("6ba7b810-9dad-11d1-80b4-00c04fd430c8");
        // Also pins the byte order: the standard hashes the namespace in network order, while
        // Guid.ToByteArray() by default returns the first three fields little-endian, which would
        // give a different id.
        Assert.Equal(new Guid("886313e1-3b8a-5372-9b90-0c9aee199e5d"), StableGuid.Create(dns, "python.org"));
    }

    [Fact]
    public void The_content_tool_gives_template_objects_their_path_ids_and_does_nothing_in_a_running_game()
    {
        var root = new SceneObject("Planet1");
        var controller = new SceneObject("rocks", root).AddComponent(new SavableObjectsController { savableObjectsControllerId = "rocks" });
        var rock = new SceneObject("rock-07", controller.SceneObject).AddComponent<SavableObject>();
        rock.SetSavableControllerId("rocks");
        // Has another controller id and lies outside the controller's branch, so it must be
        // neither collected nor given a path id.
        var foreign = new SceneObject("area-01", root).AddComponent<SavableObject>();
        foreign.SetSavableControllerId("areas");
        var foreignGuid = foreign.GetGuid();

        controller.SetPrePlacedSavableObjectsAndSetGuid();

        Assert.Equal([rock], controller.prePlacedSavableObjects);
        Assert.Equal(StableGuid.FromPath("Planet1/rocks/rock-07"), rock.GetGuid());
        Assert.Equal(foreignGuid, foreign.GetGuid());

        _world.Add(root);
        // Gives the rock an id that is not its path id. If the tool still worked in a running
        // game, the next call would visibly set it back.
        rock.GenerateNewGUID();
        var running = rock.GetGuid();
        controller.SetPrePlacedSavableObjectsAndSetGuid();
        Assert.Equal(running, rock.GetGuid());
        Assert.Equal([rock], controller.prePlacedSavableObjects);
    }
}
