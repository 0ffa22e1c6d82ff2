/*
 * Gives UI tests a world that moves only when told to: the constructor sets up the screen, the
 * canvas and its UI system, the widget helpers hang objects under the canvas root or a given
 * parent, and the pointer helpers set the input and then tick once. What a test reads after a
 * pointer call is therefore the state after exactly that frame. Disposing the scene disposes its
 * world.
 */
using System.Numerics;
using Domeworks.Engine.UI;

namespace Domeworks.Engine.Tests.UI;

/// <summary>
/// A live world with one canvas on a 1280×720 screen (reference 1920×1080, so one canvas unit is 2/3 of a
/// pixel), plus pointer helpers that each run one frame.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(bool rethrow = true)
    {
        World = new World(new WorldOptions { RethrowExceptions = rethrow });
        World.Screen.Width = 1280;
        World.Screen.Height = 720;
        Root = new SceneObject("Canvas");
        Canvas = Root.AddComponent<UiCanvas>();
        World.Add(Root);
        Ui = UiSystem.For(World);
    }

    public World World { get; }
    public SceneObject Root { get; }
    public UiCanvas Canvas { get; }
    public UiSystem Ui { get; }

    /// <summary>The 300×150-unit box in the middle of the screen: pixels (540, 310) to (740, 410).</summary>
    public static readonly Vector2 MiddleBoxSize = new(300f, 150f);

    public static readonly Vector2 Center = new(640f, 360f);

    /// <summary>
    /// Omitted arguments give a MiddleBoxSize box centred on its parent, or on the canvas when
    /// there is no parent either.
    /// </summary>
    public SceneObject Widget(string name, SceneObject? parent = null, Vector2? anchor = null, Vector2? pivot = null,
        Vector2? position = null, Vector2? size = null)
    {
        var obj = new SceneObject(name, parent ?? Root);
        obj.AddComponent<UiRect>().SetAnchored(anchor ?? UiAnchor.Center, pivot ?? UiAnchor.Center,
            position ?? Vector2.Zero, size ?? MiddleBoxSize);
        return obj;
    }

    public Image ImageWidget(string name, SceneObject? parent = null, Vector2? size = null) =>
        Widget(name, parent, size: size).AddComponent<Image>();

    /// <summary>
    /// The Image goes on first, so it is already there when T is added.
    /// </summary>
    public T Selectable<T>(string name, SceneObject? parent = null) where T : Selectable, new()
    {
        var obj = Widget(name, parent);
        obj.AddComponent<Image>();
        return obj.AddComponent<T>();
    }

    public void Press(Vector2 at) => Pointer(true, at);

    /// <summary>
    /// The pointer stays down, so this is a drag and not a hover.
    /// </summary>
    public void Move(Vector2 to) => Pointer(true, to);

    public void Release(Vector2 at) => Pointer(false, at);

    /// <summary>
    /// Takes three frames. Equal points make a click in place, different ones a drag that ends at
    /// the second point.
    /// </summary>
    public void Tap(Vector2 down, Vector2 up)
    {
        Press(down);
        Move(up);
        Release(up);
    }

    public void Frame() => World.Tick(1f / 60f);

    private void Pointer(bool down, Vector2 at)
    {
        // Input is set before the tick so that this very frame sees it.
        World.Input.SetPointer(down, at);
        Frame();
    }

    public void Dispose() => World.Dispose();
}
