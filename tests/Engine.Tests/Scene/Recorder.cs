/*
 * Turns engine callbacks into "tag.Hook" strings, so that a test can compare the order of calls as
 * a plain list. Recorders given the same list write one common sequence; left alone, each has a
 * list of its own. Awake and Update also run an optional callback, which lets a test act in the
 * middle of a frame.
 */
using Domeworks.Engine;

namespace Domeworks.Engine.Tests.Scene;

/// <summary>Writes every lifecycle hook it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "r";
    public Action<Recorder>? OnAwake { get; set; }
    public Action<Recorder>? OnUpdate { get; set; }

    protected internal override void Awake()
    {
        Journal.Add($"{Tag}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Tag}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Tag}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{Tag}.Update");
        // Runs after the entry is written, so the entry stays even when the callback throws.
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Journal.Add($"{Tag}.FixedUpdate");
    protected internal override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Tag}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
    protected internal override void OnApplicationFocusLost() => Journal.Add($"{Tag}.FocusLost");
}
