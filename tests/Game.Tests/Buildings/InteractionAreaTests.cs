using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.BuildingTests;

public sealed class InteractionAreaTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly Vector3 Away = new(0f, 0f, -20f);

    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly InteractionArea _area;
    private readonly List<string> _reports = new();

    public InteractionAreaTests()
    {
        var obj = new SceneObject("Area");
        // The box spans -1 to 1 in X and Z and 0 to 2 in height, so a walker at the origin is
        // inside it and one at Away, 20 units off, is not.
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f), Center = Vector3.UnitY });
        _area = obj.AddComponent<InteractionArea>();
        _area.InteractionAreaUserEnteredArea += user => _reports.Add("enter " + user.Name);
        _area.InteractionAreaUserExitedArea += user => _reports.Add("exit " + user.Name);
        _world.Add(obj);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A null kind gives a walker with body and collider but no user component. The position is set
    /// before the object joins the world, so joining cannot itself cause an entry.
    /// </summary>
    private SceneObject Walker(string name, InteractionAreaUserType? kind)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = Away;
        obj.AddComponent(new KinematicBody { IsKinematic = true, UseGravity = false });
        obj.AddComponent(new CylinderCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        if (kind is { } k) obj.AddComponent(new UserStandIn { interactionAreaUserType = k });
        _world.Add(obj);
        return obj;
    }

    private void WalkInAndOut(SceneObject walker)
    {
        var body = walker.GetComponentInParent<KinematicBody>()!;
        // Two ticks follow each move, leaving time for the body to arrive and for the contact to
        // be noticed before it moves again. The walker ends at Away, clear of the area for
        // whatever comes next.
        body.MovePosition(Vector3.Zero);
        _world.Tick(Frame);
        _world.Tick(Frame);
        body.MovePosition(Away);
        _world.Tick(Frame);
        _world.Tick(Frame);
    }

    /// <summary>
    /// A user is reported when its kind has no bit outside the accepted set. Player with Worker
    /// against Player alone leaves the Worker bit over and is refused, while either single kind
    /// passes a set holding both.
    /// </summary>
    public static TheoryData<InteractionAreaUserType, InteractionAreaUserType, bool> Kinds => new()
    {
        { InteractionAreaUserType.Player, InteractionAreaUserType.Player, true },
        { InteractionAreaUserType.Worker, InteractionAreaUserType.Player, false },
        { InteractionAreaUserType.Player | InteractionAreaUserType.Worker, InteractionAreaUserType.Player, true },
        { InteractionAreaUserType.Player | InteractionAreaUserType.Worker, InteractionAreaUserType.Worker, true },
        { InteractionAreaUserType.Player, InteractionAreaUserType.Player | InteractionAreaUserType.Worker, false },
        // A user of kind Nothing has no bit outside any set.
        { InteractionAreaUserType.Player, InteractionAreaUserType.Nothing, true },
        { InteractionAreaUserType.Nothing, InteractionAreaUserType.Nothing, true },
        { InteractionAreaUserType.Nothing, InteractionAreaUserType.Player, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Reports_entry_and_exit_only_for_users_whose_every_kind_bit_is_accepted(
        InteractionAreaUserType accepted, InteractionAreaUserType kind, bool reported)
    {
        _area.userTypesToInteract = accepted;
        WalkInAndOut(Walker("user", kind));

        Assert.Equal(reported ? new[] { "enter user", "exit user" } : Array.Empty<string>(), _reports);
    }

    [Fact]
    public void A_collider_without_a_user_of_its_own_is_ignored_even_when_its_parent_is_a_user()
    {
        var parent = Walker("parent", null);
        parent.AddComponent(new UserStandIn());
        // The parent's own collider is out of reach; only the child's touches the area.
        parent.GetComponent<CylinderCollider>()!.Enabled = false;
        // The child sits at its parent's origin and moves with it, so walking the parent carries
        // the sphere into the area, where it covers heights from -0.4 to 0.4 and overlaps the box
        // from 0 up.
        var child = new SceneObject("child", parent);
        child.AddComponent(new SphereCollider { Radius = 0.4f });
        WalkInAndOut(parent);

        // The second case has a collider of its own but no user on it or above it. Both walks
        // write to the same list, so the one check at the end covers them.
        var plain = Walker("plain", null);
        WalkInAndOut(plain);

        Assert.Empty(_reports);
    }

    [Fact]
    public void While_switched_off_nothing_is_reported_and_switching_on_over_a_user_reports_a_fresh_entry()
    {
        var user = Walker("user", InteractionAreaUserType.Player);
        _area.SetActive(false);
        WalkInAndOut(user);
        Assert.Empty(_reports);

        user.GetComponent<KinematicBody>()!.MovePosition(Vector3.Zero);
        // This tick lets the user arrive while the area is still off, so the entry reported later
        // can come only from switching on, not from the movement.
        _world.Tick(Frame);
        _area.SetActive(true);
        _world.Tick(Frame);
        Assert.Equal(new[] { "enter user" }, _reports);
        Assert.True(_area.SceneObject.ActiveSelf);
    }
}
