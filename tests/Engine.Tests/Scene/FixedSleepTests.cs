namespace Domeworks.Engine.Tests.Scene;

/// <summary>
/// Components put to sleep are left out of the fixed steps. What runs must be exactly what runs when every
/// component stays in the steps and a sleeping one just returns, whoever wakes whom and when.
/// </summary>
public sealed class FixedSleepTests : IDisposable
{
    private readonly World _asleep = new(new WorldOptions { RethrowExceptions = true });
    private readonly World _flagged = new(new WorldOptions { RethrowExceptions = true });
    private readonly List<Stepper> _sleepers = new();
    private readonly List<Stepper> _checkers = new();
    private readonly List<string> _asleepJournal = new();
    private readonly List<string> _flaggedJournal = new();

    public void Dispose()
    {
        _asleep.Dispose();
        _flagged.Dispose();
    }

    /// <summary>
    /// Logs its fixed steps. <see cref="UseEngineSleep"/> sleeps through the engine; otherwise it keeps the
    /// flag itself and returns at once while asleep. In a step it may wake or put others to sleep.
    /// </summary>
    private sealed class Stepper : Component
    {
        public required List<string> Journal;
        public required List<Stepper> Group;
        public required bool UseEngineSleep;
        public required int Index;
        public Func<int, int, int>? Roll; // (step, index) -> an action on others
        public int Step;
        private bool _asleep;

        public bool Asleep
        {
            get => UseEngineSleep ? FixedUpdateAsleep : _asleep;
            set
            {
                if (UseEngineSleep) FixedUpdateAsleep = value;
                else _asleep = value;
            }
        }

        protected internal override void FixedUpdate()
        {
            if (Asleep) return;
            Journal.Add($"{Step}:{Index}");
            var roll = Roll?.Invoke(Step, Index) ?? -1;
            if (roll < 0) return;
            var target = Group[roll % Group.Count];
            // Half the rolls wake someone (before or after this one in order), half put someone to sleep (itself too).
            target.Asleep = roll / Group.Count % 2 == 1;
        }
    }

    private void Add(int index, bool asleep, Func<int, int, int>? roll)
    {
        foreach (var (world, group, journal, engine) in new[] { (_asleep, _sleepers, _asleepJournal, true), (_flagged, _checkers, _flaggedJournal, false) })
        {
            var obj = new SceneObject($"s{index}");
            var s = obj.AddComponent(new Stepper { Journal = journal, Group = group, UseEngineSleep = engine, Index = index, Roll = roll });
            s.Asleep = asleep;
            group.Add(s);
            world.Add(obj);
        }
    }

    private void Step(int step)
    {
        foreach (var s in _sleepers) s.Step = step;
        foreach (var s in _checkers) s.Step = step;
        _asleep.Tick(_asleep.Clock.FixedDeltaTime);
        _flagged.Tick(_flagged.Clock.FixedDeltaTime);
    }

    [Theory]
    // Waking a later one in a step runs it in that step; waking an earlier one waits for the next step.
    [InlineData(0, 2, "0:0 0:2 1:0 1:2")]
    [InlineData(2, 0, "0:2 1:0 1:2")]
    // Putting a later one to sleep skips it in that step already.
    [InlineData(0, 1, "0:0 1:0")]
    public void A_wake_or_sleep_inside_a_step_acts_as_a_flag_checked_at_each_turn(int actor, int target, string expected)
    {
        // s0 and s2 may act on others in step 0; s1 is awake unless it is the target of a sleep, the others start asleep.
        var wakes = target != 1;
        for (var i = 0; i < 3; i++)
        {
            var index = i;
            Add(index, asleep: index != actor && index != 1, roll: (step, who) => step == 0 && who == actor ? target + (wakes ? 0 : 3) : -1);
        }

        if (wakes)
        {
            // s1 takes no part in these cases.
            _sleepers[1].Asleep = _checkers[1].Asleep = true;
        }

        Step(0);
        Step(1);

        Assert.Equal(expected, string.Join(" ", _asleepJournal));
        Assert.Equal(_flaggedJournal, _asleepJournal);
    }

    [Fact]
    public void Random_sleeps_wakes_switches_and_newcomers_run_the_steps_of_flag_checked_components()
    {
        var random = new Random(99);
        Func<int, int, int> roll = static (step, who) =>
        {
            var h = (uint)(step * 7919 + who * 104729) * 2654435761u;
            return h % 5 == 0 ? (int)(h >> 8 & 0xFFFF) : -1;
        };
        for (var i = 0; i < 24; i++) Add(i, asleep: random.Next(2) == 0, roll);

        for (var step = 0; step < 300; step++)
        {
            // Between frames: a few sleep or wake, one is switched off or on, now and then one joins.
            for (var k = 0; k < 3; k++)
            {
                var i = random.Next(_sleepers.Count);
                var asleep = random.Next(2) == 0;
                _sleepers[i].Asleep = asleep;
                _checkers[i].Asleep = asleep;
            }

            if (step % 7 == 0)
            {
                var i = random.Next(_sleepers.Count);
                _sleepers[i].Enabled = !_sleepers[i].Enabled;
                _checkers[i].Enabled = !_checkers[i].Enabled;
            }

            if (step % 25 == 0) Add(_sleepers.Count, asleep: random.Next(2) == 0, roll);
            Step(step);
        }

        Assert.True(_asleepJournal.Count > 1000);
        Assert.Equal(_flaggedJournal, _asleepJournal);
    }

    [Fact]
    public void A_component_asleep_before_it_joins_the_world_stays_out_until_woken()
    {
        Add(0, asleep: true, roll: null);
        Step(0);
        Assert.Empty(_asleepJournal);

        _sleepers[0].Asleep = false;
        Step(1);
        Assert.Equal(new[] { "1:0" }, _asleepJournal);
    }
}
