/*
 * Builds a world with one object carrying the joystick manager and, unless switched off, its input
 * provider, then turns scripted touches and keys into frames. Input is written to the world first
 * and one tick of 1/60 s follows, so a test can read Direction straight after a call. The
 * manager's down, update and up reports gather in Events in the order they arrive. The constructor
 * already runs one frame, so scripted input starts on the second.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.InputManagers;

namespace Domeworks.Game.Tests.InputJoystick;

/// <summary>A real world with an astronaut-like object carrying the provider and the joystick, driven frame by frame.</summary>
internal sealed class JoystickRig : IDisposable
{
    public const float Dt = 1f / 60f;
    /// <summary>
    /// Touch offsets are added to this point: an offset of (60, 0) puts the pointer at (660, 500).
    /// </summary>
    public static readonly Vector2 Origin = new(600f, 500f);

    public readonly World World = new(new WorldOptions { RethrowExceptions = true });
    public readonly List<(string Kind, Vector3 Position)> Events = new();
    public ContinuousDynamicJoystickInputManager Manager = null!;
    /// <summary>
    /// Null when the options leave the provider out.
    /// </summary>
    public ClassicInputProvider? Provider;
    /// <summary>
    /// Keeps its default value unless Images is set.
    /// </summary>
    public JoystickWidgets Widgets;

    public sealed record Options
    {
        public int ScreenHeight { get; init; } = 1080;
        public float MaxDistance { get; init; } = 120f;
        public bool ConsiderScreenResolution { get; init; } = true;
        public bool CanGetInput { get; init; } = true;
        public bool ConsiderFingerOverUI { get; init; }
        public bool WithProvider { get; init; } = true;
        public bool Images { get; init; }
        public bool WithCanvas { get; init; }
        public bool RecordEvents { get; init; } = true;
        public bool StaticImages { get; init; }
        public float FadeDuration { get; init; } = 0.25f;
    }

    public JoystickRig(Options? options = null)
    {
        options ??= new Options();
        World.Screen.Width = 1920;
        World.Screen.Height = options.ScreenHeight;

        SceneObject? canvasRoot = null;
        // Images need the canvas as their parent, so asking for them creates it too; the later
        // canvasRoot! relies on this condition.
        if (options.Images || options.WithCanvas)
        {
            canvasRoot = new SceneObject("UI");
            var canvas = canvasRoot.AddComponent<UiCanvas>();
            canvas.ReferenceResolution = new Vector2(1920f, 1080f);
            canvas.ScaleMode = UiScaleMode.MatchHeight;
            World.Add(canvasRoot);
        }

        var obj = new SceneObject("Astronaut");
        if (options.WithProvider) Provider = obj.AddComponent(new ClassicInputProvider { considerFingerOverUI = options.ConsiderFingerOverUI });
        Manager = obj.AddComponent(new ContinuousDynamicJoystickInputManager
        {
            joystickMaxDistance = options.MaxDistance,
            considerScreenResolution = options.ConsiderScreenResolution,
            staticJoystickImages = options.StaticImages,
            fadeDuration = options.FadeDuration,
        });
        // Subscribed before the object joins the world, so reports raised from then on are
        // recorded.
        if (options.RecordEvents)
        {
            Manager.PointerDown += p => Events.Add(("down", p));
            Manager.PointerUpdate += p => Events.Add(("update", p));
            Manager.PointerUp += p => Events.Add(("up", p));
        }
        World.Add(obj);

        // Wired after the manager woke, as a scene that builds its UI later would do.
        if (options.Images) Widgets = JoystickUi.BuildFor(Manager, canvasRoot!);

        // Set before the first tick, so that frame already runs with the requested input state.
        Manager.SetCanGetInput(options.CanGetInput);
        World.Tick(Dt);
    }

    public Vector3 Direction => Manager.InputDirection;

    public void Press(Vector2 offset) => Frame(true, Origin + offset);

    /// <summary>
    /// The same call as Press: only the pointer state of the frame before makes this a hold.
    /// </summary>
    public void Hold(Vector2 offset) => Frame(true, Origin + offset);

    public void Lift(Vector2 offset) => Frame(false, Origin + offset);

    /// <summary>Touches at the first offset and drags through the rest, one frame each.</summary>
    public void Drag(params Vector2[] offsets)
    {
        // Needs at least one offset, as an empty list throws here. The finger stays down after the
        // last one until Lift.
        Press(offsets[0]);
        for (var i = 1; i < offsets.Length; i++) Hold(offsets[i]);
    }

    public void Keys(params Key[] down)
    {
        // Clearing the eight steering keys first makes the arguments the full set held; no
        // arguments lets them all go. No tick runs in between, so a key named in two calls in a
        // row stays held across frames.
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right }) World.Input.SetKey(key, false);
        foreach (var key in down) World.Input.SetKey(key, true);
        World.Tick(Dt);
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) World.Tick(Dt);
    }

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    public static Vector2 CenterOf(Image image) => image.UiRect.GetScreenRect().Center;

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-2f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    private void Frame(bool down, Vector2 position)
    {
        World.Input.SetPointer(down, position);
        World.Tick(Dt);
    }

    public void Dispose() => World.Dispose();
}
