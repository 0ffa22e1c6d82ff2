namespace Domeworks.Engine.UI;

/// <summary>A component that lives on a widget object and so always has a <see cref="UI.UiRect"/> beside it.</summary>
public abstract class UiBehaviour : Component
{
    private UiRect? _uiRect;

    /// <summary>The object's layout rectangle, added on first use when the object was built without one.</summary>
    public UiRect UiRect
    {
        get
        {
            if (_uiRect is not null && !_uiRect.IsDestroyed) return _uiRect;
            _uiRect = SceneObject.GetComponent<UiRect>();
            if (_uiRect is null && !SceneObject.IsDestroyed) _uiRect = SceneObject.AddComponent<UiRect>();
            return _uiRect!;
        }
    }

    /// <summary>Derived types that override this must call it: it makes sure the rectangle exists before drawing walks the tree.</summary>
    protected internal override void Awake() => _ = UiRect;

    /// <summary>Runs a user callback so that a faulty handler is reported instead of breaking the frame.</summary>
    internal void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Report(ex, what);
        }
    }

    internal void Guard<T>(Action<T> action, T value, string what)
    {
        try
        {
            action(value);
        }
        catch (Exception ex)
        {
            Report(ex, what);
        }
    }

    private void Report(Exception ex, string what)
    {
        var world = SceneObject.World ?? World.CurrentOrNull;
        var where = $"{GetType().Name}.{what} on '{SceneObject.Name}'";
        if (world is not null) world.Report(ex, where);
        else Log.Error($"{where}: {ex.GetType().Name}: {ex.Message}");
    }
}
