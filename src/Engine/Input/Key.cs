namespace Domeworks.Engine;

/// <summary>The keys the game and the desktop care about.</summary>
public enum Key
{
    None,
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Space,
    Escape,
    Enter,
    F11,
    F12,

    // A gamepad's face buttons and its start button, fed like keys.
    GamepadA,
    GamepadB,
    GamepadStart,
    Count,
}

public enum TouchPhase
{
    None,
    Began,
    Moved,
    Stationary,
    Ended,
}
