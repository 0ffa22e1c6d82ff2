using System.Runtime.InteropServices;

namespace Domeworks.Engine;

/// <summary>What game code raises: short effects and a music track, by name, and the player's two switches.</summary>
public interface ISoundCues
{
    /// <summary>Plays the effect <paramref name="cue"/>; <paramref name="pitch"/> 1 is its own pitch.</summary>
    void Play(string cue, float pitch = 1f, float volume = 1f);

    /// <summary>Plays <paramref name="track"/> in a loop from now on (the same track again keeps playing).</summary>
    void PlayMusic(string track);

    void StopMusic();

    bool EffectsOn { get; set; }

    bool MusicOn { get; set; }
}

/// <summary>The sound device behind the cues (the desktop plays them through its audio output).</summary>
public interface IAudioOutput
{
    void PlayEffect(string cue, float pitch, float volume);

    void PlayMusic(string track);

    void StopMusic();

    /// <summary>Called once a frame: streams the music.</summary>
    void Update(float deltaSeconds);
}

/// <summary>
/// The world's cues: every cue raised is counted by name, whether or not it can be heard (switched off,
/// muted for the run, or no audio device); what can be heard goes to the output.
/// </summary>
public sealed class SoundCues : ISoundCues
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly IAudioOutput? _output;
    private bool _effectsOn = true;
    private bool _musicOn = true;
    private bool _musicPlaying;

    public SoundCues(IAudioOutput? output = null, bool muted = false)
    {
        _output = output;
        Muted = muted;
    }

    /// <summary>Silent for the whole run whatever the switches say (the command line's mute).</summary>
    public bool Muted { get; }

    /// <summary>The track asked for last, or none.</summary>
    public string? Music { get; private set; }

    /// <summary>Cues raised so far by name, counted even when nothing could be heard.</summary>
    public IReadOnlyDictionary<string, int> PlayedCounts => _counts;

    public int TotalPlayed { get; private set; }

    /// <summary>Effects that went to the output.</summary>
    public int HeardCount { get; private set; }

    public bool EffectsOn
    {
        get => _effectsOn;
        set => _effectsOn = value;
    }

    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            if (_musicOn == value) return;
            _musicOn = value;
            ApplyMusic();
        }
    }

    /// <summary>Whether the music asked for is playing on the output now.</summary>
    public bool IsMusicAudible => _musicPlaying;

    public int CountOf(string cue) => cue is not null && _counts.TryGetValue(cue, out var n) ? n : 0;

    public void Play(string cue, float pitch = 1f, float volume = 1f)
    {
        if (string.IsNullOrEmpty(cue)) return;
        CollectionsMarshal.GetValueRefOrAddDefault(_counts, cue, out _)++;
        TotalPlayed++;
        if (!_effectsOn || Muted || _output is null) return;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        if (!float.IsFinite(volume)) volume = 1f;
        HeardCount++;
        _output.PlayEffect(cue, pitch, Math.Clamp(volume, 0f, 1f));
    }

    public void PlayMusic(string track)
    {
        if (string.IsNullOrEmpty(track) || track == Music) return;
        if (_musicPlaying) StopOutputMusic();
        Music = track;
        ApplyMusic();
    }

    public void StopMusic()
    {
        Music = null;
        ApplyMusic();
    }

    public void Update(float deltaSeconds) => _output?.Update(deltaSeconds);

    private void ApplyMusic()
    {
        var audible = Music is not null && _musicOn && !Muted && _output is not null;
        if (audible == _musicPlaying) return;
        if (audible)
        {
            _musicPlaying = true;
            _output!.PlayMusic(Music!);
        }
        else
        {
            StopOutputMusic();
        }
    }

    private void StopOutputMusic()
    {
        _musicPlaying = false;
        _output?.StopMusic();
    }
}
