using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.SaveManager;

/// <summary>
/// A line on the game screen while saves fail: "Progress is not being saved" and the reason in a few words.
/// It follows the save manager's state and formats its text only when that state changes.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    public const string NoticeText = "Progress is not being saved";
    public const string ObjectName = "SaveFailureNotice";

    private static readonly Color Background = new(0.45f, 0.06f, 0.06f, 0.85f);

    public SceneObject? line;
    public Text? text;

    private SaveManager? _subscribed;
    private Action? _onStateChanged;

    /// <summary>The notice is on show.</summary>
    public bool IsShown => line is not null && !line.IsDestroyed && line.ActiveSelf;

    /// <summary>Adds the notice to the top right of <paramref name="gamePanel"/>, hidden until a save fails.</summary>
    public static SaveFailureNotice Build(SceneObject gamePanel)
    {
        ArgumentNullException.ThrowIfNull(gamePanel);
        var slot = new SceneObject(ObjectName, gamePanel);
        slot.AddComponent<UiRect>().SetAnchored(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-32f, -24f), new Vector2(620f, 64f));

        var line = new SceneObject("Line", slot);
        var lineRect = line.AddComponent<UiRect>();
        lineRect.SetAnchored(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        lineRect.SetFullScreen();
        line.AddComponent(new Image { Color = Background, RaycastTarget = false });

        var label = new SceneObject("Text", line);
        var labelRect = label.AddComponent<UiRect>();
        labelRect.SetAnchored(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        labelRect.SetStretch(16f, 4f, 16f, 4f);
        var text = label.AddComponent(new Text
        {
            Value = NoticeText,
            FontSize = 32f,
            Bold = true,
            AutoSize = true,
            MinFontSize = 18f,
            RaycastTarget = false,
        });

        line.SetActive(false);
        return slot.AddComponent(new SaveFailureNotice { line = line, text = text });
    }

    /// <summary>What the line says for a failure <paramref name="reason"/>.</summary>
    public static string TextFor(string? reason) => string.IsNullOrEmpty(reason) ? NoticeText : $"{NoticeText} ({reason})";

    protected override void Awake() => _onStateChanged = Refresh;

    protected override void OnEnable()
    {
        var manager = SaveManager.Instance;
        if (manager is not null && !IsGone(manager))
        {
            manager.SaveStateChanged += _onStateChanged;
            _subscribed = manager;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.SaveStateChanged -= _onStateChanged;
        _subscribed = null;
    }

    private void Refresh()
    {
        var failing = _subscribed is not null && !IsGone(_subscribed) && _subscribed.IsFailing;
        if (failing && text is not null && !IsGone(text)) text.Value = TextFor(_subscribed!.FailureReason);
        if (line is not null && !line.IsDestroyed && line.ActiveSelf != failing) line.SetActive(failing);
    }
}
