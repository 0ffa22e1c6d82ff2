using System.Numerics;
using Domeworks.Engine;

namespace Torvin.InputManagers;

/// <summary>
/// Turns the platform's pointer into three raw reports (finger down, update, up), each with the pointer's
/// screen position in pixels (y up, z = 0). Input managers on the same object listen to them.
/// </summary>
public abstract class AInputProvider : Component
{
    /// <summary>Ignore a touch that begins over a widget (a button press must not also steer).</summary>
    protected internal bool considerFingerOverUI;

    public event Action<Vector3>? OnFingerDown;
    public event Action<Vector3>? OnFingerUpdate;
    public event Action<Vector3>? OnFingerUp;

    public void InvokeOnFingerDown(Vector3 position) => OnFingerDown?.Invoke(position);

    public void InvokeOnFingerUpdate(Vector3 position) => OnFingerUpdate?.Invoke(position);

    public void InvokeOnFingerUp(Vector3 position) => OnFingerUp?.Invoke(position);
}
