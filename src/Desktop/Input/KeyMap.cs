using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Input;

/// <summary>Feeds the window's keyboard and mouse into the engine's input state once per frame.</summary>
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

    private static readonly bool[] Down = new bool[(int)Key.Count];

    public static void Feed(InputState input, int screenHeight)
    {
        Array.Clear(Down);
        foreach (var (raylib, engine) in Keys)
        {
            if (Raylib.IsKeyDown(raylib)) Down[(int)engine] = true;
        }

        for (var k = (int)Key.None + 1; k < (int)Key.Count; k++) input.SetKey((Key)k, Down[k]);

        // The left button is the first touch; the engine counts y upwards from the bottom edge.
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), ToYUp(mouse, screenHeight));
    }

    public static Vector2 ToYUp(Vector2 windowPosition, int screenHeight) => new(windowPosition.X, screenHeight - windowPosition.Y);
}
