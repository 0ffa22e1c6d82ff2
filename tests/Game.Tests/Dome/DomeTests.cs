/*
 * Checks how a dome grows, what it writes into its glass material, the ground and the progress
 * bar, and what reaches the planet record. Most tests boot a host through Playable, call the dome
 * directly, and read the results from the dome, the bar and the save manager. Tests of persistence
 * then start a second host on the same store, because a size counts as saved when a new session
 * shows it. Time matters only for the fading effects and for commits, so those tests run the host
 * between the call and the assertion.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.DomeTests;

public sealed class DomeTests
{
    /// <summary>
    /// One step adds 0.1 to x and z, and 0.1 * 0.6 = 0.06 to y. That is the 12 : 7.2 proportion of
    /// the template, so a dome grown this way keeps its shape.
    /// </summary>
    private const float Step = PlanetContent.DomeGrowthStep;
    private const float YRatio = PlanetContent.DomeGrowthYRatio;

    /// <summary>
    /// Boots a host up to a playable planet; the caller disposes it. Passing a store that an
    /// earlier host used continues from what that host saved.
    /// </summary>
    private static GameHost Playable(int planetId = 1, InMemoryKeyValueStore? store = null)
    {
        var host = new GameHost(store).UntilGameScene().UntilPlanetPlayable();
        // The host may come up on another planet than the one asked for. Travelling makes a new
        // planet current, so the wait for a playable one has to be repeated before its dome is
        // used.
        if (host.CurrentPlanet!.LevelID != planetId)
        {
            host.Levels.GoToPlanet(planetId);
            host.UntilPlanetPlayable();
        }

        return host;
    }

    private static Dome DomeOf(GameHost host) => host.CurrentPlanet!.PlanetDome!;

    /// <summary>
    /// Inactive children are searched too, so the bar is found even while it is hidden.
    /// </summary>
    private static DomeSizeProgressBar Bar(GameHost host) =>
        host.Ui.GetPanelByType<GamePanel>(PanelType.Game)!.GetComponentInChildren<DomeSizeProgressBar>(includeInactive: true)!;

    /// <summary>
    /// The tolerance is inclusive, and a NaN on either side fails because its comparison is false.
    /// </summary>
    private static void AssertNear(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1, 12f, 7.2f)]
    [InlineData(2, 16f, 9.6f)]
    public void A_planet_never_grown_keeps_its_template_size_and_writes_it_into_the_glass(int planetId, float width, float height)
    {
        using var host = Playable(planetId);
        var dome = DomeOf(host);
        var material = dome.DomeMaterial!;

        Assert.True(dome.IsInitialized);
        Assert.Equal(new Vector3(width, height, width), dome.Transform.LocalScale);
        // A zero vector is the record of a planet that was never grown: showing the template size
        // does not store it.
        Assert.Equal(Vector3.Zero, PlanetSaveManager.Instance!.GetPlanetDomeScale(planetId));
        // The radius is half the width, 6 for planet 1 and 8 for planet 2. Fill is measured from
        // the template size, so it starts at 0 and not at 12/60.
        Assert.Equal((width / 2f, 0f), (dome.DomeRadius, dome.FillRatio));
        Assert.Equal((width / 2f, width), (material.GetFloat("_DomeRadius"), material.GetFloat("_DomeScale")));
        Assert.Equal((0.25f, 3f), (material.GetFloat("_RippleForce"), material.GetFloat("_RippleSpeed")));
        Assert.Equal(Vector4.Zero, material.GetVector("_RipplePosition"));
        Assert.Equal(new Vector4(dome.Transform.Position, 0f), material.GetVector("_CenterPosition"));
        Assert.Equal(width / 2f, dome.planetGround!.CurrentRadius);
        Assert.Equal(width / 2f, dome.planetGround.GroundMaterial!.GetFloat("_Radius"));
        Assert.Equal("%0", Bar(host).percentageText!.Value);

        // The glass is the dome's own: the template's material is not shared with another planet.
        var other = host.World.Instantiate(PlanetContent.PlanetTemplates()[0].Template).GetComponent<Planet>()!.PlanetDome!;
        Assert.NotSame(material, other.DomeMaterial);
    }

    [Fact]
    public void A_growth_step_widens_x_and_z_raises_y_by_its_share_stores_the_size_and_pulses()
    {
        using var host = Playable();
        var dome = DomeOf(host);
        var grown = 0;
        dome.SizeIncreased += () => grown++;

        dome.IncreaseDomeSize(Step, YRatio);

        // Template 12 x 7.2 x 12 plus one step.
        var expected = new Vector3(12.1f, 7.2f + 0.06f, 12.1f);
        Assert.True(Vector3.Distance(expected, dome.Transform.LocalScale) < 1e-5f);
        Assert.Equal(1, grown);
        AssertNear(6.05f, dome.DomeRadius);
        AssertNear(6.05f, dome.DomeMaterial!.GetFloat("_DomeRadius"));
        Assert.Equal(1f, dome.DomeMaterial.GetFloat("_SizeIncreaseAmplitude"));
        var saves = PlanetSaveManager.Instance!;
        Assert.Equal(dome.Transform.LocalScale, saves.GetPlanetDomeScale(1));
        // Fill is the growth so far over the growth possible: (12.1 - 12) / (60 - 12).
        AssertNear(0.1f / 48f, saves.GetDomeFillRatio(1), 1e-6f);
        Assert.False(saves.IsDirty); // stored with this frame's commit, not on the planet records' period

        // The pulse fades at one unit per second; the lit ground follows the border out and stays there.
        host.Run(0.5f);
        // The pulse started at 1, so half a second leaves about 0.5; the tolerance absorbs the
        // length of a frame.
        AssertNear(0.5f, dome.SizeIncreaseAmplitude, 0.05f);
        host.Run(0.6f);
        // After 1.1 s the fade has passed its end and must rest at exactly 0, not below it.
        Assert.Equal(0f, dome.DomeMaterial.GetFloat("_SizeIncreaseAmplitude"));
        var ground = dome.planetGround!;
        // The ground lags behind the dome: after 1.1 s it has left 6 but has not passed the new
        // border at 6.05.
        Assert.InRange(ground.CurrentRadius, 6f + 1e-5f, 6.05f);
        Assert.Equal(ground.CurrentRadius, ground.GroundMaterial!.GetFloat("_Radius"));
        // A long run lets the ground close in on the border; the two checks together allow it to
        // arrive but not to overshoot.
        host.Run(60f);
        AssertNear(6.05f, ground.CurrentRadius, 1e-3f);
        Assert.True(ground.CurrentRadius <= 6.05f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_step_that_fills_the_dome_stores_a_ratio_of_one_and_raises_the_maximum_once(int planetId, bool opensSelection)
    {
        using var host = Playable(planetId);
        var dome = DomeOf(host);
        var reached = new List<int>();
        EventManager.Get<PlanetDomeSizeReachedMax>().AddListener(reached.Add);
        // Taken as a starting count, so that raises during boot or travel do not matter.
        var selectionBefore = GameHost.Raised<PlanetSelectionTransitionStarted>();
        var max = dome.domeMaxSize;

        // Big steps overshoot the largest size by less than one step.
        var steps = 0;
        // On planet 1 the width goes 12, 22, 32, 42, 52 and passes 60 on the fifth step. The inner
        // check shows that the event stays silent until then.
        while (!dome.IsDomeMaxSizeReached())
        {
            dome.IncreaseDomeSize(10f, YRatio);
            steps++;
            if (!dome.IsDomeMaxSizeReached()) Assert.Empty(reached);
        }

        var full = dome.Transform.LocalScale;
        Assert.InRange(full.X, max, max + 10f);
        // The size may lie past the maximum, yet the ratio is capped: 50 units grown out of 48
        // would otherwise store about 1.04.
        Assert.Equal(1f, PlanetSaveManager.Instance!.GetDomeFillRatio(planetId));
        Assert.Equal([planetId], reached);
        Assert.Equal("%100", Bar(host).percentageText!.Value);
        Assert.Equal(1f, Bar(host).progressBarFiller!.FillAmount);

        // A step on a full dome is ignored: the size stays and the event is not raised a second
        // time.
        dome.IncreaseDomeSize(10f, YRatio);
        Assert.Equal(full, dome.Transform.LocalScale);
        Assert.Single(reached);

        Assert.Equal(opensSelection ? 1 : 0, GameHost.Raised<PlanetSelectionTransitionStarted>() - selectionBefore);
        Assert.Equal(opensSelection, GameSaveDataController.Instance!.GameSaveData.isPlanetSelectionButtonActivated);

        // The flag was saved at once: a start after a killed process still has it.
        using var second = host.Restart().UntilGameScene();
        Assert.Equal(opensSelection, GameSaveDataController.Instance!.GameSaveData.isPlanetSelectionButtonActivated);
        // More than one step was needed, so the check inside the loop for an early event really
        // ran.
        Assert.True(steps > 1);
    }

    [Fact]
    public void A_new_ripple_ends_the_fading_one_and_its_reset_never_clears_the_new_position()
    {
        using var host = Playable();
        var dome = DomeOf(host);
        var material = dome.DomeMaterial!;
        var first = new Vector3(0f, 1f, -6f);
        var second = new Vector3(6f, 1f, 0f);

        // The strength given is scaled by ten: 0.5 becomes a force of 5, and 0.2 below becomes 2.
        // The force then fades to its resting 0.25.
        dome.Ripple(0.5f, first);
        Assert.Equal((new Vector4(first, 0f), 5f), (material.GetVector("_RipplePosition"), material.GetFloat("_RippleForce")));
        host.Run(1f);
        Assert.InRange(dome.RippleForce, 0.26f, 4.99f);

        dome.Ripple(0.2f, second);
        Assert.Equal((new Vector4(second, 0f), 2f), (material.GetVector("_RipplePosition"), material.GetFloat("_RippleForce")));

        // Past the moment the first fade would have ended, the second is still running from its own place.
        host.Run(2.5f);
        Assert.Equal(new Vector4(second, 0f), material.GetVector("_RipplePosition"));
        Assert.InRange(dome.RippleForce, 0.25f, 1.99f);

        // At 3.1 s the second fade is over too, so position and force return to rest together.
        host.Run(0.6f);
        Assert.Equal((Vector4.Zero, 0.25f), (material.GetVector("_RipplePosition"), material.GetFloat("_RippleForce")));
    }

    /// <summary>
    /// The fill is multiplied by 100, cut to a whole number and kept within 0 to 100, with NaN read
    /// as 0. So 0.4999 gives 49, and 0.999 gives 99: the bar cannot claim 100 before the dome is
    /// full.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.009f, 0)]
    [InlineData(0.4999f, 49)]
    [InlineData(0.5f, 50)]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(1.2f, 100)]
    [InlineData(-0.3f, 0)]
    [InlineData(float.NaN, 0)]
    public void The_percentage_is_cut_not_rounded(float fill, int expected) =>
        Assert.Equal(expected, DomeSizeProgressBar.PercentageOf(fill));

    [Fact]
    public void The_bar_follows_growth_and_shows_49_just_below_one_half()
    {
        using var host = Playable();
        var dome = DomeOf(host);
        var bar = Bar(host);

        // 23.9 of the 48 units between the template and the largest size.
        dome.IncreaseDomeSize(23.9f, YRatio);

        Assert.Same(dome, bar.CurrentDome);
        Assert.Equal("%49", bar.percentageText!.Value);
        AssertNear(23.9f / 48f, bar.progressBarFiller!.FillAmount);

        // 23.9 / 48 is about 0.498 and shows 49; this last 0.1 makes 24 / 48, exactly one half.
        dome.IncreaseDomeSize(0.1f, YRatio);
        Assert.Equal("%50", bar.percentageText.Value);
    }

    [Fact]
    public void A_restart_on_the_same_store_restores_the_size_and_a_full_dome_raises_nothing_again()
    {
        var host = Playable();
        var dome = DomeOf(host);
        // Five steps take the width from 12 to 12.5, which gives the radius 6.25 and the ratio 0.5
        // / 48 checked after the restart. That ratio is about 1.04 percent, hence "%1".
        for (var i = 0; i < 5; i++) dome.IncreaseDomeSize(Step, YRatio);
        var grown = dome.Transform.LocalScale;
        host.World.Quit();

        using var second = host.Restart().UntilGameScene().UntilPlanetPlayable();
        var restored = DomeOf(second);
        Assert.Equal(grown, restored.Transform.LocalScale);
        AssertNear(6.25f, restored.DomeRadius);
        // The lit ground is already at the restored border after loading, without the slow
        // approach that follows a growth step.
        AssertNear(6.25f, restored.planetGround!.CurrentRadius);
        AssertNear(0.5f / 48f, restored.FillRatio, 1e-6f);
        Assert.Equal("%1", Bar(second).percentageText!.Value);

        // 12.5 + 48 = 60.5, just past the largest size, so this single step fills the dome.
        restored.IncreaseDomeSize(48f, YRatio);
        Assert.Equal(1, GameHost.Raised<PlanetDomeSizeReachedMax>());
        second.World.Quit();

        using var third = second.Restart().UntilGameScene().UntilPlanetPlayable();
        DomeOf(third).IncreaseDomeSize(Step, YRatio);
        Assert.True(DomeOf(third).IsDomeMaxSizeReached());
        // The count starts again with each host, so 0 means that neither loading a full dome nor
        // the extra step raised the event.
        Assert.Equal(0, GameHost.Raised<PlanetDomeSizeReachedMax>());
        Assert.Equal("%100", Bar(third).percentageText!.Value);
    }

    /// <summary>
    /// The test is strict: with radius 6, a point at exactly 6 is outside. An offset of 1 shrinks
    /// the limit to 5, and an offset of -1 widens it to 7, so 6.5 is inside and 7.1 is not.
    /// </summary>
    [Theory]
    [InlineData(5.9f, 0f, true)]
    [InlineData(6f, 0f, false)]
    [InlineData(5f, 1f, false)]
    [InlineData(6.5f, -1f, true)]
    [InlineData(7.1f, -1f, false)]
    public void Inside_means_closer_than_the_radius_minus_the_offset(float distance, float offset, bool inside)
    {
        using var host = Playable();
        var dome = DomeOf(host);
        Assert.Equal(inside, dome.IsInsideDome(dome.Transform.Position + new Vector3(0f, 0f, distance), offset));
    }

    [Fact]
    public void A_step_before_the_planet_is_shown_is_ignored_so_the_stored_size_cannot_overwrite_it()
    {
        // A bare world without a host: the planet is instantiated and ticked but never shown, so
        // its dome stays uninitialized.
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var dome = world.Instantiate(PlanetContent.PlanetTemplates()[0].Template).GetComponent<Planet>()!.PlanetDome!;
        world.Tick(GameHost.Frame);

        dome.IncreaseDomeSize(Step, YRatio);

        Assert.False(dome.IsInitialized);
        Assert.Equal(new Vector3(12f, 7.2f, 12f), dome.Transform.LocalScale);
        // The radius already follows the template width of 12, even though the dome is not
        // initialized.
        Assert.Equal(6f, dome.DomeRadius);
        Assert.Contains(world.Capture.TextsAt(LogLevel.Warning), t => t.Contains("came before the planet was shown", StringComparison.Ordinal));
    }

    [Fact]
    public void A_unit_on_its_way_is_in_the_record_before_it_arrives_and_counted_once_when_it_does()
    {
        using var host = Playable();
        var dome = DomeOf(host);
        var saves = PlanetSaveManager.Instance!;
        var start = dome.Transform.LocalScale;

        // An announced unit changes the record at once and the visible dome only on arrival. The
        // record therefore holds the current size plus the steps still on their way.
        dome.AddPendingGrowth(Step, YRatio);
        Assert.Equal(start, dome.Transform.LocalScale);
        AssertNear(start.X + Step, saves.GetPlanetDomeScale(1).X);

        // Another unit grows the dome meanwhile: the one still on its way stays in the record on top.
        dome.IncreaseDomeSize(Step, YRatio);
        AssertNear(start.X + Step, dome.Transform.LocalScale.X);
        AssertNear(start.X + 2 * Step, saves.GetPlanetDomeScale(1).X);

        // The announced flag uses up the pending step. The dome catches up to 12.2 and the record
        // stays there, so the unit is not counted twice.
        dome.IncreaseDomeSize(Step, YRatio, announced: true);
        Assert.Equal(0, dome.PendingGrowthSteps);
        Assert.Equal(dome.Transform.LocalScale, saves.GetPlanetDomeScale(1));
        AssertNear(start.X + 2 * Step, dome.Transform.LocalScale.X);
        AssertNear(2 * Step / 48f, saves.GetDomeFillRatio(1), 1e-6f);
    }

    [Fact]
    public void The_unit_that_will_fill_the_first_dome_stores_the_way_on_before_it_arrives()
    {
        var store = new InMemoryKeyValueStore();
        using var host = Playable(store: store);
        var dome = DomeOf(host);
        while (dome.Transform.LocalScale.X + 10f < dome.domeMaxSize) dome.IncreaseDomeSize(10f, YRatio);

        // The loop above stops at 52, so this unit would take the dome to 62 and fill it. The
        // visible dome must not be full yet.
        dome.AddPendingGrowth(10f, YRatio);
        // The store is written with the frame's commit, so a frame has to run before the committed
        // copy is taken.
        host.Tick();
        Assert.False(dome.IsDomeMaxSizeReached());

        // Killed while the unit flies: the next start has the full dome and the planet selection.
        using var next = Playable(store: store.CommittedCopy());
        Assert.True(DomeOf(next).IsDomeMaxSizeReached());
        Assert.True(GameSaveDataController.Instance!.GameSaveData.isPlanetSelectionButtonActivated);
    }

    [Theory]
    [InlineData(60.18f, 60.18f, false)] // the last step's overshoot is a real size
    [InlineData(75f, 60f, true)]
    public void A_stored_size_far_past_the_largest_reads_as_the_largest_and_a_last_step_past_it_is_kept(float storedX, float loadedX, bool repaired)
    {
        var store = new InMemoryKeyValueStore();
        // The first session plants the size in the record and quits. Its block ends, and the host
        // is disposed, before the second session opens the same store.
        using (var first = Playable(store: store))
        {
            PlanetSaveManager.Instance!.SetPlanetDomeScale(1, new Vector3(storedX, 30f, storedX));
            first.World.Quit();
        }

        using var host = Playable(store: store);
        AssertNear(loadedX, DomeOf(host).Transform.LocalScale.X);
        // Cutting 75 down to 60 is reported as a warning, while 60.18 loads untouched and without
        // one.
        Assert.Equal(repaired, host.World.Capture.TextsAt(LogLevel.Warning).Any(t => t.Contains("Repaired", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_broken_step_changes_nothing_and_stores_nothing()
    {
        using var host = Playable();
        var dome = DomeOf(host);
        var before = dome.Transform.LocalScale;

        // NaN, negative and zero amounts and an infinite ratio are each refused whole. The record
        // is still zero afterwards, so the planet still counts as never grown.
        foreach (var (amount, ratio) in new[] { (float.NaN, YRatio), (-1f, YRatio), (0f, YRatio), (Step, float.PositiveInfinity) })
        {
            dome.IncreaseDomeSize(amount, ratio);
        }

        Assert.Equal(before, dome.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, PlanetSaveManager.Instance!.GetPlanetDomeScale(1));
    }
}
