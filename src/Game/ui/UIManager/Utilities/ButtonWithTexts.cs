using Domeworks.Engine;
using Domeworks.Engine.UI;

namespace Torvin.UIManager.Utilities;

/// <summary>A button with any number of labels that callers fill by index (price, caption, ...).</summary>
public class ButtonWithTexts : Component
{
    public List<Text> buttonTexts = new();
    public Button? button;

    public Button? Button => button;

    protected override void Awake() => button ??= GetComponent<Button>();

    /// <summary>Sets the label at <paramref name="index"/>; an index outside the list changes nothing.</summary>
    public void SetButtonText(int index, string text)
    {
        if (index < 0 || index >= buttonTexts.Count) return;
        var label = buttonTexts[index];
        if (!IsGone(label)) label.Value = text;
    }
}
