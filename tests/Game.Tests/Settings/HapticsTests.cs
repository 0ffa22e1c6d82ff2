/*
 * Tests which actions make the device pulse and that the haptics switch silences them. Play runs a
 * whole automated game with the switch set one way and hands back the recorded pulses, so the
 * first two tests differ only in that setting. The last test clicks the in-game toggle and the
 * settings window and checks sprite, saved setting and pulses together.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Domeworks.Game.Tests.PowerUps;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Settings;

public sealed class HapticsTests
{
    /// <summary>
    /// A minute of the built-in player (pick-ups, breaking, the pump, paying areas, offers), then a purchase and
    /// a declined offer: every kind of pulse the game gives.
    /// </summary>
    private static RecordingHaptics Play(bool hapticsOn)
    {
        // The fixed seed makes the random choices repeat, so the counts compared below do not vary
        // through them.
        var host = new GameHost(beforeBoot: w => w.Random = new SeededRandom(3)).UntilGameScene().UntilPlanetPlayable();
        using (host)
        {
            // Set before the automatic player is attached, so its whole minute of play runs under
            // the chosen setting.
            GameSaveDataController.Instance!.SetHapticActive(hapticsOn);
            AutoPlayer.Attach(host.World);
            host.Run(60f);
            GameVibrationManager.Instance!.VibrateContinuous(0.5f, 1f);
            PowerUpGame.OpenOffer(PowerUpID.LaserPower).noThanksButton!.Click();
            return host.World.Haptics;
        }
    }

    [Fact]
    public void With_haptics_on_the_game_pulses_for_pick_ups_breaks_the_pump_and_choices()
    {
        var haptics = Play(hapticsOn: true);
        Assert.True(haptics.CountOf(HapticType.LightImpact) > 10);
        Assert.True(haptics.CountOf(HapticType.HeavyImpact) > 0, "no rock was broken in a minute");
        // Exactly the one direct VibrateContinuous call in Play; the minute of play must add none.
        Assert.Equal(1, haptics.ContinuousCount);
    }

    [Fact]
    public void With_haptics_switched_off_nothing_pulses_anywhere()
    {
        var haptics = Play(hapticsOn: false);
        Assert.Equal(0, haptics.PulseCount);
        Assert.Equal(0, haptics.ContinuousCount);
    }

    [Fact]
    public void The_haptics_switch_shows_what_it_switches_to_and_pulses_only_when_switched_on()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var toggle = host.World.FindFirst<HapticOnOffButton>()!;
        var image = toggle.hapticButton!.GetComponent<Domeworks.Engine.UI.Image>()!;
        // Haptics start on, so the button offers the "off" sprite; after a click it offers "on".
        Assert.Equal(toggle.hapticOffSprite, image.Sprite);

        toggle.hapticButton.Click();
        Assert.False(GameSaveDataController.Instance!.IsHapticActive());
        Assert.Equal(toggle.hapticOnSprite, image.Sprite);
        // The click that switches haptics off must itself stay silent, while the click back on
        // gives exactly one light pulse.
        Assert.Equal(0, host.World.Haptics.PulseCount);

        toggle.hapticButton.Click();
        Assert.True(GameSaveDataController.Instance.IsHapticActive());
        Assert.Equal(1, host.World.Haptics.CountOf(HapticType.LightImpact));

        // Switched off in the settings window, the button follows on the next frame.
        host.Ui.ShowPanel(PanelType.Settings, false);
        host.Ui.GetPanelByType<SettingsPanel>(PanelType.Settings)!.hapticButton!.Button!.Click();
        host.Tick();
        Assert.Equal(toggle.hapticOnSprite, image.Sprite);
    }
}
