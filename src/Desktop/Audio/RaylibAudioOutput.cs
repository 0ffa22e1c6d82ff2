using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Audio;

/// <summary>
/// Plays the cues through raylib's audio device: every effect is synthesised once at start-up, with a few
/// voices each so quick repeats overlap instead of cutting each other off; the music is streamed from its
/// loop. Without an audio device there is no output at all (the caller logs that once).
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int VoicesPerEffect = 4;
    public const float MusicVolume = 0.55f;

    /// <summary>Frames per streamed block of music (a little under 0.2 s).</summary>
    public const int MusicBlockFrames = 4096;

    private readonly Dictionary<string, Voices> _effects = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private short[] _music = [];
    private AudioStream _stream;
    private bool _streamLoaded;
    private bool _musicPlaying;
    private int _musicPosition;
    private readonly short[] _block = new short[MusicBlockFrames];
    private bool _disposed;

    private RaylibAudioOutput(ILog log) => _log = log;

    /// <summary>Opens the audio device and makes the sounds; none (and a line in the log) when there is no device.</summary>
    public static RaylibAudioOutput? TryOpen(ILog log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Warning, "No audio device could be opened: the game runs silent.");
            return null;
        }

        var output = new RaylibAudioOutput(log);
        output.Load();
        return output;
    }

    public void PlayEffect(string cue, float pitch, float volume)
    {
        if (_disposed) return;
        if (!_effects.TryGetValue(cue, out var voices))
        {
            if (_unknown.Add(cue)) _log.Write(LogLevel.Warning, $"No sound is made for the cue '{cue}'.");
            return;
        }

        var sound = voices.Next();
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void PlayMusic(string track)
    {
        if (_disposed || !_streamLoaded) return;
        if (track != SoundCue.CalmMusic)
        {
            if (_unknown.Add(track)) _log.Write(LogLevel.Warning, $"No music is made for the track '{track}'.");
            return;
        }

        _musicPlaying = true;
        Raylib.PlayAudioStream(_stream);
    }

    public void StopMusic()
    {
        if (_disposed || !_streamLoaded) return;
        _musicPlaying = false;
        Raylib.StopAudioStream(_stream);
    }

    public void Update(float deltaSeconds)
    {
        if (_disposed || !_musicPlaying || _music.Length == 0) return;
        // Refill whichever half of the stream's buffer has been played, wrapping round the loop.
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            for (var i = 0; i < _block.Length; i++)
            {
                _block[i] = _music[_musicPosition];
                if (++_musicPosition >= _music.Length) _musicPosition = 0;
            }

            fixed (short* data = _block) Raylib.UpdateAudioStream(_stream, data, _block.Length);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voices in _effects.Values) voices.Unload();
        _effects.Clear();
        if (_streamLoaded) Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    private void Load()
    {
        foreach (var cue in SoundCue.All)
        {
            var samples = SoundSynth.Effect(cue);
            if (samples is null) continue;
            var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(SoundSynth.ToPcm16(samples), SoundSynth.SampleRate));
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _effects[cue] = new Voices(sound);
        }

        _music = SoundSynth.ToPcm16(SoundSynth.Music());
        Raylib.SetAudioStreamBufferSizeDefault(MusicBlockFrames);
        _stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        Raylib.SetAudioStreamVolume(_stream, MusicVolume);
        _streamLoaded = true;
    }

    /// <summary>One effect and its aliases, used in turn.</summary>
    private sealed class Voices
    {
        private readonly Sound[] _sounds = new Sound[VoicesPerEffect];
        private int _next;

        public Voices(Sound sound)
        {
            _sounds[0] = sound;
            for (var i = 1; i < _sounds.Length; i++) _sounds[i] = Raylib.LoadSoundAlias(sound);
        }

        public Sound Next()
        {
            var sound = _sounds[_next];
            _next = (_next + 1) % _sounds.Length;
            return sound;
        }

        public void Unload()
        {
            for (var i = 1; i < _sounds.Length; i++) Raylib.UnloadSoundAlias(_sounds[i]);
            Raylib.UnloadSound(_sounds[0]);
        }
    }
}
