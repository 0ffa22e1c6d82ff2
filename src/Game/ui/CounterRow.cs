using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// Packs the active children left to right so hidden counters leave no gaps. Runs when shown and after
/// every frame's updates; a position that did not change costs nothing.
/// </summary>
public sealed class CounterRow : Component
{
    public float spacing = 12f;

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var children = Transform.Children;
        var x = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UiRect>();
            if (rect is null) continue;
            rect.AnchorMin = UiAnchor.Left;
            rect.AnchorMax = UiAnchor.Left;
            rect.Pivot = UiAnchor.Left;
            rect.AnchoredPosition = new Vector2(x, 0f);
            x += rect.SizeDelta.X + spacing;
        }
    }
}
