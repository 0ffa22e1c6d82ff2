/*
 * Shows one planet's civilization progress and turns button presses into level-up requests; it
 * neither runs the clock nor raises the level itself. Initialize fills in the fixed texts and
 * resets the remembered display state, then hands over to UpdateUI, which later receives the timer
 * and duration and rewrites only what changed. Both buttons end in the
 * CivilizationLevelUpButtonClicked event, handled by PlanetCivilizationController: the normal one
 * at once, the rewarded one after enough advertisements have been counted in the planet records.
 * Awake must come before OnEnable, because it creates the delegates that are subscribed there.
 */
using System.Globalization;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;
using Torvin.UIManager;

/// <summary>
/// A planet's civilization card on the selection map: its level, the time left to the next one, the next
/// level's reward, a button that raises the level once the time has passed, and a button that hastens it by
/// watched advertisements (so many for each level).
/// </summary>
public class PlanetCivilizationHolder : Component
{
    public const string LevelTextFormat = "关卡 {0}";
    public const string RewardTitleFormat = "关卡 {0} 奖励:";
    public const string RewardedCountFormat = "{0}/{1}";
    public const float RewardedRefreshSeconds = 1f;

    public Text? planetNameText;
    public Text? citizenCountText;
    public Text? civilizationLevelText;
    public Image? civilizationLevelFiller;
    public Text? civilizationTimerText;
    public Text? nextLevelRewardText;
    public Image? incomeResourceImage;
    public Text? incomeResourceAmountText;
    public Button? normalLevelUpButton;
    public RewardedButton? rewardedLevelUpButton;
    public WarningText? warningText;
    public string? greenButtonSprite;
    public string? grayButtonSprite;

    private int _planetId;
    private Action? _onNormalClicked;
    private Action<bool>? _onRewardedClicked;
    /// <summary>
    /// The button actually subscribed to, kept apart from the public field so that OnDisable
    /// unsubscribes from the same object even if the field has been reassigned.
    /// </summary>
    private Button? _subscribedNormal;
    private RewardedButton? _subscribedRewarded;
    private RewardedAdRequest? _rewarded;
    /// <summary>
    /// Whole seconds last written to the timer text: -1 means nothing shown yet, -2 means a level
    /// without a finite duration. Neither can equal a real count, so the first update after a reset
    /// writes the text.
    /// </summary>
    private long _shownSecondsLeft = -1;
    private float _rewardedRefreshTimer;
    /// <summary>
    /// Completion state last applied to the buttons: -1 not applied yet, 0 still running, 1
    /// reached.
    /// </summary>
    private int _shownCompleted = -1;

    public int PlanetId => _planetId;

    public bool IsWaitingForRewarded => _rewarded?.IsWaiting == true;

    protected override void Awake()
    {
        _onNormalClicked = OnNormalLevelUpClicked;
        _onRewardedClicked = OnRewardedLevelUpClicked;
        _rewarded = new RewardedAdRequest(OnRewardedWatched, OnRewardedNotReady, OnRewardedFailed);
    }

    protected override void OnEnable()
    {
        if (Live(normalLevelUpButton) is { } normal)
        {
            normal.OnClick += _onNormalClicked;
            _subscribedNormal = normal;
        }

        if (Live(rewardedLevelUpButton) is not { } rewarded) return;
        rewarded.ButtonClicked += _onRewardedClicked;
        _subscribedRewarded = rewarded;
        // Asked once without answers so that an advertisement is on its way before the player wants it.
        GameAdvertisementManager.Instance?.HasRewarded(null, null);
        // A card filled in before it came on screen already knows whether its level is reached.
        if (_shownCompleted == 1) return;
        // Reached while the level is running or before the card is first filled in; a completed
        // level returns above, so its rewarded button stays hidden.
        if (!rewarded.SceneObject.ActiveSelf) rewarded.SceneObject.SetActive(true);
        rewarded.SetInteractable(true);
        rewarded.UpdateButtonState();
    }

    protected override void OnDisable()
    {
        if (_subscribedNormal is not null) _subscribedNormal.OnClick -= _onNormalClicked;
        if (_subscribedRewarded is not null) _subscribedRewarded.ButtonClicked -= _onRewardedClicked;
        _subscribedNormal = null;
        _subscribedRewarded = null;
    }

