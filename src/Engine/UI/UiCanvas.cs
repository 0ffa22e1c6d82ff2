using System.Numerics;

namespace Domeworks.Engine.UI;

public enum UiScaleMode
{
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,

    /// <summary>Scale = screen height / reference height, so a landscape layout keeps its vertical fit.</summary>
    MatchHeight,

    /// <summary>Scale = screen width / reference width.</summary>
    MatchWidth,
}

/// <summary>
/// The root of a widget tree: covers the whole screen and turns canvas units into pixels. Put it on a root
/// scene object; canvases draw in <see cref="SortOrder"/> (higher on top), ties in the order they appeared.
/// </summary>
public sealed class UiCanvas : UiBehaviour
{
    private static int _nextStamp;

    private Vector2 _referenceResolution = new(1920f, 1080f);
    private UiScaleMode _scaleMode = UiScaleMode.MatchHeight;
    private int _screenWidth = -1;
    private int _screenHeight = -1;
    private float _scaleFactor = 1f;
    private int _stamp;
    private bool _settingsChanged = true;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (_referenceResolution == value) return;
            _referenceResolution = value;
            _settingsChanged = true;
        }
    }

    public UiScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            if (_scaleMode == value) return;
            _scaleMode = value;
            _settingsChanged = true;
        }
    }

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Refresh();
            return _scaleFactor;
        }
    }

    /// <summary>The whole screen, in pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            Refresh();
            return new Rect(0f, 0f, _screenWidth, _screenHeight);
        }
    }

    /// <summary>Changes whenever the screen size or the scaling settings change; cached layouts compare it.</summary>
    internal int LayoutStamp
    {
        get
        {
            Refresh();
            return _stamp;
        }
    }

    /// <summary>Registration sequence, for a stable order among canvases of equal sort order.</summary>
    internal long Sequence { get; set; }

    internal static (int Width, int Height) ScreenSize(World? world)
    {
        var screen = (world ?? World.CurrentOrNull)?.Screen;
        return screen is null ? (1920, 1080) : (Math.Max(0, screen.Width), Math.Max(0, screen.Height));
    }

    protected internal override void OnEnable()
    {
        UiSystem.For(SceneObject.World!).Register(this);
        UiRect.Invalidate();
    }

    protected internal override void OnDisable()
    {
        var world = SceneObject.World;
        if (world is not null) UiSystem.For(world).Unregister(this);
        UiRect.Invalidate();
    }

    private void Refresh()
    {
        var (w, h) = ScreenSize(SceneObject?.World);
        if (!_settingsChanged && w == _screenWidth && h == _screenHeight) return;
        _settingsChanged = false;
        _screenWidth = w;
        _screenHeight = h;
        _scaleFactor = _scaleMode switch
        {
            UiScaleMode.MatchHeight => _referenceResolution.Y > 0f ? h / _referenceResolution.Y : 1f,
            UiScaleMode.MatchWidth => _referenceResolution.X > 0f ? w / _referenceResolution.X : 1f,
            _ => 1f,
        };
        if (!float.IsFinite(_scaleFactor)) _scaleFactor = 1f;
        _stamp = ++_nextStamp;
    }
}
