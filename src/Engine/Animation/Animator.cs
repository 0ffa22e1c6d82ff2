using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// Animation state of a character or machine: float and bool parameters, named layer weights, extra bone
/// rotations (for aiming), and one playing clip whose events are raised as it passes them. No posing here:
/// the front end turns this state into procedural poses.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, bool> _bools = new();
    private readonly Dictionary<string, float> _layerWeights = new();
    private readonly Dictionary<string, Quaternion> _bones = new();
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private AnimationClip? _clip;

    /// <summary>Raised with the event's name when the playing clip passes it.</summary>
    public event Action<string>? AnimationEvent;

    public AnimationClip? CurrentClip => _clip;

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime { get; private set; }

    /// <summary>Overall playback speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A stable id for a parameter name (FNV-1a), so per-frame calls need no strings.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetBool(int id, bool value) => _bools[id] = value;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;
    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetLayerWeight(string layer, float weight) => _layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    public float GetLayerWeight(string layer) => _layerWeights.TryGetValue(layer, out var v) ? v : 0f;

    /// <summary>An extra rotation the front end applies to a named bone (e.g. "Spine" bending toward a target).</summary>
    public void SetBoneRotation(string bone, Quaternion rotation) => _bones[bone] = rotation;
    public Quaternion GetBoneRotation(string bone) => _bones.TryGetValue(bone, out var q) ? q : Quaternion.Identity;
    public bool HasBone(string bone) => _bones.ContainsKey(bone);

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    /// <summary>Starts a clip from its beginning; an unknown name stops playback.</summary>
    public void Play(string clipName)
    {
        _clip = _clips.GetValueOrDefault(clipName);
        ClipTime = 0f;
    }

    public void Stop() => _clip = null;

    protected internal override void Update()
    {
        var clip = _clip;
        if (clip is null) return;
        var speed = Speed * (clip.SpeedParameter != 0 ? GetFloat(clip.SpeedParameter) : 1f);
        if (speed <= 0f) return;
        var from = ClipTime;
        var to = from + Time.DeltaTime * speed;
        // Long frames may pass several loops; raise each crossing once per pass.
        var guard = 0;
        while (_clip == clip && guard++ < 16)
        {
            var end = MathF.Min(to, clip.Length);
            RaiseBetween(clip, from, end);
            if (to < clip.Length || _clip != clip)
            {
                if (_clip == clip) ClipTime = to;
                return;
            }

            if (!clip.Loop)
            {
                ClipTime = clip.Length;
                _clip = null;
                return;
            }

            to -= clip.Length;
            from = 0f;
            ClipTime = to;
            if (to <= 0f) return;
        }
    }

    private void RaiseBetween(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            if ((t > from || (from == 0f && t == 0f)) && t <= to) AnimationEvent?.Invoke(events[i].Name);
        }
    }
}
