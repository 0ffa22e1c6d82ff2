/*
 * Checks how the level manager picks, opens and saves levels. Build stores an optional earlier
 * record, configures a manager and adds it to the world, which wakes it and loads the record.
 * Tests then call CheckLevelChangesAndChangeLevel to settle the starting level, move on or jump,
 * and compare the current level, the live Level objects and the saved record. Records go through
 * the same XML and encryption steps as the manager's own saves, and ScriptedRandom fixes the draws
 * where a rule picks at random.
 */
using System.Numerics;
using System.Xml.Linq;
using Domeworks.Engine;
using Torvin.LevelManager;

namespace Domeworks.Game.Tests.Core;

public sealed class LevelManagerBaseTests : IDisposable
{
    /// <summary>
    /// Used for writing and reading records here, and it has to match what the manager uses, or a
    /// prepared record would load as corrupt.
    /// </summary>
    private static readonly string PassPhrase = SavePassPhraseSetting.LoadDefault();

    /// <summary>
    /// The fixed seed keeps tests that don't script their draws repeatable.
    /// </summary>
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true, Seed = 1 });

    public void Dispose() => _world.Dispose();

    // ----- fixture -----

    private sealed class TestLevelManager : LevelManagerBase
    {
        /// <summary>
        /// Levels in the order the manager reported them, so a test can tell how many were created
        /// as well as which is open.
        /// </summary>
        public readonly List<Level> Created = new();

        protected override void OnLevelInstanceCreated(Level level) => Created.Add(level);
    }

    /// <summary>Picks exact values; a draw nobody scripted fails the test.</summary>
    private sealed class ScriptedRandom(params int[] picks) : IRandomSource
    {
        private readonly Queue<int> _picks = new(picks);

        /// <summary>
        /// Tests check that this ends at zero, since a leftover pick means the manager drew fewer
        /// times than the case expects.
        /// </summary>
        public int Left => _picks.Count;

        /// <summary>
        /// Hands out the picks in order and checks each against the requested range, so a wrong
        /// candidate count can show up as a failure. InRange includes both ends, hence maxExclusive
        /// - 1.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive)
        {
            Assert.True(_picks.Count > 0, $"Unexpected draw in [{minInclusive}, {maxExclusive}).");
            var pick = _picks.Dequeue();
            Assert.InRange(pick, minInclusive, maxExclusive - 1);
            return pick;
        }

        /// <summary>
        /// Level choice is expected to draw whole numbers, so a float draw fails loudly.
        /// </summary>
        public float Range(float min, float max) => throw new NotSupportedException();

        public float Value => throw new NotSupportedException();
    }

    private static List<LevelOrderIndex> Order(params int[] ids) => ids.Select(id => new LevelOrderIndex(id, "L" + id)).ToList();

    // The template places its root away from the origin, so opening must put it there.
    private static LevelTemplate TemplateFor(int id) => new(id, new Template("Level" + id, () =>
    {
        var obj = new SceneObject("Level" + id) { Position = new Vector3(3, 4, 5) };
        obj.AddComponent(new Level { levelID = id });
        return obj;
    }));

    /// <summary>
    /// The order of steps matters. The record must be in the store and the settings in place before
    /// the object joins the world, because Awake loads the record and builds the level order text
    /// at that point. The configure callback runs after the default order and templates are set, so
    /// it can replace them. Without a stored record the manager starts as on a first play.
    /// </summary>
    private TestLevelManager Build(int[] order, Action<TestLevelManager>? configure = null, LevelManagerSaveData? stored = null)
    {
        if (stored is not null) StoreRecord(stored, PassPhrase);
        var obj = new SceneObject("LevelManager");
        var manager = obj.AddComponent<TestLevelManager>();
        manager.levelOrder = Order(order);
        // An ID repeated in the order still gets a single template.
        manager.levelTemplates = order.Distinct().Select(TemplateFor).ToList();
        configure?.Invoke(manager);
        _world.Add(obj);
        return manager;
    }

    private void StoreRecord(LevelManagerSaveData record, string passPhrase) =>
        _world.Store.SetString(LevelManagerBase.SaveKey, Md5EncryptionUtility.Encrypt(XmlSerializationUtility.Serialize(record), passPhrase));

    /// <summary>
    /// Undoes StoreRecord: decrypt, then deserialize. It takes any store, so a test can look at the
    /// live one or at a committed copy, which holds just what was flushed.
    /// </summary>
    private static LevelManagerSaveData ReadRecord(IKeyValueStore store) =>
        (LevelManagerSaveData)XmlSerializationUtility.Deserialize(
            Md5EncryptionUtility.Decrypt(store.GetString(LevelManagerBase.SaveKey)!, PassPhrase), typeof(LevelManagerSaveData))!;

    private LevelManagerSaveData Stored() => ReadRecord(_world.Store);

    /// <summary>
    /// The cast relies on _world being created without a Store option, which gives the in-memory
    /// store.
    /// </summary>
    private InMemoryKeyValueStore MemoryStore => (InMemoryKeyValueStore)_world.Store;

    /// <summary>
    /// Describes a player in the middle of the first pass unless told otherwise. A negative
    /// lastRandom means the pass isn't finished; zero or more means it is. isFirstPlay is false so
    /// that the manager goes by the record.
    /// </summary>
    private static LevelManagerSaveData Record(
        int last, int[] order, int[]? completed = null, int lastRandom = -1, int counter = 1, int previous = 0) => new()
        {
            isFirstPlay = false,
            lastLevelID = last,
            previousLevelID = previous,
            lastRandomLevelID = lastRandom,
            levelCounter = counter,
            levelOrder = Order(order),
            completedLevels = (completed ?? []).ToList(),
        };

    private int[] LiveLevels() => _world.FindAll<Level>().Select(l => l.LevelID).ToArray();

    /// <summary>
    /// Ticks the world in equal steps. The small margin keeps float rounding from adding a tick:
    /// 0.75 seconds at 0.25 gives three ticks, at t = 0, 0.25 and 0.5.
    /// </summary>
    private void Advance(float seconds, float step = 0.25f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += step) _world.Tick(step);
    }

    // ----- first start and unchanged order -----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_start_saves_a_default_record_then_chooses_the_first_level(bool open)
    {
        var manager = Build([4, 2, 7]);

        // Awake already wrote and flushed the fresh record, before any check.
        var before = ReadRecord(MemoryStore.CommittedCopy());
        Assert.True(before.isFirstPlay);
        Assert.Equal(-1, before.lastRandomLevelID);
        Assert.Equal(1, before.levelCounter);
        Assert.Empty(before.levelOrder);

        manager.CheckLevelChangesAndChangeLevel(open);

        // The first entry of the order wins, not the lowest ID. The choice and the save are the
        // same whether or not the level is opened.
        Assert.Equal(4, manager.CurrentLevelID);
        Assert.True(_world.Capture.Contains("Is First Play!", LogLevel.Info));
        var after = Stored();
        Assert.False(after.isFirstPlay);
        Assert.Equal(4, after.lastLevelID);
        // On a first play there is no earlier level, so the previous ID is set to the chosen level
        // itself.
        Assert.Equal(4, after.previousLevelID);
        Assert.Equal([4, 2, 7], after.levelOrder.Select(e => e.LevelID));
        Assert.Equal(open ? new[] { 4 } : Array.Empty<int>(), LiveLevels());
        Assert.Equal(open ? 1 : 0, manager.Created.Count);
    }

    [Fact]
    public void Unchanged_order_with_renamed_levels_opens_the_last_level()
    {
        // The stored name of level 2 is "L2" and the configured one "Renamed". Orders are compared
        // by ID, so this doesn't count as a change.
        var stored = Record(last: 2, order: [1, 2, 3], completed: [1]);
        var manager = Build([1, 2, 3], m => m.levelOrder[1].LevelName = "Renamed", stored);

        manager.CheckLevelChangesAndChangeLevel(true);

        Assert.Equal(2, manager.CurrentLevelID);
        Assert.Equal([2], LiveLevels());
        Assert.False(_world.Capture.Contains("Level Orders Not Same!"));
        Assert.False(_world.Capture.Contains("Is First Play!"));
        Assert.Equal(2, Stored().lastLevelID);
    }

    [Fact]
    public void Start_level_setting_always_opens_that_level()
    {
        // The start level setting beats the saved level 1, and it opens level 3 even though the
        // check below is called with false.
        var manager = Build([1, 2, 3], m => m.SetStartWithStartLevel(true, 3), Record(last: 1, order: [1, 2, 3]));

        manager.CheckLevelChangesAndChangeLevel(false);

        Assert.Equal(3, manager.CurrentLevelID);
        Assert.Equal([3], LiveLevels());
        Assert.Equal(3, Stored().lastLevelID);
        Assert.Equal(3, Stored().previousLevelID);
    }

    // ----- changed order -----

    public sealed record OrderChange(
        LevelManagerSaveData Stored,
        int[] NewOrder,
        int Current,
        int LastLevel,
        int LastRandom,
        int[] Queued,
        bool ReturnToStart = false,
        int[]? Excluded = null,
        int[]? Picks = null);

    /// <summary>
    /// Cases are keyed by the sentence that describes them. The counter cases work as zero-based
    /// positions: counter 5 on the new order [1, 3] gives (5 - 1) % 2 = 0, level 1, or level 3 once
    /// 1 is excluded. In a finished game with three stored levels, (5 - 1) % 3 = 1 points at level
    /// 1 in [4, 1, 2, 3]. The last case draws twice: the second pick, 0, takes 2 from the
    /// candidates 2 and 3.
    /// </summary>
    private static readonly Dictionary<string, OrderChange> OrderChanges = new()
    {
        ["same place, level appended: stays and queues every unplayed level"] =
            new(Record(2, [1, 2, 3], [1]), [1, 2, 3, 4], Current: 2, LastLevel: 2, LastRandom: -1, Queued: [2, 3, 4]),
        ["same place, returning to start: stays and queues nothing"] =
            new(Record(2, [1, 2, 3], [1]), [1, 2, 3, 4], Current: 2, LastLevel: 2, LastRandom: -1, Queued: [], ReturnToStart: true),
        ["inserted before the last played: stays and queues the inserted level"] =
            new(Record(3, [1, 2, 3], [1, 2]), [1, 4, 2, 3], Current: 3, LastLevel: 3, LastRandom: -1, Queued: [4]),
        ["inserted level already played isn't queued"] =
            new(Record(3, [1, 2, 3], [1, 2, 4]), [1, 4, 2, 3], Current: 3, LastLevel: 3, LastRandom: -1, Queued: []),
        ["first pass, returning to start: the level at the counter"] =
            new(Record(2, [1, 2, 3], [1], counter: 2), [5, 1, 2, 3], Current: 1, LastLevel: 2, LastRandom: -1, Queued: [], ReturnToStart: true),
        ["first pass, returning to start, counter past the order: modulo rule"] =
            new(Record(2, [1, 2, 3], [1], counter: 5), [1, 3], Current: 1, LastLevel: 2, LastRandom: -1, Queued: [], ReturnToStart: true),
        ["first pass, modulo rule lands on an excluded level"] =
            new(Record(2, [1, 2, 3], [1], counter: 5), [1, 3], Current: 3, LastLevel: 2, LastRandom: -1, Queued: [], ReturnToStart: true, Excluded: [1]),
        ["last played removed: the first unplayed level becomes current and last"] =
            new(Record(2, [1, 2, 3], [1]), [1, 3, 4], Current: 3, LastLevel: 3, LastRandom: -1, Queued: [3, 4]),
        ["last played removed, all played: plain random rule"] =
            new(Record(2, [1, 2, 3], [1, 3, 4]), [1, 3, 4], Current: 4, LastLevel: 2, LastRandom: 4, Queued: [], Picks: [2]),
        ["last played removed, all played: plain random rule skips excluded"] =
            new(Record(2, [1, 2, 3], [1, 3, 4]), [1, 3, 4], Current: 3, LastLevel: 2, LastRandom: 3, Queued: [], Excluded: [4], Picks: [1]),
        ["finished, returning to start: counter modulo the previous length"] =
            new(Record(3, [1, 2, 3], [1, 2, 3], lastRandom: 1, counter: 5), [4, 1, 2, 3], Current: 1, LastLevel: 3, LastRandom: 1, Queued: [], ReturnToStart: true),
        ["finished, returning to start: excluded level moves on"] =
            new(Record(3, [1, 2, 3], [1, 2, 3], lastRandom: 1, counter: 5), [4, 1, 2, 3], Current: 2, LastLevel: 3, LastRandom: 2, Queued: [], ReturnToStart: true, Excluded: [1]),
        ["finished, returning to start, order shorter: counter rule on the new order"] =
            new(Record(3, [1, 2, 3], [1, 2, 3], lastRandom: 2, counter: 2), [1, 2], Current: 2, LastLevel: 3, LastRandom: 2, Queued: [], ReturnToStart: true),
        ["finished, random: an unplayed level first"] =
            new(Record(3, [1, 2, 3], [1, 2, 3], lastRandom: 3), [4, 1, 2, 3], Current: 4, LastLevel: 3, LastRandom: 4, Queued: [4]),
        ["finished, random: the last random level again"] =
            new(Record(3, [1, 2, 3], [1, 2, 3], lastRandom: 2), [3, 1, 2], Current: 2, LastLevel: 3, LastRandom: 2, Queued: []),
        ["finished, random, last random gone: uniform index over the order"] =
            new(Record(9, [1, 2, 9], [1, 2, 3, 9], lastRandom: 9), [1, 2, 3], Current: 3, LastLevel: 9, LastRandom: 3, Queued: [], Picks: [2]),
        ["finished, random, last random gone, some excluded: plain random rule"] =
            new(Record(9, [1, 2, 9], [1, 2, 3, 9], lastRandom: 9), [1, 2, 3], Current: 2, LastLevel: 9, LastRandom: 2, Queued: [], Excluded: [1], Picks: [2, 0]),
    };

    /// <summary>
    /// Passes names instead of the records, which keeps the test names readable; the test looks the
    /// case up again.
    /// </summary>
    public static TheoryData<string> OrderChangeNames => new(OrderChanges.Keys);

    [Theory]
    [MemberData(nameof(OrderChangeNames))]
    public void Changed_order_chooses_by_the_pass_and_the_settings(string name)
    {
        var c = OrderChanges[name];
        var random = new ScriptedRandom(c.Picks ?? []);
        // Installed before the manager wakes, so a draw nobody scripted is caught from the start.
        _world.Random = random;
        var manager = Build(c.NewOrder, m =>
        {
            m.returnToStartWhenGameFinished = c.ReturnToStart;
            m.excludedLevelIDsAfterGameFinished = (c.Excluded ?? []).ToList();
        }, c.Stored);

        manager.CheckLevelChangesAndChangeLevel(true);

        Assert.True(_world.Capture.Contains("Level Orders Not Same!"));
        Assert.Equal(c.Current, manager.CurrentLevelID);
        Assert.Equal([c.Current], LiveLevels());
        // Cases without picks must settle on a level with no draw at all.
        Assert.Equal(0, random.Left);
        var saved = Stored();
        // The last level can differ from the current one. When all levels are played and 2 was
        // removed, the random pick 4 becomes current and last random, while the last level stays
        // 2.
        Assert.Equal(c.LastLevel, saved.lastLevelID);
        Assert.Equal(c.LastRandom, saved.lastRandomLevelID);
        Assert.Equal(c.Queued, saved.newOrOrderChangedLevels);
        // The new order replaces the stored one, so the next start with it sees no change.
        Assert.Equal(c.NewOrder, saved.levelOrder.Select(e => e.LevelID));
    }

    [Fact]
    public void Level_inserted_before_the_last_played_is_offered_next_then_the_order_resumes()
    {
        // Level 4 is new and stands before the last played level 3. The check stays on 3 and
        // queues 4.
        var manager = Build([1, 4, 2, 3, 5], stored: Record(3, [1, 2, 3, 5], [1, 2]));
        manager.CheckLevelChangesAndChangeLevel(true);
        Assert.Equal(3, manager.CurrentLevelID);

        manager.ChangeToNextLevel(false);

        Assert.Equal(4, manager.CurrentLevelID);
        Assert.Equal(3, manager.GetPreviousLevelID());
        Assert.Equal(4, manager.GetLastLevelID());
        Assert.True(manager.IsLevelCompleted(3));

        // Finishing 4 marks it as completed and leaves the queue empty, so the normal order takes
        // over.
        manager.ChangeToNextLevel(false);

        // 2 and 3 are played, so the walk from after 4 lands on 5.
        Assert.Equal(5, manager.CurrentLevelID);
        Assert.Empty(Stored().newOrOrderChangedLevels);
        Assert.Equal([1, 2, 3, 4], Stored().completedLevels);
    }

    // ----- moving on -----

    public sealed record NextLevel(
        int[] Order,
        LevelManagerSaveData Stored,
        int Next,
        int LastLevel,
        int LastRandom,
        int Previous,
        bool ReturnToStart = false,
        int[]? Excluded = null,
        int[]? Picks = null);

    /// <summary>
    /// Picks index the candidates left after filtering. With the rest played, order [1, 2, 3, 4],
    /// previous 1 and finished 2 leave 3 and 4, so pick 0 gives 3. Leaving the last level 4 with
    /// previous 1 leaves 2 and 3, so pick 0 gives 2 while the last level stays 4. Once the game is
    /// finished, just the level being left is ruled out: leaving 2 keeps 1 and 3, and pick 1 gives
    /// 3, even though 1 is the stored previous level.
    /// </summary>
    private static readonly Dictionary<string, NextLevel> NextLevels = new()
    {
        ["first pass: the next level not yet played"] =
            new([1, 2, 3, 4], Record(1, [1, 2, 3, 4], [2]), Next: 3, LastLevel: 3, LastRandom: -1, Previous: 1),
        ["first pass, returning to start: the next entry even if played"] =
            new([1, 2, 3, 4], Record(1, [1, 2, 3, 4], [2]), Next: 2, LastLevel: 2, LastRandom: -1, Previous: 1, ReturnToStart: true),
        ["first pass, the rest played: random other than previous and finished"] =
            new([1, 2, 3, 4], Record(2, [1, 2, 3, 4], [1, 3, 4], previous: 1), Next: 3, LastLevel: 3, LastRandom: 3, Previous: 2, Picks: [0]),
        ["last level, returning to start: the first entry ends the pass"] =
            new([1, 2, 3], Record(3, [1, 2, 3], [1, 2], previous: 2), Next: 1, LastLevel: 1, LastRandom: 1, Previous: 3, ReturnToStart: true),
        ["last level, returning to start: the first entry not excluded"] =
            new([1, 2, 3], Record(3, [1, 2, 3], [1, 2], previous: 2), Next: 2, LastLevel: 2, LastRandom: 2, Previous: 3, ReturnToStart: true, Excluded: [1]),
        ["last level, random: other than the previous held and the finished, last kept"] =
            new([1, 2, 3, 4], Record(4, [1, 2, 3, 4], [1, 2, 3], previous: 1), Next: 2, LastLevel: 4, LastRandom: 2, Previous: 4, Picks: [0]),
        ["finished, returning to start: the entry after the current one"] =
            new([1, 2, 3], Record(1, [1, 2, 3], [1, 2, 3], lastRandom: 1), Next: 2, LastLevel: 2, LastRandom: 2, Previous: 1, ReturnToStart: true),
        ["finished, returning to start: an excluded entry is skipped"] =
            new([1, 2, 3], Record(1, [1, 2, 3], [1, 2, 3], lastRandom: 1), Next: 3, LastLevel: 3, LastRandom: 3, Previous: 1, ReturnToStart: true, Excluded: [2]),
        ["finished, returning to start: an excluded tail wraps to the front"] =
            new([1, 2, 3], Record(2, [1, 2, 3], [1, 2, 3], lastRandom: 2), Next: 1, LastLevel: 1, LastRandom: 1, Previous: 2, ReturnToStart: true, Excluded: [3]),
        ["finished, returning to start: the last entry wraps to the first"] =
            new([1, 2, 3], Record(3, [1, 2, 3], [1, 2, 3], lastRandom: 3), Next: 1, LastLevel: 1, LastRandom: 1, Previous: 3, ReturnToStart: true),
        ["finished, random: other than the level just finished"] =
            new([1, 2, 3], Record(2, [1, 2, 3], [1, 2, 3], lastRandom: 2, previous: 1), Next: 3, LastLevel: 3, LastRandom: 3, Previous: 2, Picks: [1]),
        ["finished, random, every level excluded: the previous level"] =
            new([1, 2, 3], Record(2, [1, 2, 3], [1, 2, 3], lastRandom: 2, previous: 1), Next: 2, LastLevel: 2, LastRandom: 2, Previous: 2, Excluded: [1, 2, 3]),
    };

    public static TheoryData<string> NextLevelNames => new(NextLevels.Keys);

    [Theory]
    [MemberData(nameof(NextLevelNames))]
    public void Next_level_follows_the_pass_and_the_settings(string name)
    {
        var c = NextLevels[name];
        var random = new ScriptedRandom(c.Picks ?? []);
        _world.Random = random;
        var manager = Build(c.Order, m =>
        {
            m.returnToStartWhenGameFinished = c.ReturnToStart;
            m.excludedLevelIDsAfterGameFinished = (c.Excluded ?? []).ToList();
        }, c.Stored);
        // The order matches the record, so this restores the saved level without a draw. Passing
        // false leaves no level open, so the move below has nothing to destroy and its level
        // appears without the one-second wait.
        manager.CheckLevelChangesAndChangeLevel(false);
        // Read before moving on, because the move changes CurrentLevelID.
        var finished = manager.CurrentLevelID;

        manager.ChangeToNextLevel(true);

        Assert.Equal(c.Next, manager.CurrentLevelID);
        Assert.Equal(0, random.Left);
        var saved = Stored();
        Assert.Equal(c.LastLevel, saved.lastLevelID);
        Assert.Equal(c.LastRandom, saved.lastRandomLevelID);
        Assert.Equal(c.Previous, saved.previousLevelID);
        // The manager works on a record read back from the store, so c.Stored still holds the
        // starting counter.
        Assert.Equal(c.Stored.levelCounter + 1, saved.levelCounter);
        Assert.Contains(finished, saved.completedLevels);
        Assert.Equal([c.Next], LiveLevels());
    }

    [Fact]
    public void Playing_through_the_order_with_return_to_start_comes_back_to_the_first_level()
    {
        var manager = Build([1, 2, 3], m => m.SetReturnToStartWhenGameFinished(true));
        manager.CheckLevelChangesAndChangeLevel(false);
        manager.ChangeToNextLevel(false);
        manager.ChangeToNextLevel(false);
        // Two moves lead to level 3, the last one, and the pass isn't over until that level is
        // left too.
        Assert.True(manager.GetLastRandomLevelID() < 0);

        manager.ChangeToNextLevel(false);

        Assert.Equal(1, manager.CurrentLevelID);
        Assert.True(manager.GetLastRandomLevelID() >= 0);
        // The counter starts at 1 and three moves add one each. It keeps growing after the order
        // starts over.
        Assert.Equal(4, manager.GetLevelCounter());
        Assert.Equal([1, 2, 3], Stored().completedLevels);
    }

    [Fact]
    public void Jumping_to_a_level_never_moves_the_counter_and_moving_on_adds_one()
    {
        var manager = Build([1, 2, 3]);
        manager.CheckLevelChangesAndChangeLevel(false);

        manager.ChangeToLevel(3);

        Assert.Equal(3, manager.CurrentLevelID);
        Assert.Equal(1, Stored().levelCounter);
        Assert.Equal(3, Stored().lastLevelID);
        Assert.Equal(1, Stored().previousLevelID);
        // The jump marks its target 3 as completed, not level 1, which was left behind.
        Assert.Equal([3], Stored().completedLevels);
        Assert.Equal([3], LiveLevels());

        // Jumping to the same level again must not add a second 3 to the completed list.
        manager.ChangeToLevel(3);
        Assert.Equal([3], Stored().completedLevels);
        Assert.Equal(1, Stored().levelCounter);

        // Nothing is asserted about which level comes next, just that moving on raises the counter
        // from 1 to 2.
        manager.ChangeToNextLevel(false);
        Assert.Equal(2, Stored().levelCounter);
    }

    // ----- random rules -----

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3 }, 2, new int[0], 2)]   // all excluded: the previous level, no draw
    [InlineData(new[] { 1, 2, 3 }, new int[0], 2, new[] { 0 }, 1)]         // candidates 1 and 3 (2 is previous and current)
    [InlineData(new[] { 1, 2 }, new int[0], 1, new[] { 1 }, 2)]            // nothing left, nothing excluded: any entry
    [InlineData(new[] { 1, 2, 3, 4, 5 }, new[] { 3 }, 1, new[] { 1 }, 5)]  // candidates 4 and 5
    public void Random_rule_with_a_previous_level(int[] order, int[] excluded, int previous, int[] picks, int expected)
    {
        var random = new ScriptedRandom(picks);
        // The record makes 2 the current level. The rule leaves out the excluded levels, the
        // previous one and the current one, so [1, 2, 3, 4, 5] with 3 excluded and previous 1
        // leaves 4 and 5, and pick 1 gives 5.
        var manager = Build(order, m => m.SetExcludedLevelIDs(excluded.ToList()), Record(2, order));
        manager.CheckLevelChangesAndChangeLevel(false);
        // Swapped in after the start, so the scripted picks serve the call under test alone.
        _world.Random = random;

        Assert.Equal(expected, manager.GetRandomLevelID(previous));
        Assert.Equal(0, random.Left);
    }

    /// <summary>
    /// This rule looks at the order and the exclusions. With 2 excluded the candidates are 1 and 3,
    /// so pick 1 gives 3. With everything excluded it falls back to the whole order, where index 1
    /// is level 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 2 }, 1, 3)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3 }, 1, 2)]               // all excluded: any entry of the order
    public void Plain_random_rule(int[] order, int[] excluded, int pick, int expected)
    {
        var manager = Build(order, m => m.SetExcludedLevelIDs(excluded.ToList()));
        _world.Random = new ScriptedRandom(pick);

        Assert.Equal(expected, manager.GetRandomLevelID());
    }

    // ----- opening -----

    [Fact]
    public void Opening_replaces_the_level_one_second_after_destroying_the_old_one()
    {
        var manager = Build([1, 2]);
        manager.CheckLevelChangesAndChangeLevel(true);
        // Nothing was open before, so the first level exists right after the call, without a tick.
        var first = manager.CurrentLevel!;
        Assert.Equal(1, first.LevelID);
        Assert.Equal(Vector3.Zero, first.SceneObject.Position);
        Assert.Equal(Quaternion.Identity, first.Transform.LocalRotation);

        manager.ChangeToNextLevel(true);

        Assert.True(first.SceneObject.IsDestroyed);
        // Between destroying the old level and creating the new one there is no current level, so
        // callers have to expect null here.
        Assert.Null(manager.CurrentLevel);
        Advance(0.75f);
        Assert.Empty(LiveLevels());

        // Three ticks so far make 0.75 seconds. Two more bring the total to 1.25, past the
        // one-second wait.
        Advance(0.5f);
        var second = manager.CurrentLevel;
        Assert.NotNull(second);
        Assert.Equal(2, second.LevelID);
        Assert.Equal([2], LiveLevels());
        Assert.Equal([first, second], manager.Created);
    }

    [Fact]
    public void A_second_open_while_one_waits_leaves_a_single_level()
    {
        var manager = Build([1, 2, 3]);
        manager.CheckLevelChangesAndChangeLevel(true);

        // Level 1 is destroyed and level 2 is waiting when the jump to 3 arrives. Level 2 must not
        // appear, even after enough time for both waits.
        manager.ChangeToLevel(2);
        manager.ChangeToLevel(3);
        Advance(2f);

        Assert.Equal([3], LiveLevels());
        Assert.Equal(3, manager.CurrentLevel!.LevelID);
    }

    [Fact]
    public void Missing_template_is_logged_and_the_open_level_stays()
    {
        var manager = Build([1, 2], m => m.SetLevelTemplates([TemplateFor(1)]));
        manager.CheckLevelChangesAndChangeLevel(true);

        manager.ChangeToLevel(2);
        // Waits past the one-second delay to show that the old level isn't removed late either.
        Advance(1.5f);

        Assert.True(_world.Capture.Contains("Level Template Not Found! LevelID => 2", LogLevel.Error));
        // The chosen ID moves on to 2 even though level 1 is still the one open, so the two can
        // differ after this error.
        Assert.Equal(2, manager.CurrentLevelID);
        Assert.Equal([1], LiveLevels());
    }

    [Fact]
    public void With_scenes_the_level_id_is_the_build_index()
    {
        var loaded = new List<int>();
        // Indexes 0 and 1 are registered. Level 1 therefore maps to a scene, while level 5 has
        // none.
        _world.Scenes.Register(0, _ => loaded.Add(0));
        _world.Scenes.Register(1, _ => loaded.Add(1));
        var manager = Build([1, 5], m =>
        {
            m.useWithScenes = true;
            // Opening by scene must work without any level template.
            m.levelTemplates.Clear();
        });

        manager.CheckLevelChangesAndChangeLevel(true);
        // Gives the requested scene load a tick to run before the result is read.
        _world.Tick(0.1f);

        Assert.Equal([1], loaded);
        Assert.Equal(1, _world.Scenes.ActiveSceneIndex);
        // The manager has to outlive the scene change, or it couldn't open the next level.
        Assert.False(manager.SceneObject.IsDestroyed);

        manager.ChangeToLevel(5);
        _world.Tick(0.1f);

        Assert.True(_world.Capture.Contains("Current Level Is Not In The Build Settings! LevelID => 5", LogLevel.Error));
        Assert.Equal([1], loaded);
    }

    [Fact]
    public void Empty_order_is_logged_and_opens_nothing()
    {
        var manager = Build([]);

        manager.CheckLevelChangesAndChangeLevel(true);
        manager.ChangeToNextLevel(true);

        // One message for the check and one for the move. Neither call touches the record, so it
        // still counts as a first play with counter 1.
        Assert.Equal(2, _world.Capture.Count(LevelManagerBase.LevelOrderEmptyMessage));
        Assert.Empty(LiveLevels());
        Assert.True(Stored().isFirstPlay);
        Assert.Equal(1, Stored().levelCounter);
    }

    // ----- level order text -----

    [Fact]
    public void Level_order_text_is_built_from_the_configured_order_at_creation()
    {
        // Names are set before the manager joins the world, since the text is built then. An entry
        // is written as ID, underscore, name, or as the bare ID when the name is empty.
        var manager = Build([1, 2, 3], m =>
        {
            m.levelOrder[0].LevelName = "Alpha";
            m.levelOrder[1].LevelName = "";
            m.levelOrder[2].LevelName = "Beta";
        });

        Assert.Equal("1_Alpha,2,3_Beta", manager.LevelOrderText);

        manager.levelOrder.Add(new LevelOrderIndex(9, ""));
        // The call returns the rebuilt text and also stores it in LevelOrderText.
        Assert.Equal("1_Alpha,2,3_Beta,9", manager.CreateLevelOrderText());
        Assert.Equal("1_Alpha,2,3_Beta,9", manager.LevelOrderText);
    }

    /// <summary>
    /// Entries are split at commas and empty ones dropped. An entry needs a whole number as its ID,
    /// so x_Bad and 3.5 are skipped. Empty parts around underscores are dropped too, which makes _5
    /// level 5 without a name, and parts after the name are ignored. When templates are set, IDs
    /// without one are left out; an empty template list filters nothing.
    /// </summary>
    [Theory]
    [InlineData("1_Alpha,2,3_Beta", new int[0], "1:Alpha 2: 3:Beta")]
    [InlineData("1,,2,", new int[0], "1: 2:")]
    [InlineData("x_Bad,2_Two,3.5", new int[0], "2:Two")]
    [InlineData("4_Name_Extra,_5", new int[0], "4:Name 5:")]
    [InlineData("1,2,3", new[] { 1, 3 }, "1: 3:")]
    [InlineData(",,,", new int[0], "")]
    public void Level_order_is_read_from_the_text(string text, int[] templateIds, string expected)
    {
        var manager = Build([7, 8], m => m.SetLevelTemplates(templateIds.Select(TemplateFor).ToList()));

        manager.UpdateLevelOrderText(text);
        // Setting the text alone leaves the order as it was; it changes when the second call reads
        // the text.
        Assert.Equal([7, 8], manager.LevelOrder.Select(e => e.LevelID));
        manager.UpdateLevelOrderFromLevelOrderText();

        Assert.Equal(expected, string.Join(' ', manager.LevelOrder.Select(e => $"{e.LevelID}:{e.LevelName}")));
    }

    [Fact]
    public void Empty_level_order_text_leaves_the_order_alone()
    {
        var manager = Build([7, 8]);

        // Unlike ",,,", which yields an empty order, an empty text means there is nothing to read,
        // so the old order stays.
        manager.UpdateLevelOrderText("");
        manager.UpdateLevelOrderFromLevelOrderText();

        Assert.Equal([7, 8], manager.LevelOrder.Select(e => e.LevelID));
    }

    // ----- persistence -----

    [Fact]
    public void Record_round_trips_through_the_real_cipher_and_xml()
    {
        // Inserting 4 before the last level puts it in the queue, and the jump to 1 then changes
        // the last and previous IDs. That leaves each list in the record with at least one element
        // for the XML checks below.
        var manager = Build([1, 4, 2, 3], stored: Record(3, [1, 2, 3], [1, 2], previous: 2, counter: 3));
        manager.CheckLevelChangesAndChangeLevel(false);
        manager.ChangeToLevel(1);
        var written = manager.LevelManagerSaveData!;

        var xml = XDocument.Parse(Md5EncryptionUtility.Decrypt(MemoryStore.GetString(LevelManagerBase.SaveKey)!, PassPhrase));
        Assert.Equal("LevelManagerSaveData", xml.Root!.Name.LocalName);
        // Element names and their order are pinned, because saved records are read back by these
        // names. Renaming a field of the record fails here.
        Assert.Equal(
            ["isFirstPlay", "lastLevelID", "previousLevelID", "lastRandomLevelID", "levelCounter", "newOrOrderChangedLevels", "levelOrder", "completedLevels"],
            xml.Root.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(["int"], xml.Root.Element("completedLevels")!.Elements().Select(e => e.Name.LocalName).Distinct());
        Assert.Equal(["int"], xml.Root.Element("newOrOrderChangedLevels")!.Elements().Select(e => e.Name.LocalName).Distinct());
        Assert.Equal(["LevelOrderIndex"], xml.Root.Element("levelOrder")!.Elements().Select(e => e.Name.LocalName).Distinct());

        // Plays a restart: a second world begins with just what the first one had flushed.
        using var restarted = new World(new WorldOptions { RethrowExceptions = true, Store = MemoryStore.CommittedCopy() });
        var obj = new SceneObject("LevelManager");
        var reloaded = obj.AddComponent<TestLevelManager>();
        reloaded.levelOrder = Order(1, 4, 2, 3);
        restarted.Add(obj);

        var read = reloaded.LevelManagerSaveData!;
        // Comparing the serialized text covers all the fields that are saved, including ones not
        // checked separately below.
        Assert.Equal(XmlSerializationUtility.Serialize(written), XmlSerializationUtility.Serialize(read));
        Assert.False(read.isFirstPlay);
        Assert.Equal(1, read.lastLevelID);
        Assert.Equal(3, read.previousLevelID);
        Assert.Equal([4], read.newOrOrderChangedLevels);
        // Level 1 was already completed, so the jump to it adds no duplicate.
        Assert.Equal([1, 2], read.completedLevels);
        Assert.Equal([1, 4, 2, 3], read.levelOrder.Select(e => e.LevelID));
        Assert.Equal("L4", read.levelOrder[1].LevelName);
        Assert.Empty(restarted.Capture.TextsAt(LogLevel.Error));
    }

    /// <summary>
    /// Each value breaks a different step of loading: the Base64 text, the block length (seven
    /// bytes), the key, the XML, the root element and a field's number. They are functions so that
    /// a value is built when its test runs.
    /// </summary>
    public static TheoryData<string, Func<string>> CorruptValues => new()
    {
        { "not Base64", () => "this is not Base64!" },
        { "not whole cipher blocks", () => Convert.ToBase64String([1, 2, 3, 4, 5, 6, 7]) },
        { "wrong pass phrase", () => Md5EncryptionUtility.Encrypt(XmlSerializationUtility.Serialize(Record(2, [1, 2])), "another phrase 17") },
        { "not XML", () => Md5EncryptionUtility.Encrypt("plain words", PassPhrase) },
        { "another record type", () => Md5EncryptionUtility.Encrypt("<LevelOrderIndex><LevelID>2</LevelID></LevelOrderIndex>", PassPhrase) },
        { "bad field value", () => Md5EncryptionUtility.Encrypt("<LevelManagerSaveData><levelCounter>many</levelCounter></LevelManagerSaveData>", PassPhrase) },
    };

    [Theory]
    [MemberData(nameof(CorruptValues))]
    public void Corrupt_record_is_logged_once_and_replaced_by_a_fresh_one(string what, Func<string> value)
    {
        // Written raw, and before Build, because the manager reads it as it wakes.
        _world.Store.SetString(LevelManagerBase.SaveKey, value());

        var manager = Build([1, 2]);

        Assert.Equal([LevelManagerBase.SaveDataCorruptMessage], _world.Capture.TextsAt(LogLevel.Error));
        // Read from the committed copy to show that the replacement was flushed as well, not just
        // held in memory.
        var fresh = ReadRecord(MemoryStore.CommittedCopy());
        Assert.True(fresh.isFirstPlay, what);
        Assert.Equal(1, fresh.levelCounter);
        Assert.Equal(-1, fresh.lastRandomLevelID);
        Assert.Empty(fresh.completedLevels);

        manager.CheckLevelChangesAndChangeLevel(true);
        Assert.Equal([1], LiveLevels());
        // Still the one error from loading: the fresh record works normally and isn't reported
        // again.
        Assert.Single(_world.Capture.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void A_failed_flush_is_logged_and_the_record_goes_out_with_the_next_save()
    {
        var manager = Build([1, 2, 3]);
        manager.CheckLevelChangesAndChangeLevel(false);
        // Set after the first save, so the committed copy already holds level 1 and the next
        // flush, made by the jump, is the one that fails.
        MemoryStore.FailNextFlushes = 1;

        manager.ChangeToLevel(3);

        Assert.Contains(_world.Capture.TextsAt(LogLevel.Error), t => t.StartsWith("Level Manager Save Failed!", StringComparison.Ordinal));
        // The jump returns normally in spite of the failure, and the committed copy keeps the
        // older record until SaveData flushes the pending one.
        Assert.Equal(1, ReadRecord(MemoryStore.CommittedCopy()).lastLevelID);

        manager.SaveData();
        Assert.Equal(3, ReadRecord(MemoryStore.CommittedCopy()).lastLevelID);
    }

    [Fact]
    public void Without_load_on_awake_the_store_is_untouched_until_load()
    {
        // With loading on Awake switched off, the manager has no record until Load is called. Load
        // then creates the default one and writes it to the store.
        var manager = Build([1, 2], m => m.loadOnAwake = false);

        Assert.False(_world.Store.HasKey(LevelManagerBase.SaveKey));
        Assert.Null(manager.LevelManagerSaveData);

        manager.Load();
        Assert.True(manager.IsFirstPlay());
        Assert.True(_world.Store.HasKey(LevelManagerBase.SaveKey));
    }
}
