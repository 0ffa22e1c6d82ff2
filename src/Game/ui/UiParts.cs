using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>The small building blocks every code-built panel is made of: placed rectangles, labels and icons.</summary>
public static class UiParts
{
    public static UiRect Rect(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchored(anchor, pivot, position, size);
        return rect;
    }

    /// <summary>A bold label that shrinks to fit its rectangle, down to <paramref name="minFontSize"/>; it never catches the pointer.</summary>
    public static Text Label(SceneObject parent, string name, string value, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        float fontSize, Color color, float minFontSize = 20f)
    {
        var rect = Rect(name, parent, anchor, pivot, position, size);
        return rect.SceneObject.AddComponent(new Text
        {
            Value = value,
            FontSize = fontSize,
            Bold = true,
            Color = color,
            AutoSize = true,
            MinFontSize = minFontSize,
            RaycastTarget = false,
        });
    }

    /// <summary>An icon kept in proportion inside its rectangle; it never catches the pointer.</summary>
    public static Image Icon(SceneObject parent, string name, string? sprite, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = Rect(name, parent, anchor, pivot, position, size);
        return rect.SceneObject.AddComponent(new Image { Sprite = sprite, PreserveAspect = true, RaycastTarget = false });
    }
}
