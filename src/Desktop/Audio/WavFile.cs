/*
 * Builds complete WAV files in memory as byte arrays; nothing here touches the disk. Encode writes
 * a fixed header and copies the samples behind it, and RaylibAudioOutput feeds its result to
 * raylib for each effect. Sampler joins synthesised effects and music as floats, converts them
 * once with SoundSynth.ToPcm16 and hands the result to Encode.
 */
using System.Buffers.Binary;

namespace Domeworks.Desktop.Audio;

/// <summary>Mono 16-bit PCM in the RIFF/WAVE layout: for raylib's loaders and for writing a check file.</summary>
internal static class WavFile
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the tag and this field itself, hence 36 rather than 44: 100
        // samples give 200 data bytes, 236 here and an array of 244.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>
    /// A listening check of the sounds: each named effect followed by a short silence, then the first
    /// <paramref name="musicSeconds"/> of the music.
    /// </summary>
    public static byte[] Sampler(IReadOnlyList<string> cues, float musicSeconds)
    {
        var parts = new List<float>();
        // A quarter of a second: 22050 / 4 truncates to 5512 zero samples.
        var gap = SoundSynth.SampleRate / 4;
        foreach (var cue in cues)
        {
            var effect = SoundSynth.Effect(cue);
            if (effect is null) continue;
            parts.AddRange(effect);
            parts.AddRange(new float[gap]);
        }

        var music = SoundSynth.Music();
        // Asking for more than the 16-second loop holds gives the whole loop once, without
        // repeating it.
        var take = Math.Min(music.Length, (int)(musicSeconds * SoundSynth.SampleRate));
        parts.AddRange(music.AsSpan(0, take).ToArray());
        return Encode(SoundSynth.ToPcm16(parts.ToArray()), SoundSynth.SampleRate);
    }
}
