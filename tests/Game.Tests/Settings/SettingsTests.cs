/*
 * Tests the settings window through its buttons: three check boxes, the sound and music switches,
 * and restoring purchases. OpenSettings clicks the real button in a running game and returns the
 * panel, and Stored reads the saved record back through the SaveManager. The check box theory runs
 * one scenario over the rows of Boxes, then starts a second game from a copy of the committed
 * store to prove that the switch lasts.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.SaveManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Settings;

public sealed class SettingsTests
{
    /// <summary>
    /// Also checks that the game panel stays open behind the settings.
    /// </summary>
    private static SettingsPanel OpenSettings(GameHost host)
    {
        var button = host.World.FindFirst<SettingsButton>()!.GetComponent<Domeworks.Engine.UI.Button>()!;
        button.Click();
        Assert.True(host.IsPanelOpen(PanelType.Settings));
        Assert.True(host.IsPanelOpen(PanelType.Game));
        return host.Ui.GetPanelByType<SettingsPanel>(PanelType.Settings)!;
    }

    /// <summary>
    /// Works before the end of the frame too: the theory calls it straight after a click, with no
    /// tick between.
    /// </summary>
    private static GameSaveData Stored() => SaveManager.Instance!.LoadSaveData<GameSaveData>(GameSaveDataController.SaveKey)!;

    /// <summary>
    /// Each row gives a name for the failure message, the box, its flag in the saved record and the
    /// live effect. They are delegates because no game exists yet when the rows are built.
    /// </summary>
    public static TheoryData<string, Func<SettingsPanel, CustomCheckBox>, Func<GameSaveData, bool>, Func<World, bool>> Boxes => new()
    {
        { "haptics", p => p.hapticButton!, d => d.isHapticActive, _ => GameSaveDataController.Instance!.IsHapticActive() },
        { "sound", p => p.soundButton!, d => d.isSoundActive, w => w.Sound.EffectsOn },
        { "music", p => p.musicButton!, d => d.isMusicActive, w => w.Sound.MusicOn },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_check_box_shows_its_saved_switch_and_ticking_it_saves_the_switch_which_holds_after_a_restart(string because,
        Func<SettingsPanel, CustomCheckBox> box, Func<GameSaveData, bool> saved, Func<World, bool> inEffect)
    {
        var store = new InMemoryKeyValueStore();
        using (var host = new GameHost(store).UntilGameScene().UntilPlanetPlayable())
        {
            var checkBox = box(OpenSettings(host));
            Assert.True(checkBox.IsChecked, because);
            Assert.True(checkBox.checkBoxImage!.ActiveSelf);

            checkBox.Button!.Click();
            Assert.False(checkBox.checkBoxImage.ActiveSelf);
            Assert.False(saved(Stored()));
            Assert.False(inEffect(host.World));

            host.Ui.GetPanelByType<SettingsPanel>(PanelType.Settings)!.closeButton!.Click();
            Assert.False(host.IsPanelOpen(PanelType.Settings));
            // Closed and opened again in the same game, the box must take its state from the saved
            // switch.
            Assert.False(box(OpenSettings(host)).IsChecked);
            // Saves are committed at the end of the frame.
            host.Tick();
        }

        // Only committed data is copied, so without the tick above the restarted game could miss
        // the change.
        using var restarted = new GameHost(store.CommittedCopy()).UntilGameScene().UntilPlanetPlayable();
        Assert.False(inEffect(restarted.World));
        var again = box(OpenSettings(restarted));
        Assert.False(again.IsChecked);
        Assert.False(again.checkBoxImage!.ActiveSelf);
    }

    [Fact]
    public void Sounds_switched_off_are_still_counted_and_the_music_stops_until_switched_back_on()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        Assert.Equal(SoundCue.CalmMusic, host.World.Sound.Music);
        var settings = OpenSettings(host);

        settings.soundButton!.Button!.Click();
        settings.musicButton!.Button!.Click();
        // Read after both switches are off and before the close click. That click must raise the
        // count of cues but leave the heard count as it was.
        var heard = host.World.Sound.HeardCount;
        settings.closeButton!.Click();

        // At least the sound, music and close clicks, two of them made after sound was switched
        // off.
        Assert.True(host.World.Sound.CountOf(SoundCue.Click) >= 3);
        Assert.Equal(heard, host.World.Sound.HeardCount);
        Assert.False(host.World.Sound.MusicOn);
    }

    [Fact]
    public void The_restore_button_asks_the_store_to_restore_purchases()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        host.Run(0.5f);
        OpenSettings(host).restorePurchasesButton!.Click();
        host.Tick(2);
        // Compares the whole log line, so a change to the wording of these messages must be made
        // here as well.
        Assert.Equal(1, host.World.Capture.Count("RestorePurchases started ..."));
        Assert.Equal(1, host.World.Capture.Count("RestorePurchases continuing: True. If no further messages, no purchases available to restore."));
    }
}
