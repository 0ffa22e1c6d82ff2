/*
 * Checks which trigger events reach which listeners as colliders meet, part, switch off or change
 * body. Listeners write to a shared log in which the left name is the object that hears, the sign
 * is + for enter, ~ for stay and - for exit, and the right name is the other collider's object.
 * StepEvents advances the scene and returns the events of that step as one string, so the expected
 * strings also fix the order. Registration order decides which pair and which side comes first, so
 * the order in which a test creates its objects matters.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Collision;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private SphereCollider Zone(string name, Vector3 position)
    {
        var zone = _scene.Sphere(name, position, 2f, trigger: true);
        _scene.Listen(zone.SceneObject);
        return zone;
    }

    /// <summary>A moving player: body, upright cylinder and a listener, optionally under a parent.</summary>
    private KinematicBody Player(Vector3 position, SceneObject? parent = null)
    {
        var obj = _scene.Object("player", position, parent);
        var body = obj.AddComponent<KinematicBody>();
        var c = obj.AddComponent<CylinderCollider>();
        c.Radius = 0.5f;
        c.Height = 2f;
        _scene.Listen(obj);
        return body;
    }

    [Fact]
    public void Enter_once_then_stay_every_step_then_exit_on_leaving()
    {
        Zone("zone", Vector3.Zero);
        var player = Player(new(10, 0, 0));
        Assert.Equal("", _scene.StepEvents());

        // The cylinder now spans x from 0.5 to 1.5, inside the zone's radius of 2; the move shows
        // in the next step.
        player.MovePosition(new(1, 0, 0));
        Assert.Equal("zone+player player+zone", _scene.StepEvents());
        Assert.Equal("zone~player player~zone", _scene.StepEvents());
        // Two listeners were told, but it is one pair.
        Assert.Equal(1, _scene.Physics.TriggerPairCount);

        // Stay is per fixed step, not per frame.
        _scene.Events.Clear();
        // The first tick is too short to produce a fixed step; with the second, 0.04 seconds have
        // built up and two rounds of stay are expected.
        _scene.World.Tick(0.01f);
        Assert.Empty(_scene.Events);
        _scene.World.Tick(0.03f);
        Assert.Equal("zone~player player~zone zone~player player~zone", string.Join(" ", _scene.Events));

        player.MovePosition(new(10, 0, 0));
        Assert.Equal("zone-player player-zone", _scene.StepEvents());
        Assert.Equal("", _scene.StepEvents());
        Assert.Equal(0, _scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void Exits_come_before_enters_and_stays_and_pairs_go_in_registration_order()
    {
        Zone("a", Vector3.Zero);
        Zone("b", new(3, 0, 0));
        // The player spans 1 to 2 on x, touching both a, which ends at 2, and b, which starts at
        // 1.
        var player = Player(new(1.5f, 0, 0));
        Assert.Equal("a+player player+a b+player player+b", _scene.StepEvents());

        // Now it spans 4 to 5: clear of a, still inside b, which reaches 5.
        player.MovePosition(new(4.5f, 0, 0));
        Assert.Equal("a-player player-a b~player player~b", _scene.StepEvents());
    }

    [Fact]
    public void A_body_on_a_parent_hears_its_child_colliders_triggers()
    {
        Zone("zone", Vector3.Zero);
        var rig = _scene.Object("rig", new(10, 0, 0));
        rig.AddComponent<KinematicBody>();
        _scene.Listen(rig);
        var hand = _scene.Object("hand", new(0, 0, 1), rig).AddComponent<SphereCollider>();
        _scene.Listen(hand.SceneObject);
        // The hand has no body of its own, so it belongs to the one on its parent.
        Assert.Same(rig.GetComponent<KinematicBody>(), hand.AttachedBody);

        // The hand sits 1 unit ahead of the rig, so its centre lands at z = 1.5, inside the zone.
        rig.Transform.Position = new(0, 0, 0.5f);
        // The zone hears once, naming the collider's object, while both the hand and the object
        // carrying its body hear the zone.
        Assert.Equal("zone+hand hand+zone rig+zone", _scene.StepEvents());
        rig.Transform.Position = new(10, 0, 0);
        Assert.Equal("zone-hand hand-zone rig-zone", _scene.StepEvents());
    }

    /// <summary>
    /// On is null where Off destroys something, since that cannot be undone.
    /// </summary>
    private sealed record SwitchCase(string Name, Action<Ctx> Off, Action<Ctx>? On);

    private sealed record Ctx(SphereCollider Zone, KinematicBody Player, SceneObject Rig)
    {
        /// <summary>
        /// Looked up on each use, so it must find the collider while it is disabled for On to
        /// enable it again.
        /// </summary>
        public Collider PlayerCollider => Player.GetComponent<Collider>()!;
    }

    private static readonly SwitchCase[] SwitchCases =
    [
        new("player collider disabled", c => c.PlayerCollider.Enabled = false, c => c.PlayerCollider.Enabled = true),
        new("player object deactivated", c => c.Player.SceneObject.SetActive(false), c => c.Player.SceneObject.SetActive(true)),
        new("player's parent deactivated", c => c.Rig.SetActive(false), c => c.Rig.SetActive(true)),
        new("zone trigger disabled", c => c.Zone.Enabled = false, c => c.Zone.Enabled = true),
        new("zone object deactivated", c => c.Zone.SceneObject.SetActive(false), c => c.Zone.SceneObject.SetActive(true)),
        new("player destroyed", c => Component.Destroy(c.Player.SceneObject), null),
        new("player collider destroyed", c => Component.Destroy(c.PlayerCollider), null),
        new("zone destroyed", c => Component.Destroy(c.Zone.SceneObject), null),
    ];

    public static TheoryData<string> SwitchCaseNames => new(SwitchCases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(SwitchCaseNames))]
    public void Switching_off_reports_no_exit_and_switching_on_reports_a_fresh_enter(string name)
    {
        var sw = Array.Find(SwitchCases, x => x.Name == name)!;
        var rig = _scene.Object("rig", Vector3.Zero);
        // Arguments are evaluated left to right, so the zone is registered before the player and
        // leads each pair. The rig stands at the origin, so the player's position is the same
        // under it, and the zone stays outside the rig so that deactivating the rig affects the
        // player alone.
        var ctx = new Ctx(Zone("zone", Vector3.Zero), Player(new(1, 0, 0), rig), rig);
        Assert.Equal("zone+player player+zone", _scene.StepEvents());

        sw.Off(ctx);
        Assert.Equal("", _scene.StepEvents());
        // The pair is really dropped, not just kept quiet, which is why switching on gives an
        // enter rather than a stay.
        Assert.Equal(0, _scene.Physics.TriggerPairCount);
        if (sw.On is null) return;

        sw.On(ctx);
        Assert.Equal("zone+player player+zone", _scene.StepEvents());
        Assert.Equal("zone~player player~zone", _scene.StepEvents());

        // Off and on again between two steps is still a new contact, not a stay.
        sw.Off(ctx);
        sw.On(ctx);
        Assert.Equal("zone+player player+zone", _scene.StepEvents());
    }

    [Fact]
    public void Static_pairs_stay_silent_until_one_side_gets_a_body()
    {
        // The spheres overlap throughout, at 0.5 apart with radii of 1; only the presence of a
        // body changes between steps.
        var a = _scene.Sphere("a", Vector3.Zero, 1f, trigger: true);
        var b = _scene.Sphere("b", new(0.5f, 0, 0), 1f, trigger: true);
        _scene.Listen(a.SceneObject);
        _scene.Listen(b.SceneObject);
        Assert.Equal("", _scene.StepEvents());

        var body = b.SceneObject.AddComponent<KinematicBody>();
        Assert.Equal("a+b b+a", _scene.StepEvents());

        // Losing the body ends the pair while both colliders stay on: that is a real exit.
        Component.Destroy(body);
        Assert.Equal("a-b b-a", _scene.StepEvents());
        Assert.Equal("", _scene.StepEvents());

        // Picked up by something with a body: moving under a new parent gives it that body.
        var carrier = _scene.Object("carrier", new(0.5f, 0, 0));
        carrier.AddComponent<KinematicBody>();
        _scene.Listen(carrier);
        // The carrier has a body but no collider, so being at the same place starts nothing.
        Assert.Equal("", _scene.StepEvents());
        b.Transform.SetParent(carrier.Transform);
        // The carrier hears as the owner of b's new body, after the two colliders' own objects.
        Assert.Equal("a+b b+a carrier+a", _scene.StepEvents());
    }

    [Fact]
    public void Solid_pairs_and_colliders_of_one_body_do_not_trigger()
    {
        var first = _scene.Sphere("first", Vector3.Zero, 1f);
        first.SceneObject.AddComponent<KinematicBody>();
        _scene.Listen(first.SceneObject);
        var second = _scene.Sphere("second", new(0.5f, 0, 0), 1f);
        second.SceneObject.AddComponent<KinematicBody>();
        _scene.Listen(second.SceneObject);
        // A pick-up radius on the first body overlaps its own collider.
        var reach = _scene.Object("reach", Vector3.Zero, first.SceneObject).AddComponent<SphereCollider>();
        // Large enough to cover both spheres; since it shares a body with first, only its overlap
        // with second may count.
        reach.Radius = 3f;
        reach.IsTrigger = true;
        _scene.Listen(reach.SceneObject);

        // The two solid spheres overlap as well but add no event. First is told about second only
        // because it holds the body of reach.
        Assert.Equal("second+reach reach+second first+second", _scene.StepEvents());
    }

    [Fact]
    public void A_disabled_listener_hears_nothing_while_the_pair_goes_on()
    {
        var zone = Zone("zone", Vector3.Zero);
        Player(new(1, 0, 0));
        var log = zone.GetComponent<TriggerLog>()!;
        log.Enabled = false;
        Assert.Equal("player+zone", _scene.StepEvents());

        log.Enabled = true;
        // The zone gets a stay, not an enter, because the pair was kept while its listener was
        // off.
        Assert.Equal("zone~player player~zone", _scene.StepEvents());
    }
}
