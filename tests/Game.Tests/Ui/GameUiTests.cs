/*
 * Checks the interface that GameUi.Build puts into a world: which panels exist, how the resource
 * counters behave and lay out, when the drag hint appears and how the curtain fades. The
 * constructor builds the whole interface once per test case, and the tests then reach its panels
 * through the UIManager. Panels start hidden, so a test that depends on an open panel calls
 * ShowPanel first. Layout and fades advance with the world's ticks, so positions are read after a
 * tick and fades are driven by Run.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Ui;

public sealed class GameUiTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly SceneObject _root;
    private readonly UIManager _manager;

    public GameUiTests()
    {
        _root = GameUi.Build(_world);
        _manager = UIManager.Instance!;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up through the manager at each use. The ! only quiets the compiler, so an
    /// unregistered panel shows up as a null reference in the test.
    /// </summary>
    private GamePanel Game => _manager.GetPanelByType<GamePanel>(PanelType.Game)!;

    private FadePanel Fade => _manager.GetPanelByType<FadePanel>(PanelType.Fade)!;

    /// <summary>
    /// Steps in sixtieths of a second until the time is covered, so half a second is about 30
    /// ticks. Float rounding can add one, which is why the fade tests leave a margin around their
    /// times.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f) _world.Tick(1f / 60f);
    }

    [Fact]
    public void Build_adds_one_root_with_the_manager_and_every_panel_registered_and_hidden()
    {
        Assert.Contains(_root, _world.Roots);
        Assert.Same(_root.GetComponent<UIManager>(), _manager);
        var canvas = _root.GetComponent<UiCanvas>()!;
        Assert.Equal(new Vector2(1920f, 1080f), canvas.ReferenceResolution);
        Assert.Equal(UiScaleMode.MatchHeight, canvas.ScaleMode);

        var expected = new (PanelType Type, Type Class, bool AlwaysPopup)[]
        {
            (PanelType.Game, typeof(GamePanel), false),
            (PanelType.PlanetSelection, typeof(PlanetSelectionPanel), false),
            (PanelType.Upgrade, typeof(UpgradesPanel), false),
            (PanelType.Shop, typeof(ShopPanel), true),
            (PanelType.PowerUpOffer, typeof(PowerUpOfferPanel), true),
            (PanelType.Fade, typeof(FadePanel), false),
        };
        // Asks for the base type and then compares the exact class, so a subclass registered in a
        // panel's place would fail too.
        foreach (var (type, cls, alwaysPopup) in expected)
        {
            var panel = _manager.GetPanelByType<Panel>(type);
            Assert.NotNull(panel);
            Assert.Equal(cls, panel.GetType());
            Assert.Equal(alwaysPopup, panel.isAlwaysPopup);
            Assert.False(panel.SceneObject.ActiveSelf);
        }

        Assert.Equal(0, _world.Capture.ErrorCount);
    }

    [Fact]
    public void The_top_bar_has_one_counter_per_resource_in_order_with_its_icon()
    {
        var ids = Game.currencyAmountHolders.Select(h => h.HolderID).ToArray();
        Assert.Equal(new[] { CurrencyAmountHolderID.Money, CurrencyAmountHolderID.Oxygen, CurrencyAmountHolderID.Iron,
            CurrencyAmountHolderID.Cobalt, CurrencyAmountHolderID.Silicon, CurrencyAmountHolderID.Carbon }, ids);
        foreach (var holder in Game.currencyAmountHolders)
        {
            Assert.Equal("resource/" + holder.HolderID, holder.CurrencyImage!.Sprite);
            Assert.Same(holder, Game.GetCurrencyAmountHolder(holder.HolderID));
            // The two enums must agree in name and in number, so a member added to or moved in one
            // has to be matched in the other. Enum.Parse throws if the name is missing from
            // ResourceType.
            Assert.Equal((int)holder.HolderID, (int)Enum.Parse<ResourceType>(holder.HolderID.ToString()));
        }
    }

    [Fact]
    public void The_curtain_starts_opaque_black_and_planet_selection_has_its_title()
    {
        _manager.ShowPanel(PanelType.Fade, false);
        Assert.Equal(Color.Black, Fade.fadeImage!.Color);

        var planets = _manager.GetPanelByType<Panel>(PanelType.PlanetSelection)!;
        // The window has not been shown here, so the search must take in inactive objects, which
        // the true argument asks for.
        Assert.Contains("Planets", planets.GetComponentsInChildren<Text>(true).Select(t => t.Value));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1250, "1250")]
    [InlineData(1000000, "1000000")]
    [InlineData(-3, "-3")]
    public void Counters_show_plain_integers_also_before_the_panel_was_ever_shown(int amount, string expected)
    {
        // Set while the panel is still closed; opening it afterwards must keep the amount and not
        // put a default back.
        Game.SetCurrencyAmountText(CurrencyAmountHolderID.Iron, amount);
        Assert.Equal(expected, Game.GetCurrencyAmountHolder(CurrencyAmountHolderID.Iron)!.currencyAmountText!.Value);

        _manager.ShowPanel(PanelType.Game, false);
        _world.Tick(1f / 60f);
        Assert.Equal(expected, Game.GetCurrencyAmountHolder(CurrencyAmountHolderID.Iron)!.currencyAmountText!.Value);
    }

    [Fact]
    public void A_counter_rebuilds_its_text_only_when_the_amount_changes()
    {
        var text = Game.GetCurrencyAmountHolder(CurrencyAmountHolderID.Money)!.currencyAmountText!;
        Game.SetCurrencyAmountText(CurrencyAmountHolderID.Money, 42);
        // Version shows whether the text was written again, and Assert.Same below shows that no
        // new string was made: an equal but newly built "42" would fail there.
        var version = text.Version;
        var shown = text.Value;

        Game.SetCurrencyAmountText(CurrencyAmountHolderID.Money, 42);
        Assert.Equal(version, text.Version);
        Assert.Same(shown, text.Value);

        Game.SetCurrencyAmountText(CurrencyAmountHolderID.Money, 43);
        Assert.Equal("43", text.Value);
    }

    [Fact]
    public void Hidden_counters_leave_no_gap_and_a_panel_without_a_counter_ignores_it()
    {
        _manager.ShowPanel(PanelType.Game, false);
        Game.HideAllResources();
        Assert.All(Game.currencyAmountHolders, h => Assert.False(h.SceneObject.ActiveSelf));

        Game.ShowDiscoveredResource(ResourceType.Iron, true);
        Game.ShowDiscoveredResource(ResourceType.Money, false);
        // The layout has to run once after the counters change before their screen rectangles can
        // be compared.
        _world.Tick(1f / 60f);

        var money = Game.GetCurrencyAmountHolder(CurrencyAmountHolderID.Money)!;
        var iron = Game.GetCurrencyAmountHolder(CurrencyAmountHolderID.Iron)!;
        Assert.Equal(new[] { money, iron }, Game.currencyAmountHolders.Where(h => h.SceneObject.ActiveSelf));
        var moneyRect = money.GetComponent<UiRect>()!.GetScreenRect();
        var ironRect = iron.GetComponent<UiRect>()!.GetScreenRect();
        // Oxygen stands between money and iron in the bar, so a place kept for the hidden counter
        // would push the distance past 20.
        Assert.InRange(ironRect.X - moneyRect.XMax, 0f, 20f);

        // This panel has no counters at all: both setters must pass without an exception, and the
        // lookup answers null.
        var bare = new SceneObject("bare").AddComponent(new PanelWithCurrencyAmounts());
        _world.Add(bare.SceneObject);
        bare.SetCurrencyAmountText(CurrencyAmountHolderID.Cobalt, 5);
        bare.SetCurrencyAmountHolderActive(CurrencyAmountHolderID.Cobalt, true);
        Assert.Null(bare.GetCurrencyAmountHolder(CurrencyAmountHolderID.Cobalt));
    }

    [Fact]
    public void Opening_the_panel_resets_its_counters_text_scale_and_colour()
    {
        _manager.ShowPanel(PanelType.Game, false);
        var text = Game.GetCurrencyAmountHolder(CurrencyAmountHolderID.Oxygen)!.currencyAmountText!;
        var colour = text.Color;
        // Spoils colour and scale the way an interrupted animation might leave them. The colour
        // read just above, after a first opening, is the value the second opening has to restore.
        text.Color = Color.Red;
        text.UiRect.Scale = new Vector2(2f, 2f);

        _manager.CloseAllPanels();
        _manager.ShowPanel(PanelType.Game, false);

        Assert.Equal(colour, text.Color);
        Assert.Equal(Vector2.One, text.UiRect.Scale);
    }

    [Fact]
    public void The_drag_hint_shows_on_each_level_transition_only_while_the_game_panel_is_open()
    {
        var transition = EventManager.Get<LevelTransitionCompleted>();
        var hint = Game.dragToMoveIndicator!;
        Assert.False(hint.ActiveSelf);
        Assert.Contains(GameUi.DragToMoveText, hint.GetComponentsInChildren<Text>(true).Select(t => t.Value));

        // The event is raised with null, so the hint's listener may not rely on its argument.
        transition.Execute(null!);
        Assert.False(hint.ActiveSelf); // panel closed: not listening

        _manager.ShowPanel(PanelType.Game, false);
        transition.Execute(null!);
        Assert.True(hint.ActiveInHierarchy);

        // Hides the hint by hand first, so that finding it inactive after the next transition
        // proves the closed panel did not react, and isn't just left over from before.
        Game.SetDragToMoveIndicatorActive(false);
        _manager.ShowPanel(PanelType.Fade, false); // closes the game screen
        transition.Execute(null!);
        Assert.False(hint.ActiveSelf);

        _manager.ShowPanel(PanelType.Game, false);
        transition.Execute(null!);
        Assert.True(hint.ActiveSelf);
    }

    /// <summary>
    /// The canvas scales by height from 1080, which gives these windows widths of 1920, 1440 and
    /// 2560 canvas units. The 1024 by 768 case is therefore the tightest for the row of counters.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_game_screen_fits_the_window_with_counters_side_by_side_and_the_hint_at_the_bottom_centre(int width, int height)
    {
        _world.Screen.Width = width;
        _world.Screen.Height = height;
        _manager.ShowPanel(PanelType.Game, false);
        Game.SetDragToMoveIndicatorActive(true);
        _world.Tick(1f / 60f);

        var screen = new Rect(0f, 0f, width, height);
        // Null for the first counter, which has no left neighbour to overlap.
        Rect? previous = null;
        foreach (var holder in Game.currencyAmountHolders)
        {
            var rect = holder.GetComponent<UiRect>()!.GetScreenRect();
            AssertInside(screen, rect);
            // Screen y grows upwards: the counters must lie in the top fifth, and further down the
            // hint must end below 40 percent of the height.
            Assert.True(rect.Y > height * 0.8f, $"counter {holder.HolderID} is not at the top: {rect}");
            if (previous is { } p) Assert.True(rect.X >= p.XMax, $"counter {holder.HolderID} overlaps the one before");
            previous = rect;
            AssertInside(rect, holder.CurrencyImage!.UiRect.GetScreenRect());
            AssertInside(rect, holder.currencyAmountText!.UiRect.GetScreenRect());
            // Font size is in canvas units, so it is scaled to pixels before the check. At 720
            // high the scale is 720 / 1080, about 0.67, and a font needs at least 27 units to
            // reach 18 pixels.
            Assert.True(holder.currencyAmountText.FontSize * holder.currencyAmountText.UiRect.UnitScale.Y >= 18f, "counter text too small to read");
        }

        var hint = Game.dragToMoveIndicator!.GetComponent<UiRect>()!.GetScreenRect();
        AssertInside(screen, hint);
        Assert.InRange(hint.Center.X, width / 2f - 1f, width / 2f + 1f);
        Assert.True(hint.YMax < height * 0.4f, $"hint is not near the bottom: {hint}");
    }

    /// <summary>
    /// Allows a hundredth of a pixel on each side, so that float rounding in the layout does not
    /// fail an exact fit.
    /// </summary>
    private static void AssertInside(Rect outer, Rect inner) =>
        Assert.True(inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.XMax <= outer.XMax + 0.01f &&
                    inner.YMax <= outer.YMax + 0.01f, $"{inner} is not inside {outer}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_curtain_fade_reaches_its_end_alpha_and_calls_back_once(bool fadeIn)
    {
        _manager.ShowPanel(PanelType.Fade, false);
        var calls = 0;
        if (fadeIn) Fade.FadeIn(1f, () => calls++);
        else Fade.FadeOut(1f, () => calls++);
        var image = Fade.fadeImage!;
        // Read before any tick: the call itself must set the starting alpha, 0 for a fade in and 1
        // for a fade out.
        Assert.Equal(fadeIn ? 0f : 1f, image.Alpha);

        Run(0.5f);
        Assert.InRange(image.Alpha, 0.4f, 0.6f); // in-out sine is half way at half time
        Assert.Equal(0, calls);

        // Brings the total to about 1.1 seconds, just past the fade's one second, so the end value
        // can be compared exactly.
        Run(0.6f);
        Assert.Equal(fadeIn ? 1f : 0f, image.Alpha);
        Assert.Equal(1, calls);

        // A further second shows that the finished fade does not call back again.
        Run(1f);
        Assert.Equal(1, calls);
        Assert.Equal(0f, image.Color.R);
    }

    [Fact]
    public void Showing_the_curtain_again_cancels_a_running_fade()
    {
        _manager.ShowPanel(PanelType.Fade, false);
        var calls = 0;
        Fade.FadeIn(1f, () => calls++);
        // A quarter of the way through, an in-out sine has reached about 0.15, that is (1 - cos
        // 45°) / 2, so the fade is clearly under way but far from its end.
        Run(0.25f);
        _manager.CloseAllPanels();
        _manager.ShowPanel(PanelType.Fade, false);
        var alpha = Fade.fadeImage!.Alpha;

        // Longer than the 0.75 seconds the fade had left: had it survived, the callback would have
        // run and alpha would have reached 1.
        Run(1.5f);

        Assert.Equal(0, calls);
        Assert.Equal(alpha, Fade.fadeImage.Alpha);
        Assert.True(alpha < 1f);
    }
}
