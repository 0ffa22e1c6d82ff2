/*
 * Runs the civilization clock of the real game inside a GameHost and checks when it starts, how
 * far it runs, what a raised level pays and how a restart counts the time away. The constructor
 * boots one game on a wall clock the test owns. Restart swaps that game for a new one on the same
 * store, and the static accessors look up the controllers' Instance at the moment of use, so they
 * follow the swap. Tests that need a running clock call FillEmbersDome first, since the clock
 * stays at 0 until the dome is full, then place the timer with SetTimer and let frames pass.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.VillageTests;

/// <summary>The civilization clock in the real game, over restarts with a wall clock the test moves.</summary>
public sealed class CivilizationTests : IDisposable
{
    private const int Ember = PlanetContent.EmberId;
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly ManualWallClock _clock = new(Start);
    private GameHost _host;

    public CivilizationTests() => _host = Boot(null);

    public void Dispose() => _host.Dispose();

    private static PlanetCivilizationController Civilization => PlanetCivilizationController.Instance!;

    private static PlanetSaveManager Records => PlanetSaveManager.Instance!;

    private static float Timer => Records.GetCivilizationTimer(Ember);

    private static int Level => Records.GetCivilizationLevel(Ember);

    private static int Money => ResourceController.Instance!.GetResourceAmount(ResourceType.Money);

    private static PlanetDataEntry EmberData => PlanetDataManager.Instance!.GetPlanetDataEntryByPlanetId(Ember)!;

    /// <summary>A game on <paramref name="store"/> whose civilization clock has taken the time away into account.</summary>
    private GameHost Boot(InMemoryKeyValueStore? store)
    {
        // The wall clock goes in before the boot, because the time away is worked out while the
        // game starts. A clock set afterwards would come too late for the restart tests.
        var host = new GameHost(store, beforeBoot: w => w.WallClock = _clock);
        host.RunUntil(() => PlanetCivilizationController.Instance?.IsRunning == true, 5f, "the civilization clock to start");
        return host;
    }

    /// <summary>Quits at the wall clock's time (or is killed), lets <paramref name="away"/> pass, starts again.</summary>
    private void Restart(TimeSpan away, bool quit = true, Action<InMemoryKeyValueStore>? meanwhile = null)
    {
        // The order matters: quitting comes before the clock advances, so the exit is recorded at
        // the old time and the next boot sees the difference. The store is taken from the host
        // before it is disposed, and meanwhile edits it when no game is running that could write
        // over the edit.
        if (quit) _host.World.Quit();
        var store = _host.Store;
        _host.Dispose();
        _clock.Advance(away);
        meanwhile?.Invoke(store);
        _host = Boot(store);
    }

    private void FillEmbersDome()
    {
        // The dome must be initialized before its scale is read. IncreaseDomeSize takes a growth,
        // not a target, so the call passes what is still missing between the present X scale and
        // the maximum.
        _host.RunUntil(() => _host.CurrentPlanet?.PlanetDome?.IsInitialized == true, 10f, "the planet's dome");
        var dome = _host.CurrentPlanet!.PlanetDome!;
        dome.IncreaseDomeSize(dome.domeMaxSize - dome.Transform.LocalScale.X, PlanetContent.DomeGrowthYRatio);
        Assert.True(dome.IsDomeMaxSizeReached());
    }

    private static void SetTimer(float seconds) => Records.SetCivilizationTimer(Ember, seconds);

    /// <summary>
    /// Two seconds with an unfilled dome must leave the timer at 0. After the dome is filled, the
    /// event is raised once more by hand, and the planet must still be listed once, both in memory
    /// and in the save.
    /// </summary>
    [Fact]
    public void The_clock_starts_once_when_the_dome_is_full_and_runs_in_real_time()
    {
        _host.Run(2f);
        Assert.Empty(Civilization.StartedCivilizationPlanetIds);
        Assert.Equal(0f, Timer);

        FillEmbersDome();
        EventManager.Get<PlanetDomeSizeReachedMax>().Execute(Ember);

        Assert.Equal([Ember], Civilization.StartedCivilizationPlanetIds);
        Assert.Equal([Ember], SaveManager.Instance!.LoadSaveData<List<int>>(PlanetCivilizationController.SaveKey));
        // With the time scale at 0, scaled game time stands still, so a timer that still gains
        // about 3 seconds must be counting unscaled time.
        Time.TimeScale = 0f;
        _host.Run(3f);
        Assert.InRange(Timer, 2.9f, 3.1f);
    }

    [Fact]
    public void The_last_second_of_a_level_is_announced_every_frame_and_the_clock_stops_at_its_duration()
    {
        FillEmbersDome();
        var duration = Civilization.GetNextLevelDuration(Ember);
        Assert.Equal(300f, duration);
        // The timer starts at 298 of 300. After 0.9 seconds it stands near 298.9, just short of
        // the last second, so nothing may be announced yet.
        SetTimer(duration - 2f);
        var announcedAt = new List<float>();
        Civilization.CivilizationCanLevelUp += () => announcedAt.Add(Timer);

        _host.Run(0.9f);
        Assert.Empty(announcedAt);
        Assert.False(Civilization.CanAnyCivilizationLevelUp());

        // Of these 3 seconds, about 0.1 leads up to 299, one second is the announced window and
        // the rest passes with the clock stopped. One announcement a frame over that second gives
        // the 59 to 62 expected, at about 60 frames a second.
        _host.Run(3f);
        Assert.InRange(announcedAt.Count, 59, 62);
        Assert.All(announcedAt, t => Assert.InRange(t, duration - 1f, duration));
        // Exact equality is intended: the timer has to be held at the duration, not left a
        // fraction of a frame beyond it.
        Assert.Equal(duration, Timer);
        Assert.True(Civilization.CanAnyCivilizationLevelUp());
    }

    /// <summary>
    /// The reward is 500 with or without the advertisement; the flag only adds a second analytics
    /// event. Both events carry level 1, the level being left, although the record already says 2
    /// by then.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Raising_a_level_pays_its_reward_and_restarts_the_clock_for_the_next_one(bool withRewarded)
    {
        FillEmbersDome();
        SetTimer(300f);
        var money = Money;

        EventManager.Get<CivilizationLevelUpButtonClicked>().Execute(Ember, withRewarded);

        Assert.Equal(money + 500, Money);
        Assert.Equal((2, 0f), (Level, Timer));
        Assert.Equal(900f, Civilization.GetNextLevelDuration(Ember));
        Assert.Equal(1200, Civilization.GetNextLevelReward(Ember)!.amount);
        Assert.Equal(1, _host.AnalyticsCount("CivilizationLevelUp:Planet_1:Level_1"));
        Assert.Equal(withRewarded ? 1 : 0, _host.AnalyticsCount("CivilizationLevelUpWithRewarded:Planet_1:Level_1"));
        var named = _host.World.Analytics.Events.Last(e => e.Name == "CivilizationLevelUp");
        Assert.Equal(("1", "1"), (named.Parameters["planetId"], named.Parameters["civilizationLevel"]));
    }

    /// <summary>
    /// Worked out: 100 + 60 gives 160; 100 + 86400 is cut to 300; an hour backwards counts as 0
    /// seconds and leaves 100.
    /// </summary>
    public static TheoryData<double, float> Away => new()
    {
        // Seconds away (negative: the clock was set back) and the timer found on return, from 100 of 300.
        { 60d, 160f },
        { 3600d * 24d, 300f },
        { -3600d, 100f },
    };

    [Theory]
    [MemberData(nameof(Away))]
    public void Time_away_moves_the_clock_on_never_back_and_never_past_the_level(double secondsAway, float expected)
    {
        FillEmbersDome();
        SetTimer(100f);

        Restart(TimeSpan.FromSeconds(secondsAway));

        // The clock has also run the frame in which the game came back.
        Assert.InRange(Timer, expected, Math.Min(300f, expected + 0.05f));
        Assert.Equal(1, Level);
        // The logged time away is already floored at zero, so the row with -3600 expects the
        // message to end in 0.
        Assert.True(_host.World.Capture.Contains(PlanetCivilizationController.TimeAwayMessage + Math.Max(0d, secondsAway)));
    }

    /// <summary>
    /// The first restart adds a day, which fills the timer from 100 to 300 and allows one level.
    /// The second puts the clock back to where it began, so the exit lies a day in the future. That
    /// must count as no time away: the level and the money stay, and the new level's timer stays
    /// near 0.
    /// </summary>
    [Fact]
    public void A_clock_moved_forward_and_back_again_earns_the_level_only_once()
    {
        FillEmbersDome();
        SetTimer(100f);
        Restart(TimeSpan.FromDays(1));
        Assert.Equal(300f, Timer);
        var money = Money;
        EventManager.Get<CivilizationLevelUpButtonClicked>().Execute(Ember, false);
        Assert.Equal((2, money + 500), (Level, Money));

        Restart(TimeSpan.FromDays(-1));

        Assert.Equal(2, Level);
        Assert.InRange(Timer, 0f, 0.1f);
        Assert.False(Civilization.CanAnyCivilizationLevelUp());
        Assert.Equal(money + 500, Money);
    }

    /// <summary>
    /// Five hours away would fill the timer to 300 if the exit time could be read, so a timer still
    /// near 100 proves it was ignored. It also shows that the timer itself does not depend on the
    /// record that is spoiled here.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_unreadable_exit_time_counts_as_no_time_away(bool unreadable)
    {
        FillEmbersDome();
        SetTimer(100f);

        Restart(TimeSpan.FromHours(5), meanwhile: store =>
        {
            if (unreadable) store.SetString(GameSaveDataController.SaveKey, "not a record");
            else store.DeleteKey(GameSaveDataController.SaveKey);
        });

        Assert.InRange(Timer, 100f, 100.05f);
        Assert.True(_host.World.Capture.Contains(PlanetCivilizationController.TimeAwayMessage + "0"));
    }

    public static TheoryData<int, float, int, int> LookUps => new()
    {
        // Level L reads entry L + 1; from the second-last level on, the last entry repeats.
        { 0, 20f, 2, 200 },
        { 1, 30f, 3, 300 },
        { 2, 30f, 3, 300 },
        { 9, 30f, 3, 300 },
    };

    /// <summary>
    /// The index is the smaller of level + 1 and the last index: level 0 reads entry 1, level 1
    /// reads entry 2, and level 9 would read entry 10 but is held at 2. The values within a list
    /// all differ, so a wrong index cannot pass unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(LookUps))]
    public void The_next_level_reads_the_entry_after_the_current_level_and_repeats_the_last(int level, float duration, int ads, int reward)
    {
        EmberData.civilizationLevelDurations = [10f, 20f, 30f];
        EmberData.requiredRewardedListForCivilizationLevelUp = [1, 2, 3];
        EmberData.civilizationIncomeList =
            [new(ResourceType.Money, 100), new(ResourceType.Money, 200), new(ResourceType.Money, 300)];
        // The level is written straight into the record, so no level-up event runs and no reward
        // is paid while the table is being checked.
        Records.GetPlanetSaveDataByPlanetId(Ember).CivilizationLevel = level;

        Assert.Equal(duration, Civilization.GetNextLevelDuration(Ember));
        Assert.Equal(ads, Civilization.GetRequiredRewardedCount(Ember));
        Assert.Equal(reward, Civilization.GetNextLevelReward(Ember)!.amount);
    }

    [Fact]
    public void Empty_lists_warn_once_and_never_level_up_or_pay()
    {
        FillEmbersDome();
        // The lists are emptied only after the dome is full, so the clock is already started and
        // meets the empty lists while running.
        EmberData.civilizationLevelDurations = [];
        EmberData.civilizationIncomeList = [];
        EmberData.requiredRewardedListForCivilizationLevelUp = [];
        var money = Money;

        _host.Run(2f);
        Assert.False(Civilization.CanAnyCivilizationLevelUp());
        // With no entry to read, the required count is the largest int, a number of advertisements
        // that cannot be reached in practice, rather than 0, which would make the level free.
        Assert.Equal(int.MaxValue, Civilization.GetRequiredRewardedCount(Ember));
        EventManager.Get<CivilizationLevelUpButtonClicked>().Execute(Ember, true);

        Assert.Equal(money, Money);
        // Two seconds of frames and a press all meet the empty lists, yet one warning for each of
        // these two fields is allowed, so the log is not flooded.
        Assert.Equal(1, _host.World.Capture.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("civilizationLevelDurations")));
        Assert.Equal(1, _host.World.Capture.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("civilizationIncomeList")));
        Assert.Equal(0, _host.World.Capture.ErrorCount);
    }

    [Fact]
    public void An_unknown_planet_warns_and_is_never_raised()
    {
        const int unknown = 99;
        // The planet without data is announced as full, so the running clock has to cope with it
        // for a second before the button event arrives for the same id.
        EventManager.Get<PlanetDomeSizeReachedMax>().Execute(unknown);
        _host.Run(1f);
        var money = Money;

        EventManager.Get<CivilizationLevelUpButtonClicked>().Execute(unknown, false);

        Assert.Equal(money, Money);
        Assert.False(Civilization.CanAnyCivilizationLevelUp());
        Assert.Null(Civilization.GetNextLevelReward(unknown));
        Assert.Equal(0, _host.AnalyticsCount("CivilizationLevelUp"));
        Assert.Equal(1, _host.World.Capture.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("planet 99 has no planet data")));
    }
}