    /// <summary>Fills the card in for <paramref name="planetId"/> from its planet data and record.</summary>
    public void Initialize(int planetId)
    {
        _planetId = planetId;
        var culture = CultureInfo.InvariantCulture;
        var records = PlanetSaveManager.Instance;
        var civilization = PlanetCivilizationController.Instance;
        // Without a record the card still fills in, with level 0, population 0 and an empty clock.
        var record = records is null || IsGone(records) ? null : records.GetPlanetSaveDataByPlanetId(planetId);
        var level = record?.CivilizationLevel ?? 0;

        SetText(planetNameText, PlanetDataManager.Instance?.GetPlanetDataEntryByPlanetId(planetId)?.planetName ?? "");
        SetText(citizenCountText, (record?.CurrentPopulation ?? 0).ToString(culture));
        SetText(civilizationLevelText, string.Format(culture, LevelTextFormat, level));
        SetText(nextLevelRewardText, string.Format(culture, RewardTitleFormat, level + 1));

        var reward = civilization?.GetNextLevelReward(planetId);
        if (Live(incomeResourceImage) is { } icon)
            icon.Sprite = reward is null ? null : ResourceController.Instance?.GetResourceInfo(reward.resourceType)?.resourceSprite;
        SetText(incomeResourceAmountText, reward is null ? "" : "+" + Utility.ToKMB(reward.amount));

        UpdateRewardedCountText(record?.CivilizationRewardedAdCount ?? 0, civilization?.GetRequiredRewardedCount(planetId) ?? 0);

        var duration = civilization?.GetNextLevelDuration(planetId) ?? float.PositiveInfinity;
        var timer = record?.CivilizationTimer ?? 0f;
        // Both markers must be cleared before UpdateUI, or a card reused for another planet with
        // the same seconds left or completion state would keep the previous planet's timer or
        // buttons.
        _shownSecondsLeft = -1;
        _shownCompleted = -1;
        UpdateUI(timer, duration, duration <= timer);
    }

    /// <summary>The clock's state; called every frame while the map is open, so texts change only when they must.</summary>
    public void UpdateUI(float civilizationTimer, float civilizationLevelDuration, bool isLevelCompleted)
    {
        var duration = civilizationLevelDuration;
        var timer = float.IsNaN(civilizationTimer) ? 0f : civilizationTimer;
        // 30 of 120 seconds fills 0.25. An infinite duration divides to 0, so the bar stays empty,
        // while a zero duration skips the division and shows a full bar.
        if (Live(civilizationLevelFiller) is { } filler)
            filler.FillAmount = duration > 0f && !float.IsNaN(duration) ? Math.Clamp(timer / duration, 0f, 1f) : 1f;

        // The inner Max keeps the upper bound from falling below the lower one, which Math.Clamp
        // rejects with an exception. With duration 90.5 and timer 30, 60.5 is left and the marker
        // becomes 60.
        var left = float.IsFinite(duration) ? Math.Clamp(duration - timer, 0f, MathF.Max(0f, duration)) : 0f;
        var secondsLeft = float.IsFinite(duration) ? (long)MathF.Floor(left) : -2;
        if (secondsLeft != _shownSecondsLeft)
        {
            _shownSecondsLeft = secondsLeft;
            SetText(civilizationTimerText, float.IsFinite(duration) ? Utility.ConvertSecondsToHourMinSecString(left) : "--:--:--");
        }

        // Has to run before the early return below, since a waiting button needs polling even when
        // the completion state has not changed.
        RefreshWaitingRewardedButton();
        var completed = isLevelCompleted ? 1 : 0;
        if (completed == _shownCompleted) return;
        _shownCompleted = completed;

        if (Live(normalLevelUpButton) is { } normal)
        {
            // The event's listener raises the level without checking the clock, so this flag is
            // what holds back an early press.
            normal.Interactable = isLevelCompleted;
            var image = normal.GetComponent<Image>();
            var sprite = isLevelCompleted ? greenButtonSprite : grayButtonSprite;
            if (image is not null && sprite is not null) image.Sprite = sprite;
            var tween = normal.GetComponent<TweenController>();
            if (tween is not null)
            {
                if (isLevelCompleted) tween.StartTween();
                else tween.StopTween(true);
            }
        }

        // The rewarded button should be active exactly when the level is not completed; equal
        // values therefore mean it is in the wrong state and must be switched.
        if (Live(rewardedLevelUpButton) is { } rewarded && rewarded.SceneObject.ActiveSelf == isLevelCompleted)
        {
            rewarded.SceneObject.SetActive(!isLevelCompleted);
            if (!isLevelCompleted) rewarded.UpdateButtonState();
        }
    }

