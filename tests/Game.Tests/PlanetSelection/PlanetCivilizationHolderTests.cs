/*
 * Boots a game for each test, fills the first planet's dome so that the selection map opens, and
 * checks the civilization card on it: the countdown, the reward and the two ways to raise a level.
 * The constructor does this whole setup, so a test body starts with the map shown and the clock
 * running. Tests place the timer or the level in the save records, let the host run, tap or reopen
 * the map, and read the card back. The accessors go through static instances, so they work only
 * once the host has reached the game.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.UIManager;
using static Domeworks.Game.Tests.PlanetSelectionTests.PlanetTravelTests;

namespace Domeworks.Game.Tests.PlanetSelectionTests;

/// <summary>The first planet's civilization card on the map, its dome full and its clock running.</summary>
public sealed class PlanetCivilizationHolderTests : IDisposable
{
    private const int Ember = PlanetContent.EmberId;
    private readonly GameHost _host;

    public PlanetCivilizationHolderTests()
    {
        _host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var dome = _host.CurrentPlanet!.PlanetDome!;
        // Both waits are needed: the growth below is worked out from the dome's present scale, and
        // the tests rely on a clock that already counts.
        _host.RunUntil(() => dome.IsInitialized && PlanetCivilizationController.Instance!.IsRunning, 5f, "the dome and the clock");
        // Grows by the difference between the largest and the present size, so the dome ends
        // exactly full whatever it started at.
        dome.IncreaseDomeSize(dome.domeMaxSize - dome.Transform.LocalScale.X, PlanetContent.DomeGrowthYRatio);
        // The full dome opens the map by itself.
        _host.RunUntil(() => Map.IsActive, 3f, "the selection map");
        _host.Run(PlanetSelectionPanel.FadeInDuration);
    }

    public void Dispose() => _host.Dispose();

    private static PlanetSelectionPanel Map => UIManager.Instance!.GetPanelByType<PlanetSelectionPanel>(PanelType.PlanetSelection)!;

    /// <summary>
    /// Looked up on each use, because every opening of the map destroys its cards and builds new
    /// ones; a card kept in a field would go stale.
    /// </summary>
    private static PlanetCivilizationHolder Card => Map.GetPlanetHolder(Ember)!.CivilizationHolder!;

    private static PlanetSaveManager Records => PlanetSaveManager.Instance!;

    private static int Money => ResourceController.Instance!.GetResourceAmount(ResourceType.Money);

    [Fact]
    public void The_card_counts_down_the_level_with_the_clock_and_shows_the_next_reward()
    {
        Records.SetCivilizationTimer(Ember, 0f);
        _host.Run(1f);

        Assert.Equal("00:04:59", Card.civilizationTimerText!.Value);
        // One of level 1's 300 seconds has passed, give or take a tenth, as ticks need not land on
        // the exact second.
        Assert.InRange(Card.civilizationLevelFiller!.FillAmount, 0.9f / 300f, 1.1f / 300f);
        Assert.Equal("Ember", Card.planetNameText!.Value);
        Assert.Equal("关卡 1", Card.civilizationLevelText!.Value);
        Assert.Equal("关卡 2 奖励:", Card.nextLevelRewardText!.Value);
        Assert.Equal("+500", Card.incomeResourceAmountText!.Value);
        Assert.Equal(ResourceController.Instance!.GetResourceInfo(ResourceType.Money)!.resourceSprite, Card.incomeResourceImage!.Sprite);
        Assert.Equal("0/1", Card.rewardedLevelUpButton!.buttonTexts[0].Value);
        Assert.False(Card.normalLevelUpButton!.Interactable);
        Assert.True(Card.rewardedLevelUpButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_open_map_allocates_nothing_while_the_clock_runs_within_a_second()
    {
        // Runs first so that work done only once, on first use, falls outside the measured
        // stretch.
        _host.Run(1f);
        Records.SetCivilizationTimer(Ember, 0.1f);
        // These ticks let the card write the text for the moved timer; that one change of text
        // must not be counted.
        _host.Tick(6);
        // Counts this thread alone. Only ticks stand between the two readings, so the lookups and
        // assertions add nothing to the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Tick(24);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("00:04:59", Card.civilizationTimerText!.Value);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Each row holds timer, duration, text, fill and whether the level is reached. The time left
    /// is cut to whole seconds: 300 - 0.5 = 299.5 reads 00:04:59. It is held between zero and the
    /// duration, so 400 reads as zero and -5 as the full five minutes. Hours run on past a day:
    /// 90061 s is 25 h, 1 min and 1 s.
    /// </summary>
    public static TheoryData<float, float, string, float, bool> Clocks => new()
    {
        { 0.5f, 300f, "00:04:59", 0.5f / 300f, false },
        { 299.5f, 300f, "00:00:00", 299.5f / 300f, false },
        { 300f, 300f, "00:00:00", 1f, true },
        { 400f, 300f, "00:00:00", 1f, true },
        { -5f, 300f, "00:05:00", 0f, false },
        { 0f, 3725f, "01:02:05", 0f, false },
        { 0f, 90061f, "25:01:01", 0f, false },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void The_card_shows_the_time_left_and_offers_the_level_only_once_it_is_reached(float timer, float duration, string text, float fill, bool completed)
    {
        // Hands the values to the card without the clock. Equality counts as reached, so 299.5 and
        // 300 of 300 both read 00:00:00 but only the second offers the level.
        Card.UpdateUI(timer, duration, duration <= timer);

        Assert.Equal(text, Card.civilizationTimerText!.Value);
        Assert.Equal(fill, Card.civilizationLevelFiller!.FillAmount, 4);
        var normal = Card.normalLevelUpButton!;
        Assert.Equal(completed, normal.Interactable);
        Assert.Equal(completed ? PlanetSelectionPanelUi.GreenButtonSprite : PlanetSelectionPanelUi.GrayButtonSprite, normal.GetComponent<Domeworks.Engine.UI.Image>()!.Sprite);
        Assert.Equal(completed, normal.GetComponent<Torvin.UIManager.ScaleUpDownAnimation>()!.IsPlaying);
        Assert.Equal(!completed, Card.rewardedLevelUpButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_reached_level_is_raised_by_its_button_pays_its_reward_and_the_card_starts_on_the_next()
    {
        Records.SetCivilizationTimer(Ember, 300f);
        // Opened again on a reached level, the card offers the level and no longer the hastening.
        _host.Ui.ShowPanel(PanelType.Game, false);
        _host.Ui.ShowPanel(PanelType.PlanetSelection, false);
        _host.Tick();
        Assert.True(Card.normalLevelUpButton!.Interactable);
        Assert.False(Card.rewardedLevelUpButton!.SceneObject.ActiveSelf);
        var money = Money;
        Tap(_host, Card.normalLevelUpButton!);

        Assert.Equal(2, Records.GetCivilizationLevel(Ember));
        Assert.Equal(money + 500, Money);
        Assert.Equal("关卡 2", Card.civilizationLevelText!.Value);
        Assert.Equal("关卡 3 奖励:", Card.nextLevelRewardText!.Value);
        // Level 2 counts the next entry of the durations.
        Assert.Equal("00:15:00", Card.civilizationTimerText!.Value);
        Assert.False(Card.normalLevelUpButton!.Interactable);

        // A second tap before the next level is reached does nothing.
        Tap(_host, Card.normalLevelUpButton);
        // A tap that got through would have made this 3.
        Assert.Equal(2, Records.GetCivilizationLevel(Ember));
    }

    [Fact]
    public void Watched_advertisements_count_up_to_the_levels_need_then_raise_it_and_start_the_count_again()
    {
        // Level 3 asks for two advertisements (its next entry); the card is filled in again for it.
        Records.GetPlanetSaveDataByPlanetId(Ember).CivilizationLevel = 3;
        Map.ReInitializeCivilizationHolder(Ember);
        Assert.Equal("0/2", Card.rewardedLevelUpButton!.buttonTexts[0].Value);
        var money = Money;

        // The first advertisement only moves the count to 1 of 2; level and reward wait for the
        // second.
        WatchOne();
        Assert.Equal("1/2", Card.rewardedLevelUpButton.buttonTexts[0].Value);
        Assert.Equal(1, Records.GetCivilizationRewardedAdCount(Ember));
        Assert.Equal(3, Records.GetCivilizationLevel(Ember));

        WatchOne();
        Assert.Equal(4, Records.GetCivilizationLevel(Ember));
        Assert.Equal(0, Records.GetCivilizationRewardedAdCount(Ember));
        Assert.Equal(money + 2500, Money);
        // The next level asks for three.
        Assert.Equal("0/3", Card.rewardedLevelUpButton.buttonTexts[0].Value);
        // The event names the level that was left, 3, and is sent once per level raised, not once
        // per advertisement.
        Assert.Equal(1, _host.AnalyticsCount("CivilizationLevelUpWithRewarded:Planet_1:Level_3"));
    }

    [Fact]
    public void Offline_the_hasten_button_warns_and_counts_nothing()
    {
        var rewarded = Card.rewardedLevelUpButton!;
        // Waits while the network is still up, so that the click gets through and the warning
        // comes from the lost connection, not from a disabled button.
        _host.RunUntil(() => rewarded.Button!.IsInteractable(), 5f, "the hasten button");
        _host.World.App.Reachability = NetworkReachability.NotReachable;
        rewarded.Button!.Click();
        // Leaves a second in which an advertisement could have opened or been counted.
        _host.Run(1f);

        Assert.True(Card.warningText!.IsShowing);
        Assert.Equal(PowerUpOfferPanel.NoNetworkWarning, Card.warningText.warningText!.Value);
        Assert.False(_host.DemoAds!.IsShowing);
        Assert.Equal(0, Records.GetCivilizationRewardedAdCount(Ember));
        Assert.Equal(1, Records.GetCivilizationLevel(Ember));
    }

    /// <summary>
    /// Takes one advertisement from ready to rewarded; the caller can assert on the records and the
    /// card right after it.
    /// </summary>
    private void WatchOne()
    {
        var button = Card.rewardedLevelUpButton!;
        // Loading and interactable are separate states, and a tap made before both are right would
        // be lost.
        _host.RunUntil(() => !button.IsLoading && button.Button!.IsInteractable(), 5f, "an advertisement to be ready");
        Tap(_host, button.Button!);
        _host.RunUntil(() => _host.DemoAds!.IsShowing, 3f, "the advertisement");
        // The limit is the advertisement's own length plus two seconds of margin.
        _host.RunUntil(() => !_host.DemoAds!.IsShowing, DemoAdNetwork.RewardedSeconds + 2f, "the advertisement's end");
        _host.Tick(2);
    }
}
