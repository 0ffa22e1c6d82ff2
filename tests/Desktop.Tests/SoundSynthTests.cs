/*
 * Checks synthesised sound by measuring the sample arrays themselves, so no audio device or
 * reference recording is involved. The first test runs once per cue name and looks at length,
 * peak, loudness and the last sample. The second treats the music as a loop and compares its joint
 * with its inner steps. The third reads the header fields of a wave file back from the bytes and
 * works out its length from the same effects.
 */
using Domeworks.Desktop.Audio;

namespace Domeworks.Desktop.Tests;

public sealed class SoundSynthTests
{
    public static TheoryData<string> Cues()
    {
        // Built from SoundCue.All, so a cue added there is tested without an edit here.
        var data = new TheoryData<string>();
        foreach (var cue in SoundCue.All) data.Add(cue);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_has_a_short_audible_effect_that_never_clips_and_ends_quietly(string cue)
    {
        var effect = SoundSynth.Effect(cue);
        Assert.NotNull(effect);
        Assert.InRange(effect.Length / (float)SoundSynth.SampleRate, 0.02f, 1f);
        var peak = effect.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, SoundSynth.EffectPeak + 1e-4f);
        // Peak alone would pass a single spike in silence; the root mean square needs sound over
        // the whole length.
        var rms = MathF.Sqrt(effect.Average(s => s * s));
        Assert.True(rms > 0.01f, $"{cue} is nearly silent (rms {rms})");
        Assert.True(MathF.Abs(effect[^1]) < 0.01f, $"{cue} stops with a click");
    }

    [Fact]
    public void The_music_loop_is_sixteen_calm_seconds_that_join_without_a_seam()
    {
        var music = SoundSynth.Music();
        Assert.Equal((int)(SoundSynth.MusicSeconds * SoundSynth.SampleRate), music.Length);
        Assert.InRange(music.Max(MathF.Abs), 0.3f, SoundSynth.MusicPeak + 1e-4f);
        // The step from the last sample to the first is no bigger than the loop's ordinary steps.
        var largestStep = 0f;
        for (var i = 1; i < music.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(music[i] - music[i - 1]));
        // Playback jumps from the last sample to the first, so a larger step here would be heard
        // as a click at each repeat.
        Assert.True(MathF.Abs(music[0] - music[^1]) <= largestStep);
        // Never silent for a whole second.
        for (var second = 0; second < (int)SoundSynth.MusicSeconds; second++)
        {
            var slice = music.AsSpan(second * SoundSynth.SampleRate, SoundSynth.SampleRate).ToArray();
            Assert.True(MathF.Sqrt(slice.Average(s => s * s)) > 0.02f, $"second {second} is silent");
        }

        Assert.Null(SoundSynth.Effect("NoSuchCue"));
    }

    [Fact]
    public void The_check_file_is_a_mono_16_bit_wave_with_the_effects_then_the_music()
    {
        var bytes = WavFile.Sampler([SoundCue.Collect, SoundCue.Unlock], 2f);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(SoundSynth.SampleRate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        var samples = (bytes.Length - WavFile.HeaderBytes) / 2;
        // Both effects, two gaps of a quarter second, and the 2 s of music asked for by the 2f
        // above.
        var expected = SoundSynth.Effect(SoundCue.Collect)!.Length + SoundSynth.Effect(SoundCue.Unlock)!.Length
            + 2 * (SoundSynth.SampleRate / 4) + 2 * SoundSynth.SampleRate;
        Assert.Equal(expected, samples);
        Assert.Equal(samples * 2, BitConverter.ToInt32(bytes, 40));
    }
}
