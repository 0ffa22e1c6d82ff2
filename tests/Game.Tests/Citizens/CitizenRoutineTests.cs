/*
 * Follows citizens frame by frame through their state machine, at 32 frames a second, comparing
 * the state's name with position, doors, walking and the NavAgent. RunUntil advances the world to
 * a condition within a time limit and returns the time taken, which the tests check against
 * expected durations. In the doorway a citizen moves in a straight line with its agent disabled,
 * and outside the agent follows paths. Tests that need an undisturbed walk pass a high strength,
 * so that tiredness does not set in by itself.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.CitizenTests;

/// <summary>
/// A citizen's day: out of the door, wandering on the walkable ground, home when tired, in through the door,
/// resting, and out again; the doors as it passes; being stuck; and being off the walkable ground.
/// </summary>
public sealed class CitizenRoutineTests : IDisposable
{
    private readonly CitizenWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_citizen_put_in_a_house_walks_out_of_its_door_at_once_and_sets_off_on_a_path()
    {
        var citizen = _w.AddCitizen();
        Assert.Equal("RestInsideHome", CitizenWorld.StateOf(citizen));
        Assert.Equal(_w.Inside, citizen.Transform.Position);

        _w.Tick();
        Assert.Equal("GetOutHome", CitizenWorld.StateOf(citizen));
        Assert.True(_w.Doors.IsOpen);
        Assert.True(CitizenWorld.IsWalking(citizen));
        // The agent is off during the passage, because the citizen is moved straight through the
        // doorway and not along a path on the walkable ground.
        Assert.False(citizen.GetComponent<NavAgent>()!.Enabled);

        // Half way through the doorway, on the straight line from inside to the doorstep.
        _w.Run(0.75f);
        var halfway = (_w.Inside + _w.Entrance) * 0.5f;
        Assert.True(Vector3.Distance(halfway, citizen.Transform.Position) < 0.05f, $"at {citizen.Transform.Position}");
        Assert.Equal("GetOutHome", CitizenWorld.StateOf(citizen));

        var took = _w.RunUntil(() => CitizenWorld.StateOf(citizen) == "Wander", 1f, "wandering");
        // Half of the 1.5 s passage is left at this point, so about 0.75 s should remain.
        Assert.InRange(took, 0.6f, 0.85f);
        Assert.False(_w.Doors.IsOpen);
        var agent = citizen.GetComponent<NavAgent>()!;
        Assert.True(agent.Enabled);
        Assert.True(agent.HasPath);
        Assert.True(CitizenWorld.IsWalking(citizen));
        // It faces the way it went out: away from the house.
        var outward = Vector3.Normalize(MathX.Flat(_w.Entrance - _w.Inside));
        // Both vectors have length one, so a dot product above 0.99 means the two directions
        // differ by less than about eight degrees.
        Assert.True(Vector3.Dot(citizen.Transform.Forward, outward) > 0.99f);
    }

    [Fact]
    public void A_day_runs_wander_home_in_rest_out_and_wander_again_with_the_doors_opening_for_each_passage()
    {
        // Strength 10 at 5 a second: tired after 2 s of wandering.
        var citizen = _w.AddCitizen(strength: 10f);
        var states = new List<string>();
        var doorOpenings = 0;
        var doorWasOpen = false;
        float wanderStart = 0f, wanderTime = 0f, restStart = 0f, restTime = 0f, now = 0f;
        // Runs until wandering has begun for the second time, which closes the circle, or gives up
        // after 90 seconds. States are read after each tick, so the resting state in which the
        // citizen is created never enters the list.
        for (var frame = 0; frame < 90 * 32 && states.Count(s => s == "Wander") < 2; frame++)
        {
            _w.Tick();
            now += CitizenWorld.Frame;
            var state = CitizenWorld.StateOf(citizen)!;
            // Only changes are recorded. A time is taken when a state is left, so the wander time
            // belongs to the first, completed wander and the rest time to the stay at home, each
            // accurate to about one frame.
            if (states.Count == 0 || states[^1] != state)
            {
                if (states.Count > 0 && states[^1] == "Wander" && wanderTime == 0f) wanderTime = now - wanderStart;
                if (states.Count > 0 && states[^1] == "RestInsideHome" && restStart > 0f) restTime = now - restStart;
                if (state == "Wander") wanderStart = now;
                if (state == "RestInsideHome") restStart = now;
                states.Add(state);
            }

            // Counts the moments when the doors go from closed to open, not the frames they stay
            // open. The day has three passages: out, in and out again.
            if (_w.Doors.IsOpen && !doorWasOpen) doorOpenings++;
            doorWasOpen = _w.Doors.IsOpen;
        }

        Assert.Equal(["GetOutHome", "Wander", "GoToHome", "GetInsideHome", "RestInsideHome", "GetOutHome", "Wander"], states);
        Assert.InRange(wanderTime, 1.95f, 2.1f);
        Assert.InRange(restTime, CitizenRestInsideHomeState.MinRestDuration, CitizenRestInsideHomeState.MaxRestDuration + 0.1f);
        Assert.Equal(3, doorOpenings);
        // The rest has cleared the tiredness, otherwise the second wander would turn straight back
        // home.
        Assert.False(citizen.IsTired);
    }

    [Fact]
    public void A_tired_citizen_walks_to_its_doorstep_goes_in_through_the_opening_doors_and_rests_inside()
    {
        // At 5 a second, a strength of 1000 would last 200 s, so it is SetIsTired that sends the
        // citizen home here.
        var citizen = _w.AddCitizen(strength: 1000f);
        _w.RunUntil(() => CitizenWorld.StateOf(citizen) == "Wander", 3f, "wandering");
        _w.Run(4f);
        citizen.SetIsTired(true);

        _w.Tick();
        Assert.Equal("GoToHome", CitizenWorld.StateOf(citizen));
        Assert.True(CitizenWorld.IsWalking(citizen));
        _w.RunUntil(() => CitizenWorld.StateOf(citizen) == "GetInsideHome", 20f, "the doorstep");
        // Reaching the doorstep allows a small distance, whereas the end of the passage below must
        // hit the inside point almost exactly.
        Assert.True(Vector3.Distance(citizen.Transform.Position, _w.Entrance) <= 0.25f, $"at {citizen.Transform.Position}");
        Assert.True(_w.Doors.IsOpen);
        Assert.False(citizen.GetComponent<NavAgent>()!.Enabled);

        var took = _w.RunUntil(() => CitizenWorld.StateOf(citizen) == "RestInsideHome", 2f, "resting");
        Assert.InRange(took, 1.45f, 1.6f);
        Assert.True(Vector3.Distance(citizen.Transform.Position, _w.Inside) < 1e-3f);
        Assert.False(_w.Doors.IsOpen);
        Assert.False(CitizenWorld.IsWalking(citizen));
        Assert.True(CitizenWorld.IsResting(citizen));
        // Arriving does not end the tiredness. It goes only during the rest, which keeps the
        // citizen inside instead of sending it out on the next frame.
        Assert.True(citizen.IsTired);
    }

    [Fact]
    public void The_doors_stay_open_while_a_second_citizen_is_still_in_the_doorway()
    {
        var first = _w.AddCitizen();
        // The second citizen starts half a second after the first and needs the same 1.5 s, so it
        // is still in the doorway when the first is out. Doors that closed for the first one to
        // finish would shut on it.
        _w.Run(0.5f);
        var second = _w.AddCitizen(colour: 1);
        _w.Tick();
        Assert.Equal("GetOutHome", CitizenWorld.StateOf(second));

        _w.RunUntil(() => CitizenWorld.StateOf(first) == "Wander", 2f, "the first one out");
        Assert.True(_w.Doors.IsOpen);
        _w.RunUntil(() => CitizenWorld.StateOf(second) == "Wander", 2f, "the second one out");
        Assert.False(_w.Doors.IsOpen);
    }

    [Fact]
    public void Wandering_walks_on_the_ground_to_points_near_by_and_pauses_at_each_before_the_next()
    {
        var citizen = _w.AddCitizen(strength: 1000f);
        _w.RunUntil(() => CitizenWorld.StateOf(citizen) == "Wander", 3f, "wandering");
        // Holding on to this state object works because the citizen stays in Wander for the whole
        // minute.
        var wander = (CitizenWanderState)citizen.GetComponent<CitizenStateController>()!.StateController!.CurrentState!;
        var targets = new List<Vector3>();
        var pauses = 0;
        var wasWaiting = false;
        for (var frame = 0; frame < 60 * 32; frame++)
        {
            _w.Tick();
            var p = citizen.Transform.Position;
            Assert.True(_w.Navigation.IsWalkable(p), $"off the walkable ground at {p}");
            Assert.False(_w.IsInsideHouseBody(p), $"inside the house at {p}");
            // A target is noted only when it differs from the last one, so the list holds the
            // successive points rather than one entry per frame.
            if (targets.Count == 0 || targets[^1] != wander.Target) targets.Add(wander.Target);
            // True only in the first frame of a pause, so each pause is counted once and its place
            // and walking flag are checked right at arrival.
            if (wander.IsWaitingToMove && !wasWaiting)
            {
                pauses++;
                Assert.True(MathX.FlatDistance(p, wander.Target) <= CitizenWanderState.ArrivalDistance);
                Assert.False(CitizenWorld.IsWalking(citizen));
            }

            wasWaiting = wander.IsWaitingToMove;
        }

        Assert.InRange(pauses, 3, 12);
        Assert.True(targets.Count >= pauses);
        foreach (var target in targets) Assert.True(_w.Navigation.IsWalkable(target), $"target {target}");
    }

    [Fact]
    public void A_blocked_citizen_picks_a_new_point_after_a_second_of_not_getting_anywhere()
    {
        var citizen = _w.AddCitizen(strength: 1000f);
        _w.RunUntil(() => CitizenWorld.StateOf(citizen) == "Wander", 3f, "wandering");
        var wander = (CitizenWanderState)citizen.GetComponent<CitizenStateController>()!.StateController!.CurrentState!;
        var agent = citizen.GetComponent<NavAgent>()!;
        // The block has to come in the middle of a walk. During a pause, or close to the target, a
        // new point would be picked for the ordinary reason and prove nothing.
        _w.RunUntil(() => !wander.IsWaitingToMove && MathX.FlatDistance(citizen.Transform.Position, wander.Target) > 0.5f, 10f, "a walk");
        agent.IsStopped = true;
        var target = wander.Target;

        // The target must survive 0.9 s without progress and be replaced by 1.1 s, which brackets
        // the one-second limit.
        _w.Run(0.9f);
        Assert.Equal(target, wander.Target);
        _w.Run(0.2f);
        Assert.NotEqual(target, wander.Target);
    }

    [Fact]
    public void Off_the_walkable_ground_a_citizen_neither_moves_nor_walks_when_sent_to_wander_or_home()
    {
        var citizen = _w.AddCitizen(strength: 1000f);
        _w.RunUntil(() => CitizenWorld.StateOf(citizen) == "Wander", 3f, "wandering");
        var offGround = new Vector3(CitizenWorld.GroundRadius + 5f, 0f, 0f);
        var machine = citizen.GetComponent<CitizenStateController>()!;
        // Passing through another state makes Wander start afresh with the citizen already off the
        // ground. No frame runs between the two changes, so the resting state has no chance to
        // send it out of the door.
        machine.ChangeState("RestInsideHome");
        citizen.Transform.Position = offGround;
        machine.ChangeState("Wander");
        // Longer than the second after which a stuck citizen picks a new point, so that attempt is
        // covered too and must not move it either.
        _w.Run(1.5f);
        Assert.Equal(offGround, citizen.Transform.Position);
        Assert.False(CitizenWorld.IsWalking(citizen));

        citizen.SetIsTired(true);
        _w.Run(1.5f);
        // It remains in GoToHome where it stands: without a path it is neither put on its doorstep
        // nor let inside.
        Assert.Equal("GoToHome", CitizenWorld.StateOf(citizen));
        Assert.Equal(offGround, citizen.Transform.Position);
        Assert.False(CitizenWorld.IsWalking(citizen));
    }

    [Fact]
    public void A_citizen_put_back_inside_half_way_through_the_door_stops_its_passage_and_starts_a_fresh_one()
    {
        var citizen = _w.AddCitizen();
        _w.Run(0.5f);
        Assert.True(_w.Doors.IsOpen);

        // The citizen is moved first and its state changed second. The change alone must close the
        // doors and stop the straight movement, since no frame has run when both are checked.
        _w.House.PlaceInside(citizen);
        citizen.ChangeState(Citizen.RestInsideHomeStateId);
        Assert.False(_w.Doors.IsOpen);
        Assert.False(citizen.GetComponent<CitizenMovementController>()!.IsMovingStraight);

        // Not tired, so out again: from the inside point, the whole way.
        _w.Tick();
        Assert.Equal("GetOutHome", CitizenWorld.StateOf(citizen));
        Assert.True(Vector3.Distance(citizen.Transform.Position, _w.Inside) < 0.05f);
        var took = _w.RunUntil(() => CitizenWorld.StateOf(citizen) == "Wander", 2f, "out again");
        // A full passage takes 1.5 s. One resumed from where it was broken off would need only
        // about 1 s.
        Assert.InRange(took, 1.4f, 1.55f);
    }

    [Fact]
    public void An_unknown_state_id_is_logged_and_leaves_the_citizen_where_it_is()
    {
        var citizen = _w.AddCitizen();
        // The rejected change must leave the current state in force, and the log line has to name
        // the id that was asked for.
        citizen.GetComponent<CitizenStateController>()!.ChangeState("Dance");
        Assert.Equal("RestInsideHome", CitizenWorld.StateOf(citizen));
        Assert.Contains(_w.World.Capture.Lines, l => l.Text.Contains("'Dance'"));
    }
}
