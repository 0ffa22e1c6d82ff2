/*
 * Keeps a card for each running power-up it can show, in _powerUpInfoHolders, whose order is the
 * order on screen. While enabled it follows PowerUpActivated and PowerUpExpired; while disabled it
 * hears neither, so OnEnable subscribes and then compares its cards with
 * PowerUpsController.ActivePowerUps. Removing a card moves the later ones up.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;

/// <summary>
/// The cards of the running power-ups on the game screen, one under the other. Whenever it becomes active it
/// catches up with the power-ups that started or ended while it was hidden (restored ones included).
/// </summary>
public class PowerUpsHolderPanel : Component
{
    public Transform? powerUpInfosHolder;
    public Template? powerUpInfoHolderTemplate;

    /// <summary>Distance from one card's top to the next one's.</summary>
    public float cardSpacing = 130f;

    private readonly List<PowerUpInfoHolder> _powerUpInfoHolders = new();
    private Action<PowerUp>? _onPowerUpActivated;
    private Action<PowerUp>? _onPowerUpExpired;

    public IReadOnlyList<PowerUpInfoHolder> PowerUpInfoHolders => _powerUpInfoHolders;

    protected override void Awake()
    {
        _onPowerUpActivated = OnPowerUpActivated;
        _onPowerUpExpired = OnPowerUpExpired;
    }

    protected override void OnEnable()
    {
        EventManager.Get<PowerUpActivated>().AddListener(_onPowerUpActivated!);
        EventManager.Get<PowerUpExpired>().AddListener(_onPowerUpExpired!);
        CatchUp();
    }

    protected override void OnDisable()
    {
        EventManager.Get<PowerUpActivated>().RemoveListener(_onPowerUpActivated!);
        EventManager.Get<PowerUpExpired>().RemoveListener(_onPowerUpExpired!);
    }

    private void OnPowerUpActivated(PowerUp powerUp)
    {
        // PowerUpsController also announces power-ups without a positive length, just before
        // destroying them; they get no card.
        if (IsGone(powerUp) || !(powerUp.ExpireDuration > 0f)) return;
        var card = CardOf(powerUp);
        if (card is not null)
        {
            // A power-up that already has a card refreshes it, so it does not appear twice.
            card.Initialize(powerUp, true);
            return;
        }

        if (powerUpInfoHolderTemplate is null || powerUpInfosHolder is null) return;
        var world = SceneObject.World ?? World.Current;
        var obj = world.Instantiate(powerUpInfoHolderTemplate, powerUpInfosHolder);
        card = obj.GetComponent<PowerUpInfoHolder>();
        if (card is null)
        {
            Log.Error("PowerUpsHolderPanel: the card template carries no PowerUpInfoHolder.");
            Destroy(obj);
            return;
        }

        _powerUpInfoHolders.Add(card);
        Place(card, _powerUpInfoHolders.Count - 1);
        card.Initialize(powerUp, true);
    }

    private void OnPowerUpExpired(PowerUp powerUp)
    {
        var card = CardOf(powerUp);
        if (card is null) return;
        _powerUpInfoHolders.Remove(card);
        Destroy(card.SceneObject);
        PlaceAll();
    }

    /// <summary>Drops the cards of power-ups that ended meanwhile and adds the missing ones.</summary>
    private void CatchUp()
    {
        var removed = false;
        // Runs backwards so that RemoveAt does not shift cards still to be checked.
        for (var i = _powerUpInfoHolders.Count - 1; i >= 0; i--)
        {
            var card = _powerUpInfoHolders[i];
            if (!IsGone(card) && !IsGone(card.HoldedPowerUp) && card.HoldedPowerUp!.RemainingDuration > 0f) continue;
            _powerUpInfoHolders.RemoveAt(i);
            if (!IsGone(card)) Destroy(card.SceneObject);
            removed = true;
        }

        if (removed) PlaceAll();
        var controller = PowerUpsController.Instance;
        if (controller is null) return;
        var running = controller.ActivePowerUps;
        for (var i = 0; i < running.Count; i++)
        {
            // Missing cards go through the same path as the event; those already shown are left
            // alone.
            if (!IsGone(running[i]) && CardOf(running[i]) is null) OnPowerUpActivated(running[i]);
        }
    }

    /// <summary>
    /// Matches the instance, not the id: a power-up granted again after it expired is a new
    /// instance and needs its own card.
    /// </summary>
    private PowerUpInfoHolder? CardOf(PowerUp powerUp)
    {
        for (var i = 0; i < _powerUpInfoHolders.Count; i++)
        {
            var card = _powerUpInfoHolders[i];
            if (!IsGone(card) && ReferenceEquals(card.HoldedPowerUp, powerUp)) return card;
        }

        return null;
    }

    private void PlaceAll()
    {
        for (var i = 0; i < _powerUpInfoHolders.Count; i++) Place(_powerUpInfoHolders[i], i);
    }

    private void Place(PowerUpInfoHolder card, int index)
    {
        var rect = card.GetComponent<UiRect>();
        // Negative y runs down from the top. With the spacing of 124 that BuildHolder sets, index
        // 2 lands at -248, and cards 110 high leave gaps of 14.
        if (rect is not null) rect.AnchoredPosition = new Vector2(0f, -index * cardSpacing);
    }
}
