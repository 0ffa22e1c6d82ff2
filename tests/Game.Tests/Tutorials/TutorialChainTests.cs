/*
 * Checks how a tutorial chain and a standalone tutorial progress, are remembered in the save and
 * remove themselves. Each test gets a world over an in-memory store with three managers in it,
 * adds its own tutorials and ticks so that they start. Completing a step moves its chain on, and
 * the outcome is read from the shared activation log, the chain's own state, the TutorialManager
 * and the saved list. The last test covers the analytics events sent for a completion.
 */
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.TutorialTests;

/// <summary>Chains and standalone tutorials on a small fixture: a manager, a save manager and stand-in steps.</summary>
public sealed class TutorialChainTests : IDisposable
{
    private readonly InMemoryKeyValueStore _store = new();
    private readonly World _world;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so the store begins empty every time.
    /// The managers go in first because the tests reach them through Instance, in one case before a
    /// chain is built.
    /// </summary>
    public TutorialChainTests()
    {
        _world = new World(new WorldOptions { RethrowExceptions = true, Store = _store });
        _world.Add(new SceneObject("SaveManager")).AddComponent<SaveManager>();
        _world.Add(new SceneObject("TutorialManager")).AddComponent<TutorialManager>();
        _world.Add(new SceneObject("GameEventManager")).AddComponent<GameEventManager>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Does the least a running tutorial must: it logs its name and calls RaiseStarted, which is
    /// what lets IsAnyTutorialActive turn true in the tests below.
    /// </summary>
    private sealed class StandInTutorial : Tutorial
    {
        public List<string> Log { get; set; } = new();

        public override void ActivateTutorial()
        {
            Log.Add(Name);
            RaiseStarted();
        }
    }

    private sealed class StandInChain : TutorialChain
    {
        /// <summary>
        /// A count and not a flag, so that a chain ended twice would show as 2.
        /// </summary>
        public int Ended { get; private set; }

        /// <summary>
        /// Left empty, so starting the chain activates no step: completing step 0 leaves only step1
        /// in the log, never step0.
        /// </summary>
        public override void ActivateTutorialChain()
        {
        }

        public override void EndTutorialChain() => Ended++;
    }

    /// <summary>
    /// Fills the chain's list before the object joins the world, so the tick below starts the chain
    /// with its steps in place. The steps are children of the chain's object and write to one
    /// shared log, which therefore gives the activation order across them.
    /// </summary>
    private (StandInChain Chain, List<StandInTutorial> Steps, List<string> Activated) BuildChain(int steps)
    {
        var obj = new SceneObject("Chain");
        var chain = obj.AddComponent(new StandInChain { tutorialChainId = TutorialID.Orientation });
        var activated = new List<string>();
        var list = new List<StandInTutorial>();
        for (var i = 0; i < steps; i++)
        {
            var step = new SceneObject("step" + i, obj).AddComponent(new StandInTutorial
            {
                tutorialID = (TutorialID)i, isTutorialChainTutorial = true, Log = activated,
            });
            list.Add(step);
        }

        chain.tutorials.AddRange(list);
        _world.Add(obj);
        _world.Tick(1f / 60f);
        return (chain, list, activated);
    }

    /// <summary>
    /// Null means that nothing has been saved under the key, which is not the same as an empty
    /// list.
    /// </summary>
    private List<TutorialID>? Stored() => SaveManager.Instance!.LoadSaveData<List<TutorialID>>(TutorialManager.SaveKey);

    // Completions by step index -> the index afterwards, the steps activated, whether the chain is done.
    public static TheoryData<int[], int, string[], bool> Completions => new()
    {
        { [0], 1, ["step1"], false },
        { [0, 1], 2, ["step1", "step2"], false },
        // The index moves on whoever completed: the first step twice runs the second and then the third.
        { [0, 0], 2, ["step1", "step2"], false },
        { [1, 1], 2, ["step1", "step2"], false },
        // The last step of the list ends the chain at once, wherever the index stood.
        { [3], 0, [], true },
        { [0, 3, 0, 1], 1, ["step1"], true },
    };

    /// <summary>
    /// Take [0, 3, 0, 1] with four steps: the first completion moves the index from 0 to 1 and
    /// activates step1, step 3 is the last of the list and ends the chain, and the two later
    /// completions change nothing. The index stays 1 and Ended stays 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Completions))]
    public void Each_completion_moves_the_index_on_and_the_last_of_the_list_ends_the_chain(int[] completed, int index, string[] activated, bool chainDone)
    {
        var (chain, steps, log) = BuildChain(4);
        foreach (var i in completed) steps[i].CompleteTutorial();

        Assert.Equal(index, chain.LastTutorialIndex);
        Assert.Equal(activated, log);
        Assert.Equal(chainDone, chain.IsChainCompleted);
        Assert.Equal(chainDone ? 1 : 0, chain.Ended);
        // Only the chain is remembered, never its steps one by one.
        Assert.Equal(chainDone ? [TutorialID.Orientation] : null, Stored());
        // Completion and saving are checked before this tick, removal of the scene object only
        // after it.
        _world.Tick(1f / 60f);
        Assert.Equal(chainDone, chain.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_remembered_chain_removes_itself_and_its_steps_at_start_and_none_of_them_runs()
    {
        // Must come before BuildChain, whose tick starts the chain and with it the check for a
        // remembered id.
        TutorialManager.Instance!.AddTutorialToCompletedTutorials(TutorialID.Orientation);
        var (chain, steps, log) = BuildChain(2);
        _world.Tick(1f / 60f);

        Assert.True(chain.SceneObject.IsDestroyed);
        Assert.All(steps, s => Assert.True(s.SceneObject.IsDestroyed));
        Assert.Empty(log);
        Assert.False(TutorialManager.Instance.IsAnyTutorialActive);
    }

    [Fact]
    public void A_standalone_tutorial_is_remembered_at_each_completion_and_removed_at_its_next_start()
    {
        var first = _world.Add(new SceneObject("alone")).AddComponent(new StandInTutorial { tutorialID = TutorialID.BreakTree });
        _world.Tick(1f / 60f);
        first.ActivateTutorial();
        Assert.True(TutorialManager.Instance!.IsAnyTutorialActive);

        // Two completions after a single start store the id twice, so the saved list may hold
        // duplicates, and the tutorial still counts as no longer running.
        first.CompleteTutorial();
        first.CompleteTutorial();
        Assert.Equal([TutorialID.BreakTree, TutorialID.BreakTree], Stored());
        Assert.True(TutorialManager.Instance.IsTutorialCompleted(TutorialID.BreakTree));
        Assert.False(TutorialManager.Instance.IsAnyTutorialActive);

        var again = _world.Add(new SceneObject("alone again")).AddComponent(new StandInTutorial { tutorialID = TutorialID.BreakTree });
        _world.Tick(1f / 60f);
        Assert.True(again.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_step_that_leaves_play_without_ending_is_no_longer_counted_as_running()
    {
        var (_, steps, _) = BuildChain(2);
        steps[1].ActivateTutorial();
        Assert.True(TutorialManager.Instance!.IsAnyTutorialActive);

        // The step is destroyed without CompleteTutorial, so only its removal can take it off the
        // running ones.
        Component.Destroy(steps[1].SceneObject);
        _world.Tick(1f / 60f);
        Assert.False(TutorialManager.Instance.IsAnyTutorialActive);
    }

    [Fact]
    public void A_completion_is_reported_under_the_tutorials_name_with_the_level_and_logged()
    {
        GameEventManager.Instance!.showLogs = true;
        // One call sends two events: the primary channel packs name, id and level into one
        // colon-separated string, the secondary carries id and level as parameters, the level as
        // an int. showLogs is set beforehand because the last assertion counts the log line.
        GameEventManager.Instance.TutorialCompleted(TutorialID.GiveOxygensToPumpMachine);

        var sent = _world.Analytics.Events;
        Assert.Equal(2, sent.Count);
        Assert.Equal(("primary", "TutorialCompleted:GiveOxygensToPumpMachine:0"), (sent[0].Channel, sent[0].Name));
        Assert.Equal(("secondary", "TutorialCompleted"), (sent[1].Channel, sent[1].Name));
        Assert.Equal(["level", "tutorialId"], sent[1].Parameters.Keys);
        Assert.Equal(0, Assert.IsType<int>(sent[1].Parameters["level"]));
        Assert.Equal("GiveOxygensToPumpMachine", sent[1].Parameters["tutorialId"]);
        Assert.Equal(1, _world.Capture.Count("Tutorial Completed Event => GiveOxygensToPumpMachine"));
    }
}
