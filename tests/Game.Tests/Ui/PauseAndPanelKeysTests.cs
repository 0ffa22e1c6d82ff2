/*
 * Drives the whole game with key presses, a focus loss and menu buttons, and checks which panels
 * are open and whether game time runs. Each test builds its own host and advances it to the game
 * scene, then, except in the fly-in test, on to a playable planet. Press feeds input in whole
 * frames, so the state read after it is what the game has settled on two ticks later.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Ui;

public sealed class PauseAndPanelKeysTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for the next, so another Press of the same key
    /// starts from a released key.
    /// </summary>
    private static void Press(GameHost host, Key key)
    {
        host.World.Input.SetKey(key, true);
        host.Tick();
        host.World.Input.SetKey(key, false);
        host.Tick();
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    public void The_back_key_closes_the_top_window_then_opens_and_closes_the_pause_menu(Key back)
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        // Both windows are pop-ups over the game panel, with Settings on top because it is shown
        // last. The first press must close Settings, the second Shop, and only the third opens the
        // pause menu.
        host.Ui.ShowPanel(PanelType.Shop, true);
        host.Ui.ShowPanel(PanelType.Settings, true);

        Press(host, back);
        Assert.False(host.IsPanelOpen(PanelType.Settings));
        Assert.True(host.IsPanelOpen(PanelType.Shop));
        Assert.False(host.IsPanelOpen(PanelType.Pause));

        Press(host, back);
        Assert.False(host.IsPanelOpen(PanelType.Shop));
        Assert.False(host.IsPanelOpen(PanelType.Pause));
        Assert.True(host.IsPanelOpen(PanelType.Game));

        Press(host, back);
        Assert.True(host.IsPanelOpen(PanelType.Pause));

        // Settings from the menu sits over it, and the back key returns to the menu, then to the game.
        host.Ui.GetPanelByType<PausePanel>(PanelType.Pause)!.settingsButton!.Click();
        Assert.True(host.IsPanelOpen(PanelType.Settings));
        Press(host, back);
        Assert.False(host.IsPanelOpen(PanelType.Settings));
        Assert.True(host.IsPanelOpen(PanelType.Pause));
        Press(host, back);
        Assert.False(host.IsPanelOpen(PanelType.Pause));
        Assert.True(host.IsPanelOpen(PanelType.Game));
    }

    [Fact]
    public void The_pause_menu_does_not_open_during_the_fly_in()
    {
        // UntilPlanetPlayable is left out on purpose: the host is still in the fly-in, when the
        // keys that otherwise open the menu must do nothing.
        using var host = new GameHost().UntilGameScene();
        Press(host, Key.Escape);
        Press(host, Key.GamepadStart);
        Assert.False(host.IsPanelOpen(PanelType.Pause));
    }

    [Fact]
    public void Game_time_and_the_astronaut_stand_still_while_paused_and_go_on_after_resume()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var astronaut = GameManager.Instance!.Player!.SceneObject;
        Press(host, Key.GamepadStart);
        Assert.True(host.IsPanelOpen(PanelType.Pause));

        var time = host.World.Clock.Time;
        var position = astronaut.Transform.Position;
        // W stays down for two seconds of frames, so any movement would show. Time and position
        // are compared exactly, without a tolerance.
        host.World.Input.SetKey(Key.W, true);
        host.Run(2f);
        Assert.Equal(time, host.World.Clock.Time);
        Assert.Equal(position, astronaut.Transform.Position);
        host.World.Input.SetKey(Key.W, false);
        host.Tick();

        host.Ui.GetPanelByType<PausePanel>(PanelType.Pause)!.resumeButton!.Click();
        Assert.False(host.IsPanelOpen(PanelType.Pause));
        host.Run(1f);
        // The start time was read while paused, so the difference holds only the second run after
        // resuming; the range leaves room for a few frames.
        Assert.InRange(host.World.Clock.Time - time, 0.95, 1.1);
    }

    [Fact]
    public void Losing_focus_pauses_the_bare_game_quit_ends_it_and_a_quit_opens_no_menu()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        host.World.LoseFocus();
        host.Tick();
        Assert.True(host.IsPanelOpen(PanelType.Pause));
        Assert.Equal(0f, host.World.Clock.TimeScale);

        // A second focus loss while paused changes nothing; Start resumes.
        host.World.LoseFocus();
        Press(host, Key.GamepadStart);
        Assert.False(host.IsPanelOpen(PanelType.Pause));
        Assert.Equal(1f, host.World.Clock.TimeScale);

        // The window closing also counts as a focus loss: no menu for it.
        host.World.Quit();
        host.Tick();
        Assert.False(host.IsPanelOpen(PanelType.Pause));
    }

    [Fact]
    public void Quit_in_the_pause_menu_ends_the_game()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        Press(host, Key.Escape);
        host.Ui.GetPanelByType<PausePanel>(PanelType.Pause)!.quitButton!.Click();
        // The request must be set by the click itself, as no tick runs in between.
        Assert.True(host.World.QuitRequested);
    }

    [Fact]
    public void A_script_that_pauses_and_resumes_at_one_game_time_plays_press_by_press()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        // The press opens the menu in its frame; from the next frame on game time stands still, so
        // everything done in the menu was recorded at that one time.
        var t = host.World.Clock.Time;
        var frozen = t + GameHost.Frame;
        // The R format and the invariant culture let the times parse back to the values the clock
        // had. Three of the four lines share one time, so time alone can't separate them: the
        // player has to spread them over frames for the second press to be noticed.
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{t:R} key Escape down\n{frozen:R} key Escape up\n{frozen:R} key Escape down\n{frozen:R} key Escape up\n");
        Assert.True(InputScript.TryParse(text, out var script, out _));
        var player = new InputScriptPlayer(script);
        var sawPause = false;
        // The limit of 30 frames makes a script that never finishes fail the check below instead
        // of looping forever.
        for (var i = 0; i < 30 && !player.Finished; i++)
        {
            player.Apply(host.World);
            host.Tick();
            // Collected over the frames, because the menu is open only in between and closed again
            // by the end.
            sawPause |= host.IsPanelOpen(PanelType.Pause);
        }

        // One more apply and two ticks let the last key change take effect before the final state
        // is read.
        player.Apply(host.World);
        host.Tick(2);
        Assert.True(player.Finished);
        Assert.True(sawPause);
        Assert.False(host.IsPanelOpen(PanelType.Pause));
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }
}
