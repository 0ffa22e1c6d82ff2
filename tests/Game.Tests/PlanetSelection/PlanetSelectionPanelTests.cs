/*
 * Checks the selection map at two depths. The first class opens it in a running game and compares
 * its cards, fade and scrolling with the level order and the save records. The second builds one
 * card, or only the background mover, in a bare world and feeds it values directly, which makes
 * extreme fills and exact scroll steps easy to reach. In the running game the cards are built when
 * the map opens, so records and level order have to be changed before that.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Domeworks.Game.Tests.Flow;
using Torvin.LevelManager;
using Torvin.UIManager;
using static Domeworks.Game.Tests.PlanetSelectionTests.PlanetTravelTests;

namespace Domeworks.Game.Tests.PlanetSelectionTests;

/// <summary>The selection map in the real game: its cards from the level order and the saved fills, its opening, its parallax.</summary>
public sealed class PlanetSelectionPanelTests : IDisposable
{
    private readonly GameHost _host = new GameHost().UntilGameScene().UntilPlanetPlayable();

    public void Dispose() => _host.Dispose();

    private static PlanetSelectionPanel Map => UIManager.Instance!.GetPanelByType<PlanetSelectionPanel>(PanelType.PlanetSelection)!;

    /// <summary>
    /// Zero is the stars' resting place; scrolling up the map makes it negative.
    /// </summary>
    private static float BackgroundY => Map.background!.AnchoredPosition.Y;

    [Fact]
    public void Four_planets_filled_1_03_0_0_show_four_cards_and_the_closing_one_with_one_civilization_card_and_the_way_on_up_to_the_third()
    {
        // The order already holds the first two planets. The two added here have no planet data,
        // yet still get a card each.
        var order = _host.Levels.levelOrder;
        order.Add(new LevelOrderIndex(3, "Three"));
        order.Add(new LevelOrderIndex(4, "Four"));
        var records = PlanetSaveManager.Instance!;
        records.SetDomeFillRatio(1, 1f);
        records.SetDomeFillRatio(2, 0.3f);

        OpenMap(_host);

        var cards = Map.PlanetHolders;
        Assert.Equal(new[] { 1, 2, 3, 4 }, cards.Select(c => c.PlanetLevelId));
        // Four planets and the closing card, which PlanetHolders leaves out.
        Assert.Equal(5, Map.CreatedHolders.Count);
        Assert.Equal("ComingSoonHolder", Map.CreatedHolders[^1].Name);
        Assert.Equal(new[] { "%100", "%30", "%0", "%0" }, cards.Select(c => c.percentageText!.Value));
        Assert.Equal(new[] { 1f, 0.3f, 0f, 0f }, cards.Select(c => c.planetFillImage!.FillAmount));
        Assert.Equal(new[] { true, false, false, false }, cards.Select(c => c.CivilizationHolder!.SceneObject.ActiveInHierarchy));
        // The third card is open although the second planet is only at 30%; the fourth stays shut.
        Assert.Equal(new[] { true, true, true, false }, cards.Select(c => c.moveButton!.Interactable));
        // Cards alternate between the two sides, starting on the right.
        Assert.Equal(new[] { 100f, -100f, 100f, -100f }, cards.Select(c => c.itemsHolder!.AnchoredPosition.X));
        // The map climbs: each card above the one before, the closing card on top.
        var heights = Map.CreatedHolders.Select(h => h.GetComponent<UiRect>()!.GetScreenRect().Min.Y).ToList();
        // Sorting changes nothing only if the list already climbs from first to last.
        Assert.Equal(heights.OrderBy(y => y), heights);
        Assert.Equal("关卡 1", cards[0].CivilizationHolder!.civilizationLevelText!.Value);
        // Each card lists the planet's ores with what a unit sells for; a planet without data lists none.
        Assert.Equal(new (string?, string)[] { ("resource_iron", "3"), ("resource_carbon", "2") },
            cards[0].ResourceInfos.Select(r => (r.resourceImage!.Sprite, r.exchangeAmountText!.Value)));
        Assert.Equal(4, cards[1].ResourceInfos.Count);
        Assert.Empty(cards[2].ResourceInfos);
    }

    [Fact]
    public void A_card_that_cannot_be_travelled_to_ignores_a_tap()
    {
        OpenMap(_host);
        var glacia = Map.GetPlanetHolder(PlanetContent.GlaciaId)!;
        Assert.False(glacia.moveButton!.Interactable);
        // Without this a tap could miss a card lying out of sight, and the test would pass without
        // touching the button.
        ScrollTo(_host, glacia.moveButton);
        Tap(_host, glacia.moveButton);

        Assert.True(Map.isOpen);
        Assert.Equal(0, GameHost.Raised<LevelTransitionStarted>());
    }

    [Fact]
    public void Every_opening_rebuilds_the_cards_from_the_records_fades_in_over_a_second_and_starts_the_stars_at_rest()
    {
        OpenMap(_host);
        // Copied into a list of its own, so the old cards can still be examined after the map has
        // built new ones.
        var first = Map.CreatedHolders.ToList();
        Assert.Equal("%0", Map.PlanetHolders[0].percentageText!.Value);
        // Moves the stars off their rest, so that the zero asserted after reopening has to come
        // from the opening itself.
        Map.background!.AnchoredPosition = new Vector2(0f, -50f);
        PlanetSaveManager.Instance!.SetDomeFillRatio(1, 0.49f);

        _host.Ui.ShowPanel(PanelType.Game, false);
        Assert.False(Map.IsActive);
        // Opened directly instead of through OpenMap, which would wait until the fade is over and
        // hide its start.
        _host.Ui.ShowPanel(PanelType.PlanetSelection, false);

        Assert.All(first, card => Assert.True(card.IsDestroyed));
        Assert.Equal("%49", Map.PlanetHolders[0].percentageText!.Value);
        Assert.Equal(0f, BackgroundY);
        var group = Map.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        _host.Run(0.5f);
        // Half of the one-second fade has run, so alpha should be near 0.5. The next run brings
        // the total to 1.05 s, past the end, where it must be exactly 1.
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        _host.Run(0.55f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Scrolling_up_the_map_moves_the_stars_down_slower_than_the_cards_and_back_to_rest_at_the_bottom()
    {
        OpenMap(_host);
        // A gamepad's focus starts on the way back to the planet shown, so the map stays where the player is.
        Assert.Same(Map.FirstFocus, UiSystem.For(_host.World).Focus.Focused);
        Assert.Same(Map.GetPlanetHolder(PlanetContent.EmberId)!.moveButton, Map.FirstFocus);
        var view = Map.scrollView!;
        var card = Map.PlanetHolders[0].GetComponent<UiRect>()!;
        // Zero is the bottom of the map, where the first planet's card lies.
        Assert.Equal(0f, view.NormalizedPosition, 4);
        var cardBefore = card.GetScreenRect().Min.Y;
        var starsBefore = Map.background!.GetScreenRect().Min.Y;

        Wheel(2f);
        var cardMoved = cardBefore - card.GetScreenRect().Min.Y;
        var starsMoved = starsBefore - Map.background.GetScreenRect().Min.Y;
        Assert.True(view.NormalizedPosition > 0f);
        // Both distances are positive because everything moves down. The stars must move visibly,
        // but at most 80% as far as the cards.
        Assert.InRange(starsMoved, 1f, cardMoved * 0.8f);
        // The offset is in proportion to the scroll: halfway up, the stars are down by half of
        // BackgroundTravel.
        Assert.Equal(-view.NormalizedPosition * PlanetSelectionPanelUi.BackgroundTravel, BackgroundY, 2);

        // More notches down than the two taken up, so the view must stop at the bottom instead of
        // running past it.
        Wheel(-5f);
        Assert.Equal(0f, view.NormalizedPosition, 4);
        Assert.Equal(0f, BackgroundY, 3);
    }

    private void Wheel(float notches)
    {
        var view = Map.scrollView!.Viewport!.GetScreenRect();
        // The pointer rests unpressed over the middle of the map, so that the wheel acts on the
        // map. Positive notches go up.
        _host.World.Input.SetPointer(false, view.Center);
        _host.World.Input.AddScrollWheel(notches);
        _host.Tick(2);
    }
}

/// <summary>One planet card and the parallax, on their own.</summary>
public sealed class PlanetMapCardTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The percentage is cut, not rounded, so 0.999 gives %99. Fills beyond the range are held to
    /// it: 1.7 gives %100 and -0.2 gives %0. NaN counts as empty. A card on the left sits at -100,
    /// one on the right at 100.
    /// </summary>
    [Theory]
    [InlineData(0.49f, true, false, "%49", 100f)]
    [InlineData(0.3f, false, true, "%30", -100f)]
    [InlineData(0.999f, true, true, "%99", -100f)]
    [InlineData(1.7f, true, false, "%100", 100f)]
    [InlineData(-0.2f, true, false, "%0", 100f)]
    [InlineData(float.NaN, true, false, "%0", 100f)]
    public void A_card_shows_its_fill_truncated_as_a_percentage_and_sits_to_its_side(float fill, bool active, bool left, string text, float x)
    {
        var holder = _world.Instantiate(PlanetSelectionPanelUi.PlanetCardTemplate()).GetComponent<PlanetMapHolder>()!;
        var info = new LevelIdPlanetInfoEntry(7, "Seventh", "planet/7-empty", "planet/7-full");
        // The card takes its data from these arguments alone; no game or save records are running
        // here.
        holder.Initialize(info, fill, active, left);

        Assert.Equal(text, holder.percentageText!.Value);
        Assert.Equal(x, holder.itemsHolder!.AnchoredPosition.X);
        Assert.Equal(0f, holder.itemsHolder.AnchoredPosition.Y);
        Assert.Equal(active, holder.moveButton!.Interactable);
        Assert.Equal("planet/7-empty", holder.planetEmptyImage!.Sprite);
        Assert.Equal("planet/7-full", holder.planetFillImage!.Sprite);
        // Math.Clamp hands NaN back unchanged, so the expected value needs its own case for it.
        Assert.Equal(float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f), holder.planetFillImage.FillAmount);
        Assert.Equal(7, holder.PlanetLevelId);
        // Only a full dome shows the civilization card. NaN >= 1 is false, so that row expects it
        // hidden.
        Assert.Equal(fill >= 1f, holder.CivilizationHolder!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(420f)]
    public void The_stars_follow_the_scroll_by_its_change_times_the_ratio_and_never_rise_above_their_start(float ratio)
    {
        var background = UiParts.Rect("Background", new SceneObject("Root"), UiAnchor.Bottom, UiAnchor.Bottom, Vector2.Zero, new Vector2(100f, 100f));
        _world.Add(background.SceneObject.Transform.Root.SceneObject);
        var mover = background.SceneObject.AddComponent(new PlanetSelectPanelBackgroundMover { backgroundRect = background, moveRatio = ratio });
        // The mover works from the change since the last value, so it needs a starting point; the
        // first step then counts from 0.5.
        mover.SetLastScrollValue(new Vector2(0f, 0.5f));

        mover.OnScrollValueChanged(new Vector2(0f, 0.7f));
        // Scrolling from 0.5 to 0.7 is a change of 0.2; with the ratio 420 the stars go down by
        // 84.
        Assert.Equal(-0.2f * ratio, background.AnchoredPosition.Y, 4);
        mover.OnScrollValueChanged(new Vector2(0f, 0.5f));
        Assert.Equal(0f, background.AnchoredPosition.Y, 4);
        mover.OnScrollValueChanged(new Vector2(0f, 0.3f));
        // The step from 0.5 to 0.3 would lift the stars above their start, by 84 at the ratio 420,
        // but they are held at zero.
        Assert.Equal(0f, background.AnchoredPosition.Y);
        Assert.Equal(0f, background.AnchoredPosition.X);
    }
}
