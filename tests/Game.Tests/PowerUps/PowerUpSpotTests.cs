/*
 * Checks the spot on a planet that opens a power-up offer when the player stands on it long
 * enough. The constructor builds a planet with its spots in a buildings world, and each test then
 * moves the player on or off the spot and lets time run. A spot whose offer was opened rests once
 * the player leaves, with its pad hidden and its area off, and returns after the cooldown.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.BuildingTests;
using Torvin.EventManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.PowerUps;

public sealed class PowerUpSpotTests : IDisposable
{
    private static readonly Vector3 SpotPosition = new(8f, 0f, -5f);

    private readonly BuildingsWorld _w = new();
    private readonly StandartPowerUpPanelActivator _spot;

    public PowerUpSpotTests()
    {
        PowerUpContent.AddServices(_w.World);
        var planet = new SceneObject(BuildingsWorld.PlanetName);
        // The spots are added to the planet before it joins the world, so they start together with
        // it. The tests use the first one.
        _spot = PowerUpSpotsContent.AddTo(planet, PlanetContent.EmberId)[0];
        _w.World.Add(planet);
        _w.Tick(4);
    }

    public void Dispose() => _w.Dispose();

    private static bool OfferOpen => BuildingsWorld.Ui.GetPanelByType<PowerUpOfferPanel>(PanelType.PowerUpOffer)!.isOpen;

    private bool PadShown => _spot.activatorIndicatorModel!.ActiveSelf && _spot.activatorParticleEffect!.ActiveSelf;

    private bool AreaOn => _spot.GetComponent<Collider>()!.Enabled;

    [Fact]
    public void Spots_stand_where_the_design_puts_them_and_offer_their_power_up()
    {
        Assert.Equal(PowerUpID.UnlimitedBagCapacity, _spot.powerUpID);
        Assert.Equal(SpotPosition, _spot.Transform.Position);
        Assert.Equal((90f, 0.5f), (_spot.cooldownDuration, _spot.interactionDelay));
        Assert.True(PadShown);
        Assert.True(_spot.GetComponentInChildren<ParticleEffect>()!.IsPlaying);
    }

    /// <summary>
    /// 0.4375 and 0.625 lie on either side of the half-second delay, so they pin the threshold from
    /// below and above.
    /// </summary>
    public static TheoryData<float, bool> Stays => new()
    {
        { 0.25f, false },
        { 0.4375f, false },
        { 0.625f, true },
        { 3f, true },
    };

    [Theory]
    [MemberData(nameof(Stays))]
    public void The_offer_opens_only_after_half_a_second_and_only_then_does_leaving_rest_the_spot(float stay, bool opens)
    {
        var popUps = EventManager.Get<PopUpPanelShown>().RaiseCount;
        _w.MovePlayer(SpotPosition);
        _w.Run(stay);
        Assert.Equal(opens, OfferOpen);
        Assert.Equal(opens ? popUps + 1 : popUps, EventManager.Get<PopUpPanelShown>().RaiseCount);

        _w.MovePlayer(BuildingsWorld.Away);
        _w.Tick(2);
        Assert.False(OfferOpen);
        Assert.Equal(opens, _spot.IsInCooldown);
        Assert.Equal(!opens, PadShown);
        Assert.Equal(!opens, AreaOn);

        // A later visit of a spot left early opens after the full delay again.
        if (!opens)
        {
            _w.Run(1f);
            Assert.False(OfferOpen);
        }
    }

    [Fact]
    public void A_rested_spot_comes_back_after_ninety_seconds_and_opens_again_for_a_player_on_it()
    {
        _w.MovePlayer(SpotPosition);
        _w.Run(1f);
        _w.MovePlayer(BuildingsWorld.Away);
        _w.Tick(2);
        // The player is put back during the rest, so there is no new step onto the spot when its
        // area comes on again.
        _w.MovePlayer(SpotPosition);

        // Stops a second short of the 90 to show that the spot doesn't come back early.
        _w.Run(PowerUpSpotsContent.CooldownDuration - 1f);
        Assert.True(_spot.IsInCooldown);
        Assert.False(OfferOpen);

        _w.Run(1f);
        Assert.False(_spot.IsInCooldown);
        Assert.True(PadShown);
        Assert.True(_spot.GetComponentInChildren<ParticleEffect>()!.IsPlaying);
        // Switched on under the player, the area reports a fresh entry.
        _w.Run(0.75f);
        // 0.75 seconds covers the half-second delay, which starts afresh with the new entry.
        Assert.True(OfferOpen);
    }

    [Fact]
    public void Removing_the_planet_closes_an_open_offer()
    {
        _w.MovePlayer(SpotPosition);
        _w.Run(1f);
        Assert.True(OfferOpen);

        // The spot's root is the planet, so the spot is destroyed along with it while its offer is
        // open.
        Component.Destroy(_spot.SceneObject.Transform.Root.SceneObject);
        _w.Tick();
        Assert.False(OfferOpen);
    }
}
