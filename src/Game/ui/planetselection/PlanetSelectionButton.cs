/*
 * Hides the button at every enabling, waits ShowDelay, then shows it only if the save data says it
 * has been activated. Clicking it gives a haptic pulse and raises
 * PlanetSelectionTransitionStarted; opening the map is left to whoever listens. The marker is a
 * separate looping tween, started after the button appears or when PlanetCivilizationController
 * reports a possible level-up, and stopped on disabling. Whether the button is shown is held in
 * the image's Enabled and the button's Interactable, not in the object's active state.
 */
using System.Collections;
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;

/// <summary>
/// The game screen's way out to the planet selection map, shown once the first planet's dome has been full.
/// Its marker shakes now and then while some planet's civilization can be raised.
/// </summary>
public class PlanetSelectionButton : Component
{
    public const float ShowDelay = 1f;
    public const float IndicatorPopScale = 1.2f;
    public const float IndicatorPopDuration = 0.25f;
    public const float IndicatorShakeRandomness = 120f;

    public SceneObject? civilizationLevelUpIndicator;
    public float indicatorShakeDuration = 1f;
    public float indicatorShakeStrength = 1f;
    public float indicatorWaitDuration = 3f;
    public int indicatorVibrato = 25;

    private Button? _planetSelectionButton;
    private Image? _buttonImage;
    private WaitForSeconds? _wait;
    private Sequence? _levelUpIndicatorAnim;
    private Action? _onClick;
    private Action? _onCivilizationCanLevelUp;
    /// <summary>
    /// The instance subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// object even if Instance has changed since.
    /// </summary>
    private PlanetCivilizationController? _subscribedCivilization;

    public bool IsShown => _buttonImage is not null && !IsGone(_buttonImage) && _buttonImage.Enabled &&
                           _planetSelectionButton is not null && _planetSelectionButton.Interactable;

    public bool IsIndicatorAnimating => _levelUpIndicatorAnim is { IsAlive: true };

    public Button? Button => _planetSelectionButton;

    protected override void Awake()
    {
        _planetSelectionButton = GetComponent<Button>();
        _buttonImage = GetComponent<Image>();
        _wait = new WaitForSeconds(ShowDelay);
        _onClick = OnClick;
        _onCivilizationCanLevelUp = OnCivilizationCanLevelUp;
    }

    protected override void OnEnable()
    {
        if (_planetSelectionButton is not null) _planetSelectionButton.OnClick += _onClick;
        _subscribedCivilization = PlanetCivilizationController.Instance;
        if (_subscribedCivilization is not null) _subscribedCivilization.CivilizationCanLevelUp += _onCivilizationCanLevelUp;

        // Starts hidden whatever the last state was; only ShowWhenActivated turns it on again.
        SetShown(false);
        HideIndicator();
        StartRoutine(ShowWhenActivated());
    }

    protected override void OnDisable()
    {
        if (_planetSelectionButton is not null) _planetSelectionButton.OnClick -= _onClick;
        if (_subscribedCivilization is not null) _subscribedCivilization.CivilizationCanLevelUp -= _onCivilizationCanLevelUp;
        _subscribedCivilization = null;
        KillIndicatorAnim();
    }

    protected override void OnDestroy() => KillIndicatorAnim();

    /// <summary>Stops the marker; starts it again when <paramref name="check"/> is false or some civilization can be raised.</summary>
    public void CheckAnyPlanetCanLevelUp(bool check)
    {
        // The tween has to stop before the pose is reset, or it could go on turning and scaling
        // the marker.
        KillIndicatorAnim();
        HideIndicator();
        // False skips the query and starts the marker outright. With true, a missing controller
        // yields null, which is not true, so the marker stays hidden.
        if (!check || PlanetCivilizationController.Instance?.CanAnyCivilizationLevelUp() == true) StartIndicatorAnim();
    }

    /// <summary>The marker pops, shakes, settles and rests, over and over.</summary>
    public void StartIndicatorAnim()
    {
        var indicator = civilizationLevelUpIndicator;
        if (SceneObject.IsGone(indicator)) return;
        if (!indicator!.ActiveSelf) indicator.SetActive(true);
        var transform = indicator.Transform;
        _levelUpIndicatorAnim?.Kill();
        // One round takes 0.25 + 1 + 0.25 + 3 = 4.5 seconds with the default fields. The shake
        // turns the marker about Z only, so it stays flat on the screen.
        _levelUpIndicatorAnim = Tweens.Sequence()
            .Append(transform.ScaleTo(IndicatorPopScale, IndicatorPopDuration))
            .Append(transform.ShakeRotation(indicatorShakeDuration, new Vector3(0f, 0f, indicatorShakeStrength), indicatorVibrato, IndicatorShakeRandomness))
            .Append(transform.ScaleTo(1f, IndicatorPopDuration))
            .AppendInterval(indicatorWaitDuration)
            .SetLoops(-1, LoopType.Restart)
            .SetLink(indicator);
    }

    public void RestartAnim()
    {
        KillIndicatorAnim();
        StartIndicatorAnim();
    }

    private IEnumerator ShowWhenActivated()
    {
        yield return _wait;
        // A missing save controller counts as not activated. The flag is read once per enabling,
        // so one set later shows the button only after the object is enabled again.
        if (GameSaveDataController.Instance?.GameSaveData.isPlanetSelectionButtonActivated != true) yield break;
        SetShown(true);
        CheckAnyPlanetCanLevelUp(true);
    }

    private void OnClick()
    {
        GameVibrationManager.Pulse(HapticType.LightImpact);
        EventManager.Get<PlanetSelectionTransitionStarted>().Execute();
    }

    /// <summary>The notification itself says a level can be raised; only a marker not yet shaking is started.</summary>
    private void OnCivilizationCanLevelUp()
    {
        // While the button is hidden the notice is dropped; nothing is lost, as ShowWhenActivated
        // asks the controller itself once it shows the button.
        if (_planetSelectionButton is null || !_planetSelectionButton.Interactable || IsIndicatorAnimating) return;
        CheckAnyPlanetCanLevelUp(false);
    }

    /// <summary>
    /// Switches the picture, the clicks and the children instead of the object itself, because
    /// deactivating the object would run OnDisable and drop the subscriptions.
    /// </summary>
    private void SetShown(bool shown)
    {
        if (_buttonImage is not null) _buttonImage.Enabled = shown;
        if (_planetSelectionButton is not null) _planetSelectionButton.Interactable = shown;
        // The picture and caption on the button follow it.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // The marker is left out because its visibility belongs to StartIndicatorAnim and
            // HideIndicator; showing it here would display it with nothing to level up.
            if (child != civilizationLevelUpIndicator && child.ActiveSelf != shown) child.SetActive(shown);
        }
    }

    private void HideIndicator()
    {
        var indicator = civilizationLevelUpIndicator;
        if (SceneObject.IsGone(indicator)) return;
        // A killed tween can leave the marker tilted or enlarged, so it goes back to its neutral
        // pose before the next start.
        indicator!.Transform.LocalRotation = Quaternion.Identity;
        indicator.Transform.LocalScale = Vector3.One;
        if (indicator.ActiveSelf) indicator.SetActive(false);
    }

    private void KillIndicatorAnim()
    {
        _levelUpIndicatorAnim?.Kill();
        _levelUpIndicatorAnim = null;
    }
}
