using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Input;

/// <summary>Reads the window's keyboard and mouse once per frame, as the raw input the engine is fed.</summary>
internal static class KeyMap
{
    /// <summary>Raylib key → engine key. W A S D and the arrows both steer; the game decides what each means.</summary>
    public static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>Fills <paramref name="into"/> from the window: the left button is the first touch, y counts up from the bottom.</summary>
    public static void Read(RawInput into, int screenHeight)
    {
        var keys = into.Keys;
        Array.Clear(keys);
        foreach (var (raylib, engine) in Keys)
        {
            if (Raylib.IsKeyDown(raylib)) keys[(int)engine] = true;
        }

        ReadGamepad(into);
        into.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.PointerYUp = ToYUp(Raylib.GetMousePosition(), screenHeight);
        into.ScrollWheel = Raylib.GetMouseWheelMove();
    }

    /// <summary>The first pad: its left stick (y turned to point up), and the A, B, Start and d-pad buttons as keys.</summary>
    private static void ReadGamepad(RawInput into)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            into.GamepadStick = Vector2.Zero;
            return;
        }

        into.GamepadStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        var keys = into.Keys;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) keys[(int)Key.GamepadA] = true;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight)) keys[(int)Key.GamepadB] = true;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight)) keys[(int)Key.GamepadStart] = true;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp)) keys[(int)Key.GamepadUp] = true;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown)) keys[(int)Key.GamepadDown] = true;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft)) keys[(int)Key.GamepadLeft] = true;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight)) keys[(int)Key.GamepadRight] = true;
    }

    public static Vector2 ToYUp(Vector2 windowPosition, int screenHeight) => new(windowPosition.X, screenHeight - windowPosition.Y);
}

/// <summary>One frame of raw input as a front end would feed it: the first touch (pixels, y up) and the keys held.</summary>
public sealed class RawInput
{
    public bool PointerDown { get; set; }

    public Vector2 PointerYUp { get; set; }

    /// <summary>Wheel notches turned since the last frame; positive is away from the player.</summary>
    public float ScrollWheel { get; set; }

    /// <summary>The gamepad's left stick, each axis -1..1, y up; zero without a pad.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>Held keys, indexed by <see cref="Key"/>.</summary>
    public bool[] Keys { get; } = new bool[(int)Key.Count];

    /// <summary>Hands this frame to the engine (it snapshots it at the next tick).</summary>
    public void ApplyTo(InputState input)
    {
        for (var k = (int)Key.None + 1; k < (int)Key.Count; k++) input.SetKey((Key)k, Keys[k]);
        input.SetPointer(PointerDown, PointerYUp);
        input.AddScrollWheel(ScrollWheel);
        input.SetGamepadStick(GamepadStick);
    }

    public void Clear()
    {
        Array.Clear(Keys);
        PointerDown = false;
        ScrollWheel = 0f;
        GamepadStick = Vector2.Zero;
    }
}

/// <summary>Where raw input comes from in a run without a window (tests drive the game through this).</summary>
public interface IRawInputSource
{
    /// <summary>Fills <paramref name="into"/> for the frame about to be ticked; the world's clock says when that is.</summary>
    void Read(World world, RawInput into);
}
