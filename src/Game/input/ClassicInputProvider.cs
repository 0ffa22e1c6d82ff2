using System.Numerics;
using Domeworks.Engine;

namespace Torvin.InputManagers;

/// <summary>Reports the primary pointer (the mouse's left button, or a phone's first touch) once per frame.</summary>
public class ClassicInputProvider : AInputProvider
{
    protected override void Update()
    {
        var world = SceneObject.World;
        if (world is null) return;
        var input = world.Input;

        var overUI = considerFingerOverUI && IsFingerOverUI(input);
        if (overUI) return;

        var position = new Vector3(input.PointerPosition.X, input.PointerPosition.Y, 0f);
        if (input.PointerPressed) InvokeOnFingerDown(position);
        else if (input.PointerHeld) InvokeOnFingerUpdate(position);
        else if (input.PointerReleased) InvokeOnFingerUp(position);
    }

    /// <summary>
    /// Only true in the frame a touch begins: that blocks its down report, and a manager ignores the updates
    /// and the up of a touch it never accepted.
    /// </summary>
    private static bool IsFingerOverUI(InputState input)
    {
        if (input.TouchCount < 1) return false;
        if (input.Phase != TouchPhase.Began) return false;
        return input.IsPointerOverUI;
    }
}
