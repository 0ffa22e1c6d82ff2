/*
 * Exercises the areas a player pays off by standing on them: the rising payment per tick, the
 * limits set by price and ledger, saving across restarts, the unlocking sequence and the layout of
 * signs. OpenArea builds a planet with one area guarding a RecordingUnlockable, which notes each
 * Unlock call and its flag. RecordPayments then listens to the area, and the tests move the player
 * and count frames. Restart replaces the world but keeps its store, after which the area must be
 * opened again.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.BuildingTests;

public sealed class UnlockAreaTests : IDisposable
{
    // A tick every 4 frames of 1/32 s: the paying time at the k-th tick is exactly k/8 s.
    private const float Frequency = 0.125f;
    private static readonly Vector3 AreaPosition = new(3f, 0f, 0f);

    /// <summary>
    /// Not readonly, because Restart swaps in a new world. Dispose therefore releases whichever
    /// world is current.
    /// </summary>
    private BuildingsWorld _w = new();

    public void Dispose() => _w.Dispose();

    private (UnlockArea Area, RecordingUnlockable Guarded) OpenArea(params AreaRequirement[] requirements)
    {
        var planet = new BuildingsWorld.PlanetBuilder();
        var built = planet.AddArea("Area", AreaPosition, Frequency, requirements);
        planet.Open(_w.World);
        // The planet's records are read and handed over.
        _w.Tick(4);
        return built;
    }

    /// <summary>
    /// Only payments made after this call are listed, so it must come before the player steps onto
    /// the area. The list belongs to this one area, and after a restart a new one has to be made.
    /// </summary>
    private List<int> RecordPayments(UnlockArea area)
    {
        var paid = new List<int>();
        area.ResourceGathered += (amount, _) => paid.Add(amount);
        return paid;
    }

    private static string SignText(UnlockArea area, int index) => area.resourcePoints[index].remainingAmountText!.Text;

    /// <summary>
    /// The store is taken from the old world before the field is overwritten, and the old world is
    /// disposed of before the new one starts. Areas and lists obtained earlier belong to the old
    /// world and tell nothing about the new one.
    /// </summary>
    private void Restart()
    {
        var store = _w.Store;
        _w.Dispose();
        _w = new BuildingsWorld(store);
    }

    /// <summary>
    /// Price, amount held and expected payments. For a price of 20, four ticks of 1 and four of 2
    /// make 12, two of 3 make 18, and the eleventh tick takes the last 2. With 5 held, the fifth
    /// tick would be worth 2 but finds only 1 left.
    /// </summary>
    public static TheoryData<int, int, int[]> Payments => new()
    {
        // 1 a tick for the first half second, then 2, then 3; the last payment takes only what is owed.
        { 7, 100, new[] { 1, 1, 1, 1, 2, 1 } },
        { 20, 100, new[] { 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 2 } },
        // Never more than the ledger holds.
        { 10, 5, new[] { 1, 1, 1, 1, 1 } },
        { 10, 3, new[] { 1, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void Ticks_grow_the_longer_the_player_stays_and_never_exceed_the_price_or_the_ledger(int price, int held, int[] expected)
    {
        var (area, _) = OpenArea(new AreaRequirement(ResourceType.Iron, price));
        var paid = RecordPayments(area);
        _w.Give(ResourceType.Iron, held);

        _w.MovePlayer(AreaPosition);
        // Four seconds hold 32 ticks, far more than any row needs, so an exact match of the list
        // also proves that payments stop once the price is met or the ledger is empty.
        _w.Run(4f);

        Assert.Equal(expected, paid);
        var total = Math.Min(price, held);
        // Ledger and bag must fall by the same total, since iron is kept in both.
        Assert.Equal(held - total, BuildingsWorld.Ledger.GetResourceAmount(ResourceType.Iron));
        Assert.Equal(held - total, _w.Bag.GetResourceAmount(ResourceType.Iron));
        Assert.Equal(price - total, area.AreaRequirements[0].price);
        Assert.Equal(total == price, area.AreaRequirements[0].isCompleted);
        if (total < price) Assert.Equal((price - total).ToString(), SignText(area, 0));
    }

    [Fact]
    public void Two_requirements_are_paid_on_the_same_tick_and_money_stays_out_of_the_bag()
    {
        var (area, _) = OpenArea(new AreaRequirement(ResourceType.Money, 4), new AreaRequirement(ResourceType.Iron, 4));
        _w.Give(ResourceType.Money, 10);
        _w.Give(ResourceType.Iron, 10);
        var debits = new List<(int Frame, ResourceType Type, int Amount)>();
        BuildingsWorld.Ledger.ResourceAmountDecreased += (type, amount) => debits.Add((Time.FrameCount, type, amount));

        _w.MovePlayer(AreaPosition);
        _w.Run(2f);

        // Each requirement of 4 is paid in four ticks of 1, giving eight debits. They come in
        // pairs, with money first as in the order of the requirements, and both halves of a pair
        // share a frame.
        Assert.Equal(8, debits.Count);
        for (var i = 0; i < debits.Count; i += 2)
        {
            Assert.Equal((ResourceType.Money, ResourceType.Iron), (debits[i].Type, debits[i + 1].Type));
            Assert.Equal(debits[i].Frame, debits[i + 1].Frame);
            Assert.Equal(1, debits[i].Amount);
        }

        Assert.Equal(6, BuildingsWorld.Ledger.GetResourceAmount(ResourceType.Money));
        Assert.Equal(6, _w.Bag.GetResourceAmount(ResourceType.Iron));
        // The bag's total equals its iron alone, so the 6 money left in the ledger take up no room
        // in it.
        Assert.Equal(6, _w.Bag.CurrentAmount);
        Assert.True(area.IsUnlocked);

        // Every paid unit flew in as a pooled item and went back to its pool.
        var pools = Torvin.PoolManager.PoolManager.Instance!;
        Assert.Equal(8, pools.GetObjectPool(Torvin.PoolManager.Pools.Types.Money)!.PassiveCount);
        Assert.Equal(8, pools.GetObjectPool(Torvin.PoolManager.Pools.Types.Iron)!.PassiveCount);
        Assert.Equal(0, _w.World.Capture.ErrorCount);
    }

    [Fact]
    public void With_nothing_to_pay_no_tick_happens_and_the_ramp_resumes_where_it_paused()
    {
        var (area, _) = OpenArea(new AreaRequirement(ResourceType.Iron, 20));
        var paid = RecordPayments(area);
        _w.Give(ResourceType.Iron, 5);
        _w.MovePlayer(AreaPosition);
        // The five iron are gone after five ticks, at 5/8 s. The rest of the three seconds passes
        // with the player standing there and nothing to pay.
        _w.Run(3f);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, paid);

        _w.Give(ResourceType.Iron, 10);
        // Four frames are exactly one tick. A payment of 1 would mean the ramp had restarted, and
        // 3 that it had kept running through the pause.
        _w.Run(4 * BuildingsWorld.Frame);

        // The paying time stood at 5/8 s during the pause: the next tick is at 6/8 s, worth 2.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 2 }, paid);
    }

    [Fact]
    public void Leaving_resets_the_ramp_and_a_half_paid_area_keeps_its_remainder_across_a_restart()
    {
        var (area, _) = OpenArea(new AreaRequirement(ResourceType.Iron, 30));
        var paid = RecordPayments(area);
        _w.Give(ResourceType.Iron, 20);
        for (var visit = 0; visit < 2; visit++)
        {
            _w.MovePlayer(AreaPosition);
            // Twenty frames are five ticks, so each visit pays 1 + 1 + 1 + 1 + 2 = 6. Without a
            // reset, the second visit would open with a 2.
            _w.Run(20 * BuildingsWorld.Frame);
            _w.MovePlayer(BuildingsWorld.Away);
            _w.Run(0.5f);
        }

        Assert.Equal(new[] { 1, 1, 1, 1, 2, 1, 1, 1, 1, 2 }, paid);
        Assert.Equal("18", SignText(area, 0));

        Restart();
        (area, var guarded) = OpenArea(new AreaRequirement(ResourceType.Iron, 30));
        Assert.Equal(18, area.AreaRequirements[0].price);
        Assert.Equal("18", SignText(area, 0));
        Assert.False(area.IsUnlocked);
        Assert.Equal(8, BuildingsWorld.Ledger.GetResourceAmount(ResourceType.Iron));

        paid = RecordPayments(area);
        _w.Give(ResourceType.Iron, 20);
        _w.MovePlayer(AreaPosition);
        _w.Run(4f);
        Assert.Equal(new[] { 1, 1, 1, 1 }, paid.Take(4));
        Assert.Equal(18, paid.Sum());
        // The 8 kept and 20 new iron make 28, and paying the remaining 18 leaves 10.
        Assert.Equal(10, BuildingsWorld.Ledger.GetResourceAmount(ResourceType.Iron));
        // One call with true is an animated unlock, as is due when the area is paid off in play.
        Assert.Equal(new[] { true }, guarded.Calls);
    }

    [Fact]
    public void The_last_payment_hides_the_signs_shrinks_the_mark_and_unlocks_only_after_the_delay()
    {
        var (area, guarded) = OpenArea(new AreaRequirement(ResourceType.Iron, 2));
        var ground = area.SceneObject.FindChild("GroundMark")!.Transform;
        Assert.Equal(BuildingsContent.BackgroundStart + BuildingsContent.BackgroundIncrease, ground.LocalScale);
        _w.Give(ResourceType.Iron, 5);
        _w.MovePlayer(AreaPosition);
        // Eight frames are two ticks of 1, which settle the price of 2. The area counts as
        // unlocked at once, although the guarded object is not switched on until later.
        _w.Run(8 * BuildingsWorld.Frame);
        Assert.True(area.IsUnlocked);
        Assert.False(area.resourcePoints[0].SceneObject.ActiveSelf);

        // These two runs bracket the delay: after 0.4 s the mark has shrunk but nothing is
        // unlocked, and by 0.6 s the guarded object is on and the area has switched itself off.
        _w.Run(0.4f);
        Assert.Equal(BuildingsContent.BackgroundStart, ground.LocalScale);
        Assert.False(guarded.SceneObject.ActiveSelf);
        Assert.Empty(guarded.Calls);

        _w.Run(0.2f);
        Assert.True(guarded.SceneObject.ActiveSelf);
        Assert.Equal(new[] { true }, guarded.Calls);
        Assert.False(area.SceneObject.ActiveSelf);
        Assert.Equal(3, BuildingsWorld.Ledger.GetResourceAmount(ResourceType.Iron));
    }

    [Fact]
    public void An_area_found_unlocked_at_start_unlocks_without_animation_at_once()
    {
        OpenArea(new AreaRequirement(ResourceType.Money, 2));
        _w.Give(ResourceType.Money, 2);
        _w.MovePlayer(AreaPosition);
        _w.Run(2f);

        Restart();
        var (area, guarded) = OpenArea(new AreaRequirement(ResourceType.Money, 2));
        // The flag is false because the unlocked state was read from the store instead of being
        // earned in this world. It is the only call, so the paid-off area does not play its
        // sequence again.
        Assert.Equal(new[] { false }, guarded.Calls);
        Assert.True(guarded.SceneObject.ActiveSelf);
        Assert.False(area.SceneObject.ActiveSelf);
        Assert.True(area.IsUnlocked);
    }

    /// <summary>
    /// Neighbouring signs stand 1.4 apart and the row is centred on zero: three signs span 2.8,
    /// from -1.4 to 1.4, and two span 1.4, from -0.7 to 0.7.
    /// </summary>
    public static TheoryData<int, float[]> Layouts => new()
    {
        { 1, new[] { 0f } },
        { 2, new[] { -0.7f, 0.7f } },
        { 3, new[] { -1.4f, 0f, 1.4f } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Signs_of_open_requirements_stand_side_by_side_around_the_centre(int open, float[] expected)
    {
        var requirements = new AreaRequirement[open];
        // A different resource and price for each requirement lets the sign texts prove that sign
        // i shows requirement i.
        for (var i = 0; i < open; i++) requirements[i] = new AreaRequirement((ResourceType)i, 5 + i);
        var (area, _) = OpenArea(requirements);
        _w.Run(0.25f);

        for (var i = 0; i < BuildingsContent.SignCount; i++)
        {
            var sign = area.resourcePoints[i];
            Assert.Equal(i < open, sign.SceneObject.ActiveSelf);
            if (i >= open) continue;
            Assert.Equal(expected[i], sign.Transform.LocalPosition.Z, 4);
            Assert.Equal((5 + i).ToString(), sign.remainingAmountText!.Text);
        }

        var box = area.GetComponent<BoxCollider>()!;
        // The collider grows by one fixed step for each open requirement, starting from its base
        // size.
        Assert.Equal(BuildingsContent.ColliderStart + BuildingsContent.ColliderIncrease * open, box.Size);
    }

    [Fact]
    public void Groups_of_areas_switch_by_their_id_bits_and_lookups_match_exactly()
    {
        var controller = new SceneObject("Controller").AddComponent<UnlockAreasController>();
        // The fourth id combines two bits, so it shows the difference between switching, which
        // goes by bits, and lookup, which needs the whole id to be equal.
        var ids = new[]
        {
            UnlockAreaId.ResourceSellBuildingUnlockArea, UnlockAreaId.UpgradeBuildingUnlockArea,
            UnlockAreaId.CitizenHouseUnlockArea, UnlockAreaId.ResourceSellBuildingUnlockArea | UnlockAreaId.CitizenHouseUnlockArea,
        };
        var objects = new SceneObject[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            objects[i] = new SceneObject("Area" + i, controller.SceneObject);
            controller.unlockAreaEntries.Add(new UnlockAreaIdUnlockAreaEntry(ids[i], objects[i]));
        }

        _w.World.Add(controller.SceneObject);

        controller.ActivateUnlockAreas(UnlockAreaId.ResourceSellBuildingUnlockArea, false);
        Assert.Equal(new[] { false, true, true, false }, objects.Select(o => o.ActiveSelf));
        // None asks for no bits, so every entry matches and this call switches off the two areas
        // that were still on.
        controller.ActivateUnlockAreas(UnlockAreaId.None, false);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        controller.ActivateAllUnlockAreas(true);
        Assert.All(objects, o => Assert.True(o.ActiveSelf));

        // The combined id also holds the house bit, but only the entry whose id is exactly that
        // one is returned. A combination that no entry has gives null, even though both its bits
        // occur in the list.
        Assert.Same(objects[2], controller.GetUnlockAreaById(UnlockAreaId.CitizenHouseUnlockArea));
        Assert.Null(controller.GetUnlockAreaById(UnlockAreaId.UpgradeBuildingUnlockArea | UnlockAreaId.CitizenHouseUnlockArea));
    }
}
