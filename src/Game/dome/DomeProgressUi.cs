using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>Builds the dome's progress bar into the game panel's "DomeProgress" rectangle under the counters.</summary>
public static class DomeProgressUi
{
    public const string SlotName = "DomeProgress";

    private static readonly Color TrackColor = new(0.05f, 0.07f, 0.12f, 0.62f);
    private static readonly Color FillColor = new(0.45f, 0.85f, 1f, 0.95f);

    /// <summary>
    /// Adds the bar to <paramref name="gamePanel"/> and returns it; none (logged) when the panel has no slot
    /// for it. Call it while the panel is still hidden, as the UI is built.
    /// </summary>
    public static DomeSizeProgressBar? Build(GamePanel gamePanel)
    {
        ArgumentNullException.ThrowIfNull(gamePanel);
        var slot = gamePanel.SceneObject.FindChild(SlotName);
        if (slot is null)
        {
            Log.Error($"DomeProgressUi: the game panel has no '{SlotName}' rectangle; the dome's progress is not shown.");
            return null;
        }

        var existing = slot.GetComponent<DomeSizeProgressBar>();
        if (existing is not null) return existing;

        slot.AddComponent(new Image { Color = TrackColor, RaycastTarget = false });

        var fillRect = Stretched("Fill", slot, 6f);
        var filler = fillRect.SceneObject.AddComponent(new Image
        {
            Color = FillColor,
            FillMethod = FillMethod.Horizontal,
            FillOrigin = FillOrigin.Left,
            FillAmount = 0f,
            RaycastTarget = false,
        });

        var textRect = Stretched("Percentage", slot, 0f);
        var text = textRect.SceneObject.AddComponent(new Text
        {
            Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, DomeSizeProgressBar.PercentageFormat, 0),
            FontSize = 40f,
            Bold = true,
            Alignment = TextAlign.MiddleCenter,
            RaycastTarget = false,
        });

        return slot.AddComponent(new DomeSizeProgressBar { progressBarFiller = filler, percentageText = text });
    }

    private static UiRect Stretched(string name, SceneObject parent, float inset)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchored(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.SetStretch(inset, inset, inset, inset);
        return rect;
    }
}
