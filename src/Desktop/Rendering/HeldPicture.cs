namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Whether the offscreen picture still shows the world as last drawn, so that a frame whose window is
/// covered may put it up again instead of drawing the world.
/// </summary>
internal struct HeldPicture
{
    private bool _current;

    /// <summary>True when this frame may show the held picture: the window is covered and the picture fits it.</summary>
    public readonly bool MayKeep(bool covered, bool fits) => covered && fits && _current;

    /// <summary>The world was drawn into the offscreen picture.</summary>
    public void DrewOffscreen() => _current = true;

    /// <summary>The world was drawn straight to the screen, past the picture.</summary>
    public void DrewOnScreen() => _current = false;
}
