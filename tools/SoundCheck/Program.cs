using System.Globalization;
using Domeworks.Desktop.Audio;

// Writes a listening check of the game's synthesised sounds: a few effects, then the first seconds of the
// music, as one mono 16-bit WAV file. Usage: SoundCheck OUT.wav [MUSIC_SECONDS] [CUE ...]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SoundCheck OUT.wav [MUSIC_SECONDS] [CUE ...]");
    return 2;
}

var musicSeconds = 6f;
if (args.Length > 1 && !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out musicSeconds))
{
    Console.Error.WriteLine($"'{args[1]}' is not a number of seconds.");
    return 2;
}

string[] cues = args.Length > 2
    ? args[2..]
    : [SoundCue.Collect, SoundCue.LaserBurn, SoundCue.RockBreak, SoundCue.PumpStroke, SoundCue.Unlock, SoundCue.Sell, SoundCue.Click];
foreach (var cue in cues)
{
    if (SoundSynth.Effect(cue) is null)
    {
        Console.Error.WriteLine($"No sound is made for the cue '{cue}'; known: {string.Join(", ", SoundCue.All)}.");
        return 2;
    }
}

var bytes = WavFile.Sampler(cues, musicSeconds);
File.WriteAllBytes(args[0], bytes);
Console.WriteLine($"{args[0]}: {string.Join(", ", cues)} and {musicSeconds.ToString(CultureInfo.InvariantCulture)} s of music, " +
    $"{(bytes.Length - WavFile.HeaderBytes) / 2} samples at {SoundSynth.SampleRate} Hz.");
return 0;
