namespace Domeworks.Desktop.Audio;

/// <summary>
/// Every sound of the game, made from oscillators and noise at start-up: one short effect per cue and a
/// calm music loop. Samples are mono floats in [-1, 1] at <see cref="SampleRate"/>; effects peak at
/// <see cref="EffectPeak"/> and the music at <see cref="MusicPeak"/>, so nothing clips when they overlap a little.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 22050;
    public const float EffectPeak = 0.7f;
    public const float MusicPeak = 0.45f;

    /// <summary>Length of the music loop: four chords of four seconds.</summary>
    public const float MusicSeconds = 16f;

    private const float Tau = MathF.PI * 2f;

    /// <summary>The effect of <paramref name="cue"/>, or none for a name the game does not have.</summary>
    public static float[]? Effect(string cue) => cue switch
    {
        SoundCue.Collect => Normalize(Collect(), EffectPeak * 0.8f),
        SoundCue.LaserBurn => Normalize(LaserBurn(), EffectPeak * 0.45f),
        SoundCue.RockBreak => Normalize(RockBreak(), EffectPeak),
        SoundCue.PumpStroke => Normalize(PumpStroke(), EffectPeak * 0.6f),
        SoundCue.DomeGrow => Normalize(DomeGrow(), EffectPeak * 0.55f),
        SoundCue.UnlockTick => Normalize(Tick(), EffectPeak * 0.5f),
        SoundCue.Unlock => Normalize(Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.5f), EffectPeak),
        SoundCue.Sell => Normalize(Sell(), EffectPeak * 0.85f),
        SoundCue.UpgradeBought => Normalize(Upgrade(), EffectPeak * 0.85f),
        SoundCue.Warning => Normalize(Warning(), EffectPeak * 0.7f),
        SoundCue.Click => Normalize(Click(), EffectPeak * 0.5f),
        SoundCue.OfferPopUp => Normalize(Arpeggio([880f, 1318.5f], 0.08f, 0.3f), EffectPeak * 0.75f),
        SoundCue.CreatureAttack => Normalize(Growl(), EffectPeak * 0.8f),
        SoundCue.CreatureDeath => Normalize(Squeal(), EffectPeak * 0.8f),
        SoundCue.AstronautHit => Normalize(Thud(), EffectPeak),
        SoundCue.Purchase => Normalize(Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f], 0.07f, 0.7f), EffectPeak),
        _ => null,
    };

    /// <summary>
    /// The calm loop: soft pad chords (A minor 7, F major 7, C major 7, G 6) under a slow pentatonic melody
    /// with an echo. Everything wraps round the loop's end, so it repeats without a seam.
    /// </summary>
    public static float[] Music()
    {
        var length = (int)(MusicSeconds * SampleRate);
        var buffer = new float[length];
        float[][] chords =
        [
            [110f, 220f, 261.63f, 329.63f, 392f],
            [87.31f, 174.61f, 261.63f, 329.63f, 440f],
            [65.41f, 130.81f, 246.94f, 329.63f, 392f],
            [98f, 196f, 246.94f, 293.66f, 329.63f],
        ];
        const float chordSeconds = MusicSeconds / 4f;
        for (var c = 0; c < chords.Length; c++)
        {
            // Each chord swells in over a second and fades over the next chord's first second and a half.
            var start = c * chordSeconds;
            AddWrapped(buffer, start - 1f, chordSeconds + 2.5f, (t, d) =>
            {
                var env = Smooth(Math.Clamp(t / 1.2f, 0f, 1f)) * Smooth(Math.Clamp((d - t) / 1.5f, 0f, 1f));
                var sum = 0f;
                var notes = chords[c];
                for (var n = 0; n < notes.Length; n++)
                {
                    var f = notes[n];
                    // A slow beating between two close voices makes the pad breathe.
                    sum += (MathF.Sin(Tau * f * t) + 0.6f * MathF.Sin(Tau * f * 1.003f * t + n)) * (n == 0 ? 0.9f : 0.5f);
                }

                return sum * env * 0.12f;
            });
        }

        // A pentatonic line over the chords, plucked and echoed.
        float[] melody = [659.25f, 587.33f, 523.25f, 440f, 523.25f, 659.25f, 783.99f, 659.25f, 587.33f, 523.25f, 587.33f, 440f];
        float[] at = [0.5f, 1.5f, 2.25f, 3f, 4.5f, 5.25f, 6f, 7.5f, 8.5f, 9.25f, 12.5f, 13.5f];
        for (var i = 0; i < melody.Length; i++)
        {
            var f = melody[i];
            for (var echo = 0; echo < 3; echo++)
            {
                var gain = 0.16f * MathF.Pow(0.42f, echo);
                AddWrapped(buffer, at[i] + echo * 0.375f, 1.4f, (t, _) =>
                    (MathF.Sin(Tau * f * t) + 0.25f * MathF.Sin(Tau * 2f * f * t)) * MathF.Exp(-t * 3.2f) * Smooth(Math.Clamp(t / 0.01f, 0f, 1f)) * gain);
            }
        }

        return Normalize(buffer, MusicPeak);
    }

    /// <summary>Floats to 16-bit samples, clamped.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    // ----- effects -----

    /// <summary>A soft bubbly "bloop" whose pitch slides up.</summary>
    private static float[] Collect() => Render(0.11f, t =>
    {
        var f = 620f + 380f * Math.Clamp(t / 0.06f, 0f, 1f);
        return (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 2f * f * t)) * Attack(t, 0.004f) * MathF.Exp(-t * 32f);
    });

    /// <summary>A crackling buzz: noise flicked on and off over a bright hum.</summary>
    private static float[] LaserBurn()
    {
        var noise = new NoiseSource(11);
        return Render(0.12f, t =>
        {
            var crackle = noise.Next() * (MathF.Sin(Tau * 37f * t) > 0.2f ? 1f : 0.25f);
            var hum = MathF.Sin(Tau * 1180f * t) * 0.35f + MathF.Sin(Tau * 590f * t) * 0.25f;
            return (crackle * 0.6f + hum) * Attack(t, 0.005f) * MathF.Exp(-t * 14f);
        });
    }

    /// <summary>A low thump under a burst of rubble.</summary>
    private static float[] RockBreak()
    {
        var noise = new LowPassNoise(23, 0.18f);
        return Render(0.38f, t =>
        {
            var f = 95f - 45f * Math.Clamp(t / 0.2f, 0f, 1f);
            var thump = MathF.Sin(Tau * f * t) * MathF.Exp(-t * 11f);
            var rubble = noise.Next() * MathF.Exp(-t * 9f) * 1.6f;
            return (thump + rubble) * Attack(t, 0.003f);
        });
    }

    /// <summary>A breathy push and a soft knock.</summary>
    private static float[] PumpStroke()
    {
        var noise = new LowPassNoise(5, 0.06f);
        return Render(0.3f, t =>
        {
            var knock = MathF.Sin(Tau * (130f - 50f * t / 0.3f) * t) * MathF.Exp(-t * 16f);
            var breath = noise.Next() * MathF.Sin(MathF.PI * Math.Clamp(t / 0.3f, 0f, 1f)) * 2.2f;
            return knock + breath;
        });
    }

    /// <summary>An airy chime gliding up.</summary>
    private static float[] DomeGrow() => Render(0.55f, t =>
    {
        var glide = Smooth(Math.Clamp(t / 0.35f, 0f, 1f));
        var f = 523.25f + (783.99f - 523.25f) * glide;
        var voice = MathF.Sin(Tau * f * t) + 0.5f * MathF.Sin(Tau * f * 1.5f * t) + 0.2f * MathF.Sin(Tau * f * 3f * t);
        return voice * Attack(t, 0.06f) * MathF.Exp(-t * 4.5f);
    });

    private static float[] Tick() => Render(0.045f, t => MathF.Sin(Tau * 1560f * t) * Attack(t, 0.001f) * MathF.Exp(-t * 110f));

    private static float[] Click() => Render(0.035f, t => (MathF.Sin(Tau * 920f * t) + 0.4f * MathF.Sin(Tau * 2760f * t)) * Attack(t, 0.001f) * MathF.Exp(-t * 140f));

    /// <summary>Two bright bells and a shimmer: coins changing hands.</summary>
    private static float[] Sell()
    {
        var noise = new NoiseSource(3);
        var bells = Arpeggio([1318.5f, 1760f], 0.07f, 0.35f);
        for (var i = 0; i < bells.Length; i++)
        {
            var t = i / (float)SampleRate;
            bells[i] += noise.Next() * 0.08f * MathF.Exp(-t * 18f);
        }

        return bells;
    }

    /// <summary>A chord that sweeps up an octave.</summary>
    private static float[] Upgrade() => Render(0.5f, t =>
    {
        var rise = Smooth(Math.Clamp(t / 0.3f, 0f, 1f));
        var f = 392f * (1f + rise);
        var voice = MathF.Sin(Tau * f * t) + 0.7f * MathF.Sin(Tau * f * 1.25f * t) + 0.6f * MathF.Sin(Tau * f * 1.5f * t);
        return voice * Attack(t, 0.01f) * MathF.Exp(-t * 5f);
    });

    /// <summary>Two low, soft buzzes.</summary>
    private static float[] Warning() => Render(0.32f, t =>
    {
        var on = t < 0.12f || (t > 0.18f && t < 0.3f);
        if (!on) return 0f;
        var local = t < 0.12f ? t : t - 0.18f;
        var square = MathF.Sin(Tau * 220f * t) + MathF.Sin(Tau * 660f * t) / 3f + MathF.Sin(Tau * 1100f * t) / 5f;
        return square * Attack(local, 0.01f) * Smooth(Math.Clamp((0.12f - local) / 0.02f, 0f, 1f));
    });

    /// <summary>A rough growl with a wobble.</summary>
    private static float[] Growl()
    {
        var noise = new LowPassNoise(17, 0.3f);
        return Render(0.32f, t =>
        {
            var f = 105f + 12f * MathF.Sin(Tau * 9f * t);
            var phase = f * t % 1f;
            var saw = 2f * phase - 1f;
            return (saw * 0.7f + noise.Next() * 0.8f) * Attack(t, 0.02f) * MathF.Exp(-t * 5f);
        });
    }

    /// <summary>A squeal falling away.</summary>
    private static float[] Squeal() => Render(0.5f, t =>
    {
        var f = 620f * MathF.Pow(0.25f, t / 0.5f);
        return (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 2f * f * t)) * Attack(t, 0.01f) * MathF.Exp(-t * 4f);
    });

    /// <summary>A dull knock with a click on top.</summary>
    private static float[] Thud()
    {
        var noise = new NoiseSource(29);
        return Render(0.22f, t =>
        {
            var f = 150f - 90f * Math.Clamp(t / 0.12f, 0f, 1f);
            return MathF.Sin(Tau * f * t) * MathF.Exp(-t * 18f) + noise.Next() * 0.5f * MathF.Exp(-t * 90f);
        });
    }

    /// <summary>Bell notes one after another, each ringing out.</summary>
    private static float[] Arpeggio(float[] notes, float step, float ring)
    {
        var buffer = new float[(int)((step * (notes.Length - 1) + ring) * SampleRate)];
        for (var n = 0; n < notes.Length; n++)
        {
            var f = notes[n];
            var start = (int)(n * step * SampleRate);
            for (var i = start; i < buffer.Length; i++)
            {
                var t = (i - start) / (float)SampleRate;
                buffer[i] += (MathF.Sin(Tau * f * t) + 0.35f * MathF.Sin(Tau * 2f * f * t) + 0.12f * MathF.Sin(Tau * 3.01f * f * t))
                    * Attack(t, 0.003f) * MathF.Exp(-t * 6f / ring);
            }
        }

        return buffer;
    }

    // ----- helpers -----

    private static float[] Render(float seconds, Func<float, float> at)
    {
        var buffer = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < buffer.Length; i++) buffer[i] = at(i / (float)SampleRate);
        // A few milliseconds of fade at the end, so no effect stops with a click.
        var fade = Math.Min(buffer.Length, SampleRate / 200);
        for (var i = 0; i < fade; i++) buffer[buffer.Length - 1 - i] *= i / (float)fade;
        return buffer;
    }

    /// <summary>Adds a voice that starts at <paramref name="start"/> seconds and lasts <paramref name="seconds"/>, wrapping past the loop's end.</summary>
    private static void AddWrapped(float[] buffer, float start, float seconds, Func<float, float, float> voice)
    {
        var count = (int)(seconds * SampleRate);
        var first = (int)MathF.Round(start * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var index = ((first + i) % buffer.Length + buffer.Length) % buffer.Length;
            buffer[index] += voice(i / (float)SampleRate, seconds);
        }
    }

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static float[] Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return buffer;
        var gain = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return buffer;
    }

    /// <summary>White noise from a fixed seed, the same every start.</summary>
    private sealed class NoiseSource(uint seed)
    {
        private uint _state = seed * 2654435761u + 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>Noise through a one-pole low-pass: rumble rather than hiss.</summary>
    private sealed class LowPassNoise(uint seed, float smoothing)
    {
        private readonly NoiseSource _noise = new(seed);
        private float _last;

        public float Next()
        {
            _last += (_noise.Next() - _last) * smoothing;
            return _last;
        }
    }
}
