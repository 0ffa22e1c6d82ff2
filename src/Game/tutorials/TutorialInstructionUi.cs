/*
 * Assembles a fixed-size holder under the panel, a full-size line inside it with background,
 * accent strip and label, and the TutorialInstruction component that drives them. The images and
 * the text are no raycast targets, so the guidance doesn't catch pointer input.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using static UiParts;

/// <summary>
/// Builds the guidance line into the game panel: at the left under the counters, clear of the dome's progress
/// bar and of the dome itself, where the arrows stand.
/// </summary>
public static class TutorialInstructionUi
{
    public const string Name = "TutorialInstruction";

    private static readonly Color Background = new(0.05f, 0.07f, 0.12f, 0.72f);
    private static readonly Color Accent = new(1f, 0.82f, 0.18f, 1f);

    public static TutorialInstruction Build(GamePanel gamePanel)
    {
        ArgumentNullException.ThrowIfNull(gamePanel);
        var holder = Rect(Name, gamePanel.SceneObject, UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(32f, -124f), new Vector2(600f, 76f));
        var line = Rect("Line", holder.SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        line.SetFullScreen();
        line.SceneObject.AddComponent(new Image { Color = Background, RaycastTarget = false });
        // The strip's height of 76 matches the holder's; change both together.
        var accent = Rect("Accent", line.SceneObject, UiAnchor.Left, UiAnchor.Left, Vector2.Zero, new Vector2(12f, 76f));
        accent.SceneObject.AddComponent(new Image { Color = Accent, RaycastTarget = false });
        var label = Rect("Text", line.SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        label.SetStretch(26f, 4f, 12f, 4f);
        var text = label.SceneObject.AddComponent(new Text
        {
            Value = "",
            FontSize = 40f,
            Bold = true,
            Alignment = TextAlign.MiddleLeft,
            AutoSize = true,
            MinFontSize = 24f,
            RaycastTarget = false,
        });

        // The component sits on the holder and not on the line, because it switches the line off
        // when no step runs; on the line itself it would stop updating and could not show it
        // again.
        return holder.SceneObject.AddComponent(new TutorialInstruction { line = line.SceneObject, text = text });
    }
}
