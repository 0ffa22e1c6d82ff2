using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>A check box made of a button and a tick: a click flips it and says so; <see cref="ChangeState"/> sets it quietly.</summary>
public class CustomCheckBox : Component
{
    public SceneObject? checkBoxImage;

    private Button? _checkBoxButton;
    private bool _isChecked;
    private Action? _onClick;

    public event Action<bool>? ButtonStateChanged;

    public bool IsChecked => _isChecked;

    public Button? Button => _checkBoxButton;

    protected override void Awake()
    {
        _checkBoxButton = GetComponent<Button>();
        _onClick = OnClick;
    }

    protected override void OnEnable()
    {
        if (_checkBoxButton is not null && !IsGone(_checkBoxButton)) _checkBoxButton.OnClick += _onClick;
    }

    protected override void OnDisable()
    {
        if (_checkBoxButton is not null) _checkBoxButton.OnClick -= _onClick;
    }

    /// <summary>Sets the state and the tick without telling anyone.</summary>
    public void ChangeState(bool check)
    {
        _isChecked = check;
        ShowTick();
    }

    private void OnClick()
    {
        _isChecked = !_isChecked;
        ShowTick();
        ButtonStateChanged?.Invoke(_isChecked);
    }

    private void ShowTick()
    {
        if (!SceneObject.IsGone(checkBoxImage) && checkBoxImage!.ActiveSelf != _isChecked) checkBoxImage.SetActive(_isChecked);
    }
}
