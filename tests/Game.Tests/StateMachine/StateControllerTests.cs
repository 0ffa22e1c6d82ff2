/*
 * Tests a StateController as a component in a live world, so that ticks drive it as in the game.
 * The states are probes that write each callback into one shared list, and Calls returns that list
 * as text and empties it, so an assertion sees only what happened since the last read. Frame ticks
 * too briefly for a physics step; tests that want one tick the world for longer. Transition
 * conditions are lambdas over local variables, which a test flips between frames.
 */
using Domeworks.Engine;
using Torvin.StateMachine;

namespace Domeworks.Game.Tests.StateMachine;

/// <summary>The generic state machine: choosing transitions, the order of exit, enter and update, and its start.</summary>
public sealed class StateControllerTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    /// <summary>
    /// Shared by all probes of a test, so calls to different states appear in their true order.
    /// </summary>
    private readonly List<string> _calls = new();
    private readonly StateController _machine;

    public StateControllerTests()
    {
        _machine = _world.Add(new SceneObject("Machine")).AddComponent<StateController>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Does nothing but log. The id is free text, separate from the class, so two probes of one
    /// class can be told apart.
    /// </summary>
    private class Probe(string id, List<string> calls) : IState
    {
        public string StateID => id;
        public void OnEnter() => calls.Add("enter " + id);
        public void UpdateState() => calls.Add("update " + id);
        public void FixedUpdateState() => calls.Add("fixed " + id);
        public void OnExit() => calls.Add("exit " + id);
    }

    /// <summary>
    /// The three subclasses are empty on purpose: transitions belong to a state's class, so states
    /// that need different transitions need different types.
    /// </summary>
    private sealed class Walk(string id, List<string> calls) : Probe(id, calls);

    private sealed class Rest(string id, List<string> calls) : Probe(id, calls);

    private sealed class Hide(string id, List<string> calls) : Probe(id, calls);

    /// <summary>One frame without a fixed step.</summary>
    private void Frame() => _world.Tick(0.001f);

    private string Calls()
    {
        var text = string.Join(", ", _calls);
        // Emptied after reading; some tests call this just to drop the entries made during set-up.
        _calls.Clear();
        return text;
    }

    [Fact]
    public void A_transition_exits_the_old_state_then_enters_and_updates_the_new_one_in_the_same_frame()
    {
        var walk = new Walk("Walk", _calls);
        var rest = new Rest("Rest", _calls);
        var tired = false;
        _machine.AddTransition(walk, rest, () => tired);
        // Enters the state within the call, without waiting for a tick.
        _machine.ChangeState(walk);
        Assert.Equal("enter Walk", Calls());

        Frame();
        Assert.Equal("update Walk", Calls());
        Assert.Equal("Walk", _machine.CurrentStateId);

        // The condition is checked before the update, so Walk gets no last update and Rest gets
        // its first in the same frame.
        tired = true;
        Frame();
        Assert.Equal("exit Walk, enter Rest, update Rest", Calls());
        Assert.Same(rest, _machine.CurrentState);
        Assert.Equal("Rest", _machine.CurrentStateId);

        // Rest has no way out of its own: it stays.
        Frame();
        Assert.Equal("update Rest", Calls());
    }

    /// <summary>
    /// The columns are the reason, then whether the any, first and second conditions hold, then the
    /// expected state. In the last row all three hold, and Hide rather than Rest shows that the any
    /// list won.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string> Choices => new()
    {
        // any → Hide, Walk → Rest (first), Walk → Hide (second)
        { "nothing holds", false, false, false, "Walk" },
        { "the first of two state transitions wins", false, true, true, "Rest" },
        { "the second when only it holds", false, false, true, "Hide" },
        { "the any-state transition beats the state's own", true, true, true, "Hide" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_any_list_is_asked_first_then_the_state_list_each_in_the_order_added(string why, bool any, bool first, bool second, string expected)
    {
        var walk = new Walk("Walk", _calls);
        var rest = new Rest("Rest", _calls);
        var hide = new Hide("Hide", _calls);
        // Each condition notes that it was asked, which shows the order of the checks and where
        // they stop, not just the result.
        var asked = new List<string>();
        _machine.AddAnyTransition(hide, () => { asked.Add("any"); return any; });
        _machine.AddTransition(walk, rest, () => { asked.Add("first"); return first; });
        _machine.AddTransition(walk, hide, () => { asked.Add("second"); return second; });
        _machine.ChangeState(walk);

        Frame();

        // Written as Assert.True so that a failure prints the row's reason.
        Assert.True(expected == _machine.CurrentStateId, why);
        // The walk stops at the first condition that holds.
        var expectAsked = any ? "any" : first ? "any first" : "any first second";
        Assert.Equal(expectAsked, string.Join(" ", asked));
    }

    [Fact]
    public void An_any_transition_into_the_current_state_holds_the_machine_there()
    {
        var walk = new Walk("Walk", _calls);
        var hide = new Hide("Hide", _calls);
        var danger = true;
        var askedOwn = 0;
        _machine.AddAnyTransition(hide, () => danger);
        // This always holds, yet must not even be asked while the any transition into Hide holds.
        // That match ends the search although the machine is already in its target.
        _machine.AddTransition(hide, walk, () => { askedOwn++; return true; });
        _machine.ChangeState(walk);
        Calls();

        Frame();
        Frame();
        Frame();

        Assert.Equal("exit Walk, enter Hide, update Hide, update Hide, update Hide", Calls());
        Assert.Equal(0, askedOwn);

        // With the any condition gone, the state's own transition is asked once and taken in the
        // same frame.
        danger = false;
        Frame();
        Assert.Equal("exit Hide, enter Walk, update Walk", Calls());
        Assert.Equal(1, askedOwn);
    }

    [Fact]
    public void Transitions_belong_to_the_state_class_so_two_objects_of_one_class_share_them()
    {
        var first = new Walk("Walk A", _calls);
        var second = new Walk("Walk B", _calls);
        var rest = new Rest("Rest", _calls);
        // Registered with one Walk object, then expected to fire from the other.
        _machine.AddTransition(first, rest, () => true);

        _machine.ChangeState(second);
        Frame();

        Assert.Equal("Rest", _machine.CurrentStateId);
    }

    [Fact]
    public void Changing_to_the_current_state_or_resetting_while_in_the_initial_state_calls_nothing()
    {
        var walk = new Walk("Walk", _calls);
        var rest = new Rest("Rest", _calls);
        // Only remembers the state; it is entered by the first reset.
        _machine.SetInitialState(walk);
        Assert.Null(_machine.CurrentState);

        // Only the first of these three calls enters Walk. The other two find it current already
        // and must not exit or enter it again.
        _machine.ResetStateController();
        _machine.ResetStateController();
        _machine.ChangeState(walk);
        Assert.Equal("enter Walk", Calls());

        _machine.ChangeState(rest);
        // From another state a reset is an ordinary change, with an exit and an enter.
        _machine.ResetStateController();
        Assert.Equal("exit Walk, enter Rest, exit Rest, enter Walk", Calls());
    }

    [Fact]
    public void States_are_found_by_exact_id()
    {
        var walk = new Walk("Walk", _calls);
        var rest = new Rest("Rest", _calls);
        var twin = new Rest("Rest", _calls);
        // Two states share the id "Rest"; the look-up returns the one listed first.
        _machine.SetStates([walk, rest, twin]);

        Assert.Same(rest, _machine.GetStateByID("Rest"));
        Assert.Null(_machine.GetStateByID("rest"));
        Assert.Null(_machine.GetStateByID("Sleep"));

        // Replaces the earlier list rather than adding to it, so Walk is gone and the twin is now
        // found.
        _machine.SetStates([twin]);
        Assert.Null(_machine.GetStateByID("Walk"));
        Assert.Same(twin, _machine.GetStateByID("Rest"));
    }

    [Fact]
    public void Before_its_first_state_the_machine_does_nothing_and_a_missing_state_changes_nothing()
    {
        var walk = new Walk("Walk", _calls);
        _machine.AddAnyTransition(walk, () => false);

        Frame();
        // Long enough for a physics step, so that path too is tried with no current state.
        _world.Tick(0.02f);
        Assert.Equal("", Calls());
        Assert.Null(_machine.CurrentStateId);

        // Reset before an initial state was given, or a look-up that found nothing.
        _machine.ResetStateController();
        // The look-up gives null, and changing to null must leave the machine as it was. This and
        // the reset above are expected to log a warning each.
        _machine.ChangeState(_machine.GetStateByID("Nowhere"));
        Assert.Null(_machine.CurrentState);
        Assert.True(_world.Capture.WarningCount >= 2);

        _machine.ChangeState(walk);
        // The same rule once a state is active: null does not exit it.
        _machine.ChangeState(null);
        Assert.Same(walk, _machine.CurrentState);
    }

    [Fact]
    public void Physics_steps_reach_the_state_without_checking_transitions()
    {
        var walk = new Walk("Walk", _calls);
        var rest = new Rest("Rest", _calls);
        var asked = 0;
        // Counts how often it is asked: once for the frame's update, and not for either of the two
        // 0.02 s physics steps in the 0.04 s tick.
        _machine.AddTransition(walk, rest, () => { asked++; return false; });
        _machine.ChangeState(walk);
        Calls();

        // Two fixed steps, then the frame's update.
        _world.Tick(0.04f);

        Assert.Equal("fixed Walk, fixed Walk, update Walk", Calls());
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Switched_off_the_machine_pauses_in_its_state_and_resumes_there()
    {
        var walk = new Walk("Walk", _calls);
        var rest = new Rest("Rest", _calls);
        var go = false;
        _machine.AddTransition(walk, rest, () => go);
        _machine.ChangeState(walk);
        Calls();

        _machine.SceneObject.SetActive(false);
        // The condition comes true while the machine is off and must wait: switching off neither
        // exits the state nor lets a transition through.
        go = true;
        Frame();
        Assert.Equal("", Calls());
        Assert.Same(walk, _machine.CurrentState);

        // Switching on does not enter Walk again; the waiting transition is simply taken in the
        // next frame.
        _machine.SceneObject.SetActive(true);
        Frame();
        Assert.Equal("exit Walk, enter Rest, update Rest", Calls());
    }

    [Fact]
    public void Transitions_added_while_in_a_state_of_that_class_apply_at_once_and_cleared_ones_no_longer()
    {
        var walk = new Walk("Walk", _calls);
        var rest = new Rest("Rest", _calls);
        // The state is entered before its transition exists, so the machine must notice
        // transitions added later.
        _machine.ChangeState(walk);
        _machine.AddTransition(walk, rest, () => true);

        Frame();
        Assert.Equal("Rest", _machine.CurrentStateId);

        // Set up again, as a pooled character is: the old transitions give way to the new.
        _machine.ClearTransitions();
        var again = new Walk("Walk", _calls);
        _machine.AddTransition(rest, again, () => true);
        // If the old Walk to Rest transition had survived the clearing, its condition, which
        // always holds, would move the machine to Rest in the next frame.
        _machine.ChangeState(again);
        Frame();
        Assert.Same(again, _machine.CurrentState);
    }
}
