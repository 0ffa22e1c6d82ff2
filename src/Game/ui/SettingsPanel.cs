/*
 * Connects the settings widgets to the save data, the sound manager and the purchase manager.
 * Awake creates the delegates, OnEnable attaches them and loads the saved states into the check
 * boxes, and OnDisable detaches the same delegates. A switched box goes straight to its handler,
 * so there is no separate apply step. Each manager is looked up when needed, and a missing one is
 * tolerated.
 */
using Domeworks.Engine.UI;
using Torvin.IAPManager;
using Torvin.UIManager;

/// <summary>
/// The settings window: check boxes for haptics, sound and music (each saved with the game record when
/// switched), restoring purchases, and a close button.
/// </summary>
public class SettingsPanel : Panel
{
    public Button? closeButton;
    public CustomCheckBox? hapticButton;
    public CustomCheckBox? soundButton;
    public CustomCheckBox? musicButton;
    public Button? restorePurchasesButton;

    private Action? _onClose;
    private Action<bool>? _onHapticChanged;
    private Action<bool>? _onSoundChanged;
    private Action<bool>? _onMusicChanged;
    private Action? _onRestore;

    public SettingsPanel() => panelType = PanelType.Settings;

    protected override void Awake()
    {
        // Kept in fields so that OnDisable removes the very delegates that OnEnable added.
        _onClose = Close;
        _onHapticChanged = OnHapticStateChanged;
        _onSoundChanged = OnSoundStateChanged;
        _onMusicChanged = OnMusicStateChanged;
        _onRestore = OnRestorePurchases;
    }

    protected override void OnEnable()
    {
        if (Live(closeButton) is { } close) close.OnClick += _onClose;
        if (Live(restorePurchasesButton) is { } restore) restore.OnClick += _onRestore;
        // Without a save controller the three boxes show as checked.
        var save = GameSaveDataController.Instance;
        Bind(hapticButton, _onHapticChanged!, save?.IsHapticActive() ?? true);
        Bind(soundButton, _onSoundChanged!, save?.IsSoundActive() ?? true);
        Bind(musicButton, _onMusicChanged!, save?.IsMusicActive() ?? true);
    }

    protected override void OnDisable()
    {
        // A plain null check, unlike Live in OnEnable, so handlers also come off a widget that is
        // already gone.
        if (closeButton is not null) closeButton.OnClick -= _onClose;
        if (restorePurchasesButton is not null) restorePurchasesButton.OnClick -= _onRestore;
        if (hapticButton is not null) hapticButton.ButtonStateChanged -= _onHapticChanged;
        if (soundButton is not null) soundButton.ButtonStateChanged -= _onSoundChanged;
        if (musicButton is not null) musicButton.ButtonStateChanged -= _onMusicChanged;
    }

    private static void Bind(CustomCheckBox? box, Action<bool> onChanged, bool state)
    {
        if (Live(box) is not { } checkBox) return;
        // The handler is attached first, so a change event raised by ChangeState would reach it
        // too.
        checkBox.ButtonStateChanged += onChanged;
        checkBox.ChangeState(state);
    }

    private static void OnHapticStateChanged(bool isChecked) => GameSaveDataController.Instance?.SetHapticActive(isChecked);

    private static void OnSoundStateChanged(bool isChecked)
    {
        // With a sound manager the switch goes through it alone; the save is written directly here
        // only when there is none.
        if (GameSoundManager.Instance is { } sound) sound.SetSoundActive(isChecked);
        else GameSaveDataController.Instance?.SetSoundActive(isChecked);
    }

    private static void OnMusicStateChanged(bool isChecked)
    {
        if (GameSoundManager.Instance is { } sound) sound.SetMusicActive(isChecked);
        else GameSaveDataController.Instance?.SetMusicActive(isChecked);
    }

    private static void OnRestorePurchases() => InAppPurchaseManager.Instance?.RestorePurchases();

    private void Close()
    {
        // A click on a panel that is no longer open is ignored.
        if (isOpen) UIManager.Instance?.ClosePanel(panelType);
    }

    private static T? Live<T>(T? component) where T : Domeworks.Engine.Component =>
        component is null || IsGone(component) ? null : component;
}
