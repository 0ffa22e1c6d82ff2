using Domeworks.Engine;
using Torvin.UIManager;

/// <summary>The game's frame: holds the player and covers the screen until the first planet is shown.</summary>
public class GameManager : Component
{
    public const int TargetFrameRate = 60;

    public Player? player;

    public static GameManager? Instance
    {
        get => WorldStatic<GameManager>.Value;
        private set => WorldStatic<GameManager>.Value = value;
    }

    public Player? Player => player;

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
    }

    protected override void Start()
    {
        var app = World.Current.App;
        app.VSync = false;
        app.TargetFrameRate = TargetFrameRate;
        // The level manager's start routine fades this curtain away once the planet is in place.
        UIManager.Instance?.ShowPanel(PanelType.Fade, false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
