/*
 * Checks that SoundCues keeps its own state, the cue counts and the current track, apart from what
 * is sent to the audio output. A recording output lists the calls it receives, and each test
 * compares that list with the state SoundCues reports.
 */
namespace Domeworks.Engine.Tests.Services;

public sealed class SoundCuesTests
{
    private sealed class Output : IAudioOutput
    {
        public readonly List<string> Played = new();
        /// <summary>
        /// Starts and stops share one list so that their relative order can be asserted.
        /// </summary>
        public readonly List<string> Music = new();

        /// <summary>
        /// Pitch and volume are dropped, so these tests say nothing about the values passed on.
        /// </summary>
        public void PlayEffect(string cue, float pitch, float volume) => Played.Add(cue);
        public void PlayMusic(string track) => Music.Add("play " + track);
        public void StopMusic() => Music.Add("stop");
        public void Update(float deltaSeconds) { }
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Every_cue_is_counted_by_name_but_only_heard_when_switched_on_and_not_muted(bool muted, bool switchedOff, bool heard)
    {
        var output = new Output();
        var cues = new SoundCues(output, muted) { EffectsOn = !switchedOff };

        cues.Play("Collect", 1.2f);
        cues.Play("Collect");
        cues.Play("Sell");

        Assert.Equal(2, cues.CountOf("Collect"));
        Assert.Equal(1, cues.CountOf("Sell"));
        Assert.Equal(3, cues.TotalPlayed);
        Assert.Equal(heard ? ["Collect", "Collect", "Sell"] : [], output.Played);
    }

    [Fact]
    public void Music_follows_its_switch_and_keeps_its_track_while_off()
    {
        var output = new Output();
        var cues = new SoundCues(output);

        cues.PlayMusic("Calm");
        // Asking for the track already playing must not restart it, so only one "play Calm" is
        // expected before the switch goes off.
        cues.PlayMusic("Calm");
        // Switching off stops the output but remembers the track, which lets switching on play it
        // again. StopMusic is what forgets it, leaving Music null.
        cues.MusicOn = false;
        cues.MusicOn = true;
        cues.StopMusic();

        Assert.Equal(["play Calm", "stop", "play Calm", "stop"], output.Music);
        Assert.Null(cues.Music);
    }

    [Fact]
    public void Without_an_output_or_muted_nothing_breaks_and_music_is_not_audible()
    {
        var silent = new SoundCues();
        silent.PlayMusic("Calm");
        silent.Play("Click");
        Assert.False(silent.IsMusicAudible);
        Assert.Equal(1, silent.CountOf("Click"));

        var output = new Output();
        var muted = new SoundCues(output, muted: true);
        muted.PlayMusic("Calm");
        Assert.Empty(output.Music);
        // Muting holds back the output call but not the state: the requested track is still
        // recorded.
        Assert.Equal("Calm", muted.Music);
    }
}
