using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// A one-button haptics switch. Its picture shows what a click switches to: the "off" picture while haptics
/// are on. Switching on gives a light pulse, switching off none.
/// </summary>
public class HapticOnOffButton : Component
{
    public string? hapticOnSprite;
    public string? hapticOffSprite;
    public Button? hapticButton;

    private bool _isHapticOn;
    private Image? _image;
    private Action? _onClick;

    public bool IsHapticOn => _isHapticOn;

    protected override void Awake()
    {
        _onClick = OnClick;
        _image = hapticButton?.GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        if (hapticButton is not null && !IsGone(hapticButton)) hapticButton.OnClick += _onClick;
        _isHapticOn = IsSaved();
        UpdateSprite();
    }

    protected override void OnDisable()
    {
        if (hapticButton is not null) hapticButton.OnClick -= _onClick;
    }

    // The settings window can switch haptics while this button stays on screen.
    protected override void Update()
    {
        var saved = IsSaved();
        if (saved == _isHapticOn) return;
        _isHapticOn = saved;
        UpdateSprite();
    }

    private void OnClick()
    {
        _isHapticOn = !_isHapticOn;
        UpdateSprite();
        GameSaveDataController.Instance?.SetHapticActive(_isHapticOn);
        GameVibrationManager.Pulse(HapticType.LightImpact);
    }

    private void UpdateSprite()
    {
        if (_image is not null && !IsGone(_image)) _image.Sprite = _isHapticOn ? hapticOffSprite : hapticOnSprite;
    }

    private static bool IsSaved() => GameSaveDataController.Instance?.IsHapticActive() ?? true;
}
