/*
 * Drives the game's windows with a simulated gamepad and checks where the focus goes, what the
 * buttons do and when the pad belongs to the window or to the astronaut. Each test brings a
 * GameHost to a playable planet, writes keys or stick positions into the world's input and ticks
 * the host so that they are read. The result is then read from the UiFocus of that world, the open
 * panels and the game state. Input stays as set until it is changed, so the stick must be centred
 * and ticked before a new push counts.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Domeworks.Game.Tests.Flow;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Ui;

/// <summary>A scripted pad working the game's windows through the engine's input snapshot.</summary>
public sealed class GamepadFocusTests
{
    /// <summary>
    /// One tick sees the key down and the next sees it up. Without the second, pressing the same
    /// key again would look like one long hold.
    /// </summary>
    private static void Press(GameHost host, Key key)
    {
        host.World.Input.SetKey(key, true);
        host.Tick();
        host.World.Input.SetKey(key, false);
        host.Tick();
    }

    private static UiFocus Focus(GameHost host) => UiSystem.For(host.World).Focus;

    /// <summary>
    /// The money comes first so that the upgrades can be paid for when the window opens. The tick
    /// after ShowPanel gives the focus its chance to settle on a button before a test reads it.
    /// </summary>
    private static UpgradesPanel OpenUpgrades(GameHost host)
    {
        ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Money, 100_000);
        host.Ui.ShowPanel(PanelType.Upgrade, false);
        host.Tick();
        return host.Ui.GetPanelByType<UpgradesPanel>(PanelType.Upgrade)!;
    }

    /// <summary>
    /// Searches the rows of all categories. Single throws when no row or more than one has the
    /// type, so each type used here must appear exactly once.
    /// </summary>
    private static UpgradeHolder Row(UpgradesPanel panel, UpgradeType type) =>
        panel.CategoryHolders.SelectMany(b => b.UpgradeHolders).Single(h => h.Upgrade!.upgradeType == type);

    private static Button MoneyButton(UpgradesPanel panel, UpgradeType type) => Row(panel, type).upgradeWithMoneyButton!.Button!;

    private static int Level(UpgradeType type) => GameUpgradesManager.Instance!.GetUpgradeLevel(UpgradeTargetId.Player, type);

    [Fact]
    public void In_the_upgrade_window_the_d_pad_walks_the_buttons_A_buys_and_B_closes()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var panel = OpenUpgrades(host);
        var focus = Focus(host);

        // The first row's purchase, not the close button above it.
        Assert.Same(MoneyButton(panel, UpgradeType.PlayerMovementSpeed), focus.Focused);
        Assert.True(focus.TakesPad);

        Press(host, Key.GamepadA);
        Assert.Equal(2, Level(UpgradeType.PlayerMovementSpeed));
        Assert.True(focus.IsVisible);

        Press(host, Key.GamepadDown);
        var second = Row(panel, UpgradeType.PlayerMovementRangeOutsideDome);
        Assert.Same(second.upgradeWithMoneyButton!.Button, focus.Focused);
        Press(host, Key.GamepadRight);
        Assert.Same(second.upgradeWithRwButton!.Button, focus.Focused);
        // Moving up from the right-hand button lands on the right-hand button of the row above:
        // the focus keeps its column and does not fall back to the money button.
        Press(host, Key.GamepadUp);
        Assert.Same(Row(panel, UpgradeType.PlayerMovementSpeed).upgradeWithRwButton!.Button, focus.Focused);

        // Walking down to the last row scrolls it into the window.
        for (var i = 0; i < 12; i++) Press(host, Key.GamepadDown);
        var last = panel.CategoryHolders[^1].UpgradeHolders[^1];
        Assert.Same(last.upgradeWithRwButton!.Button, focus.Focused);
        var view = panel.scrollView!.UiRect.GetScreenRect();
        var rect = focus.Focused!.UiRect.GetScreenRect();
        // The half pixel on either side absorbs rounding in the scroll position.
        Assert.True(rect.Y >= view.Y - 0.5f && rect.YMax <= view.YMax + 0.5f, $"{rect} outside {view}");

        // A mouse press hides the ring; the pad brings it back.
        host.World.Input.SetPointer(true, new Vector2(5f, 5f));
        host.Tick();
        host.World.Input.SetPointer(false, new Vector2(5f, 5f));
        host.Tick();
        Assert.False(focus.IsVisible);

        // Pressed while the ring is hidden, so B has to close the window even when no focus is
        // visible.
        Press(host, Key.GamepadB);
        Assert.False(host.IsPanelOpen(PanelType.Upgrade));
        Assert.True(host.IsPanelOpen(PanelType.Game));
        // Closing must also give the pad back: a focus left behind would keep its input from the
        // game.
        Assert.Null(focus.Focused);
        Assert.False(focus.TakesPad);
    }

    [Fact]
    public void Start_opens_the_pause_menu_with_resume_focused_and_A_works_it_while_time_stands_still()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var pause = host.Ui.GetPanelByType<PausePanel>(PanelType.Pause)!;
        var focus = Focus(host);

        Press(host, Key.GamepadStart);
        Assert.True(host.IsPanelOpen(PanelType.Pause));
        Assert.Same(pause.resumeButton, focus.Focused);

        Press(host, Key.GamepadDown);
        Assert.Same(pause.settingsButton, focus.Focused);
        Press(host, Key.GamepadA);
        Assert.True(host.IsPanelOpen(PanelType.Settings));
        Assert.NotNull(focus.Focused);

        // Coming back from the settings focuses resume, not the settings button that was left, so
        // the next A closes the pause menu.
        Press(host, Key.GamepadB);
        Assert.True(host.IsPanelOpen(PanelType.Pause));
        Assert.Same(pause.resumeButton, focus.Focused);
        Press(host, Key.GamepadA);
        Assert.False(host.IsPanelOpen(PanelType.Pause));
        // Leaving the menu must restore the time scale, or the game would stay frozen behind a
        // closed window.
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void With_a_window_open_the_stick_moves_the_focus_not_the_astronaut_and_walks_again_once_it_closes()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var astronaut = GameManager.Instance!.Player!.SceneObject;
        var input = host.World.Input;
        var panel = OpenUpgrades(host);
        var focus = Focus(host);
        var start = astronaut.Transform.Position;

        // One push, then repeats after a pause while it is held.
        input.SetGamepadStick(new Vector2(0f, -1f));
        host.Tick();
        Assert.Same(MoneyButton(panel, UpgradeType.PlayerMovementRangeOutsideDome), focus.Focused);
        // The push moves the focus on its first tick. Nothing more may happen in the next 0.3
        // seconds, and by about 0.5 seconds exactly one repeat has come, so the pause before
        // repeating lies between the two.
        host.Run(0.3f);
        Assert.Same(MoneyButton(panel, UpgradeType.PlayerMovementRangeOutsideDome), focus.Focused);
        host.Run(0.2f);
        Assert.Same(MoneyButton(panel, UpgradeType.PlayerResourceBagCapacity), focus.Focused);
        Assert.Equal(start, astronaut.Transform.Position);

        // Centred before the window closes, so the walk measured below comes from the push to the
        // right alone.
        input.SetGamepadStick(Vector2.Zero);
        host.Tick();
        Press(host, Key.GamepadB);
        Assert.False(host.IsPanelOpen(PanelType.Upgrade));
        input.SetGamepadStick(new Vector2(1f, 0f));
        host.Run(0.5f);
        Assert.True(astronaut.Transform.Position.X - start.X > 1f, $"moved {astronaut.Transform.Position - start}");
    }

    [Fact]
    public void A_stick_still_leaning_as_a_window_opens_waits_for_the_centre_before_moving_the_focus()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var input = host.World.Input;
        input.SetGamepadStick(new Vector2(0f, -1f));
        host.Run(0.3f);
        var panel = OpenUpgrades(host);
        // A full second is well past the point where a held stick repeats, so a lean carried over
        // from walking would have moved the focus by now.
        host.Run(1f);
        Assert.Same(MoneyButton(panel, UpgradeType.PlayerMovementSpeed), Focus(host).Focused);

        input.SetGamepadStick(Vector2.Zero);
        // This tick is what lets the centre be seen; without it the stick would go from one lean
        // straight to the next and never count as released.
        host.Tick();
        input.SetGamepadStick(new Vector2(0f, -1f));
        host.Tick();
        Assert.Same(MoneyButton(panel, UpgradeType.PlayerMovementRangeOutsideDome), Focus(host).Focused);
    }

    [Fact]
    public void Working_a_window_with_the_pad_allocates_nothing_per_frame()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        OpenUpgrades(host);
        var input = host.World.Input;
        // Warm up every path once: the stick's repeats, the d-pad, the ring's visibility.
        input.SetGamepadStick(new Vector2(0f, -1f));
        host.Run(1f);
        input.SetGamepadStick(Vector2.Zero);
        Press(host, Key.GamepadUp);

        // Two rounds: a collection elsewhere in the test run may empty a runtime pool, which one round then
        // fills again; a real per-frame allocation shows in both.
        var allocated = long.MaxValue;
        for (var round = 0; round < 2; round++)
        {
            // Counts allocations of the current thread only, so other tests running in parallel do
            // not disturb the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            input.SetGamepadStick(new Vector2(0f, -1f));
            host.Run(1f);
            input.SetGamepadStick(Vector2.Zero);
            // Its two ticks also let the centred stick be read, so the push at the start of the
            // next round is a fresh one.
            Press(host, Key.GamepadUp);
            // Keeps the smaller round: 4096 and then 0 bytes passes, 64 in both rounds fails. The
            // start at long.MaxValue makes sure the first round's figure is taken.
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
    }
}
