/*
 * Turns announced happenings into sound cues and copies the saved switches onto the world's sound.
 * Awake claims the single per-world instance and builds the handlers; OnEnable subscribes them and
 * OnDisable removes the same delegates. A duplicate leaves Awake before building them, so a null
 * _onClicked marks it and keeps its OnEnable and OnDisable from doing anything. Purchases are
 * hooked up separately, because their manager may not exist yet when this object is enabled.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;
using Torvin.IAPManager;

/// <summary>
/// Game-wide sound: applies the player's saved sound and music switches, keeps the calm music going, and
/// raises the cues of happenings that are announced rather than done in one place (clicks, pop-ups, bought
/// upgrades and purchases, creatures dying).
/// </summary>
public class GameSoundManager : Component
{
    /// <summary>
    /// Handlers are kept in fields so that OnDisable removes the very delegates OnEnable added; a
    /// lambda written anew at removal would not match.
    /// </summary>
    private Action<Selectable>? _onClicked;
    private Action? _onPopUpShown;
    private Action<UpgradeTargetId, Upgrade>? _onUpgradeApplied;
    private Action<PlanetEnemy>? _onEnemyDied;
    private Action<IAPInGameProductID, string, IAPPurchaseSource>? _onPurchased;
    /// <summary>
    /// The sources subscribed to are remembered, so unsubscribing reaches the same objects even if
    /// a lookup would by then give another.
    /// </summary>
    private UiSystem? _ui;
    private InAppPurchaseManager? _purchases;

    public static GameSoundManager? Instance
    {
        get => WorldStatic<GameSoundManager>.Value;
        private set => WorldStatic<GameSoundManager>.Value = value;
    }

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            // An earlier live instance wins; this one goes with its whole scene object.
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
        _onClicked = _ => SoundCue.Play(SoundCue.Click);
        _onPopUpShown = () => SoundCue.Play(SoundCue.OfferPopUp);
        _onUpgradeApplied = (_, _) => SoundCue.Play(SoundCue.UpgradeBought);
        _onEnemyDied = _ => SoundCue.Play(SoundCue.CreatureDeath);
        _onPurchased = OnPurchased;
    }

    protected override void OnEnable()
    {
        // Null only when Awake turned this object away as a duplicate.
        if (_onClicked is null) return;
        // The saved switches are applied before the music is requested, so the request already
        // meets the player's choice.
        ApplySettings();
        World.Current.Sound.PlayMusic(SoundCue.CalmMusic);
        _ui = UiSystem.For(World.Current);
        _ui.Clicked += _onClicked;
        EventManager.Get<PopUpPanelShown>().AddListener(_onPopUpShown!);
        EventManager.Get<UpgradeApplied>().AddListener(_onUpgradeApplied!);
        EventManager.Get<EnemyDied>().AddListener(_onEnemyDied!);
        // Tried here as well as in Start because Start does not run again when the component is
        // re-enabled, while OnDisable has dropped the subscription.
        SubscribePurchases();
    }

    // The purchase manager is made after this object.
    protected override void Start() => SubscribePurchases();

    protected override void OnDisable()
    {
        if (_onClicked is null) return;
        if (_ui is not null) _ui.Clicked -= _onClicked;
        _ui = null;
        EventManager.Get<PopUpPanelShown>().RemoveListener(_onPopUpShown!);
        EventManager.Get<UpgradeApplied>().RemoveListener(_onUpgradeApplied!);
        EventManager.Get<EnemyDied>().RemoveListener(_onEnemyDied!);
        if (_purchases is not null) _purchases.PurchaseSuccess -= _onPurchased;
        // Clearing this lets SubscribePurchases attach again on the next enable.
        _purchases = null;
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too, and must not clear the live instance's slot.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Without a save controller both switches read as on.
    /// </summary>
    public bool IsSoundActive => GameSaveDataController.Instance?.IsSoundActive() ?? true;

    public bool IsMusicActive => GameSaveDataController.Instance?.IsMusicActive() ?? true;

    /// <summary>Switches the effects and saves the choice.</summary>
    public void SetSoundActive(bool value)
    {
        GameSaveDataController.Instance?.SetSoundActive(value);
        // The switch is read back from the save data instead of using value directly, so the
        // world's sound follows what is stored.
        ApplySettings();
    }

    /// <summary>Switches the music and saves the choice.</summary>
    public void SetMusicActive(bool value)
    {
        GameSaveDataController.Instance?.SetMusicActive(value);
        ApplySettings();
    }

    /// <summary>Makes the world's sound follow the saved switches.</summary>
    public void ApplySettings()
    {
        var sound = World.Current.Sound;
        sound.EffectsOn = IsSoundActive;
        sound.MusicOn = IsMusicActive;
    }

    private void SubscribePurchases()
    {
        var manager = InAppPurchaseManager.Instance;
        // Safe to call repeatedly: a remembered manager stops a second subscription, which would
        // play the cue twice per purchase. With no live manager yet it does nothing, leaving a
        // later call to try again.
        if (_purchases is not null || manager is null || IsGone(manager) || _onPurchased is null) return;
        manager.PurchaseSuccess += _onPurchased;
        _purchases = manager;
    }

    private static void OnPurchased(IAPInGameProductID productId, string crossPlatformId, IAPPurchaseSource source)
    {
        // A success reported with the product None stays silent.
        if (productId != IAPInGameProductID.None) SoundCue.Play(SoundCue.Purchase);
    }
}