    /// <summary>
    /// A requirement of int.MaxValue stands for a planet without advertisement counts and is shown
    /// as a dash: 2 of 3 gives "2/3", no counts gives "2/-".
    /// </summary>
    public void UpdateRewardedCountText(int current, int required)
    {
        var culture = CultureInfo.InvariantCulture;
        Live(rewardedLevelUpButton)?.SetButtonText(0, string.Format(culture, RewardedCountFormat, current, required == int.MaxValue ? "-" : required.ToString(culture)));
    }

    private void OnNormalLevelUpClicked() => EventManager.Get<CivilizationLevelUpButtonClicked>().Execute(_planetId, false);

    private void OnRewardedLevelUpClicked(bool isActive)
    {
        if (!isActive)
        {
            ShowWarning(PowerUpOfferPanel.NoNetworkWarning);
            return;
        }

        // Disabled before the request so that a second press cannot start another one meanwhile;
        // the not-ready and failed callbacks enable it again.
        rewardedLevelUpButton?.SetInteractable(false);
        _rewarded?.Request();
    }

    private void OnRewardedNotReady()
    {
        if (IsGone(this)) return;
        ShowWarning(PowerUpOfferPanel.NotReadyWarning);
        rewardedLevelUpButton?.SetInteractable(true);
    }

    private void OnRewardedFailed()
    {
        if (IsGone(this)) return;
        rewardedLevelUpButton?.SetInteractable(true);
        RefreshRewardedButton();
    }

    /// <summary>One more advertisement watched for this level; enough of them raise it.</summary>
    private void OnRewardedWatched()
    {
        // The records are updated even if the card was destroyed during the advertisement, so the
        // view still counts; only the display calls check whether the card is gone.
        var records = PlanetSaveManager.Instance;
        if (records is null || IsGone(records)) return;
        // Read before the level can rise, because the requirement depends on the current level.
        var required = PlanetCivilizationController.Instance?.GetRequiredRewardedCount(_planetId) ?? int.MaxValue;
        var count = records.IncreaseCivilizationRewardedAdCount(_planetId);
        if (!IsGone(this)) UpdateRewardedCountText(count, required);
        if (count >= required)
        {
            // Cleared before the event, so that the card refilled by the level-up reads a count of
            // zero. With 3 required, the third view takes the count from 2 to 3, resets it to 0
            // and raises the level.
            records.SetCivilizationRewardedAdCount(_planetId, 0);
            EventManager.Get<CivilizationLevelUpButtonClicked>().Execute(_planetId, true);
        }

        if (!IsGone(this)) RefreshRewardedButton();
    }

    /// <summary>A hasten button still waiting for an advertisement asks again once a second.</summary>
    private void RefreshWaitingRewardedButton()
    {
        if (Live(rewardedLevelUpButton) is not { IsLoading: true } rewarded || IsWaitingForRewarded) return;
        // Unscaled time keeps the retries going while game time is slowed or paused.
        _rewardedRefreshTimer += Time.UnscaledDeltaTime;
        if (_rewardedRefreshTimer < RewardedRefreshSeconds) return;
        _rewardedRefreshTimer = 0f;
        if (rewarded.SceneObject.ActiveInHierarchy) rewarded.UpdateButtonState();
    }

    private void RefreshRewardedButton()
    {
        if (Live(rewardedLevelUpButton) is { } rewarded && rewarded.SceneObject.ActiveInHierarchy) rewarded.UpdateButtonState();
    }

    private void ShowWarning(string message)
    {
        var warning = Live(warningText);
        // A warning already on screen is left to finish, and the new message is dropped.
        if (warning is null || warning.IsShowing) return;
        warning.SetWarningText(message);
        warning.ShowWarningText(-1f);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && !IsGone(text) && text.Value != value) text.Value = value;
    }

    /// <summary>
    /// Turns a destroyed component into null, so callers can cover both the unassigned and the
    /// destroyed case with one pattern match or null-conditional call.
    /// </summary>
    private static T? Live<T>(T? component) where T : Component => component is null || IsGone(component) ? null : component;
}
