/*
 * Tests the tweens that drive a Transform: rotation, movement, scale, paths, jumps, punches and
 * shakes. Most tests start a tween on a transform from _w, advance the world with Run or with
 * single ticks, and compare the pose on the way and at the end. Values on the way are compared
 * with a tolerance, while end positions and scales are mostly compared exactly, since a tween has
 * to land on its target without rounding drift. RecordShake builds a world of its own so that two
 * seeds can be compared.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Tweening;

public sealed class TransformTweenTests : IDisposable
{
    private readonly TweenWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Heading in degrees from -180 to 180, with 0 along +Z and positive toward +X. Whole turns are
    /// lost, so 270 reads as -90 and 720 as 0.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathX.Rad2Deg;

    [Fact]
    public void Beyond_360_turns_the_whole_way_while_shortest_drops_whole_turns()
    {
        var beyond = _w.NewTransform("beyond");
        var shortest = _w.NewTransform("shortest");
        beyond.RotateTo(new Vector3(0f, 720f, 0f), 2f, RotateMode.Beyond360).SetEase(Ease.Linear);
        shortest.RotateTo(new Vector3(0f, 720f, 0f), 2f).SetEase(Ease.Linear);

        var turned = 0f;
        var previous = 0f;
        for (var frame = 1; frame <= 16; frame++)
        {
            _w.Run(0.125f, 0.125f);
            var yaw = Yaw(beyond);
            // Adding up the wrapped differences recovers the whole turns that Yaw loses. It works
            // because a frame turns 360 * 0.125 = 45 degrees, well below the 180 at which the
            // direction becomes ambiguous; 16 frames give 720.
            turned += MathX.DeltaAngle(previous, yaw);
            previous = yaw;
            // DeltaAngle compares modulo a full turn, so an expected 405 matches a measured 45.
            Assert.Equal(0f, MathX.DeltaAngle(360f * frame * 0.125f, yaw), 2);
            // 720 degrees is the same orientation as 0, so the shortest way is not to move at all.
            Assert.Equal(0f, Yaw(shortest), 3);
        }

        Assert.Equal(720f, turned, 1);
    }

    [Fact]
    public void Shortest_way_goes_round_the_near_side()
    {
        var t = _w.NewTransform();
        t.RotateTo(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        _w.Run(0.5f);
        // 270 is the same heading as -90, and from 0 that side is nearer, so half way is -45 and
        // not 135.
        Assert.Equal(-45f, Yaw(t), 2);
        _w.Run(0.5f);
        Assert.Equal(-90f, Yaw(t), 2);
    }

    [Fact]
    public void Local_rotation_and_local_position_are_relative_to_the_parent()
    {
        var parent = _w.NewTransform("parent");
        var child = new SceneObject("child");
        _w.World.Add(child, parent);
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.Rotation = MathX.YawRotation(90f);

        child.Transform.MoveLocalTo(new Vector3(0f, 0f, 2f), 1f);
        child.Transform.RotateLocalTo(new Vector3(0f, 90f, 0f), 1f);
        _w.Run(1f);

        Assert.Equal(new Vector3(0f, 0f, 2f), child.Transform.LocalPosition);
        // The parent's yaw of 90 turns its local +Z to world +X, so the child's (0, 0, 2) lies at
        // 10 + 2 on X.
        AssertNear(new Vector3(12f, 0f, 0f), child.Transform.Position, 1e-4f);
        // 90 from the parent plus 90 local makes 180, which Yaw may report with either sign, hence
        // the Abs.
        Assert.Equal(180f, MathF.Abs(Yaw(child.Transform)), 2);
    }

    [Fact]
    public void Single_axis_moves_leave_the_other_axes_to_other_tweens()
    {
        var t = _w.NewTransform();
        t.MoveXTo(4f, 1f).SetEase(Ease.Linear);
        t.MoveYTo(-2f, 0.5f).SetEase(Ease.Linear);
        t.MoveLocalZTo(8f, 1f).SetEase(Ease.Linear);
        _w.Run(0.5f);
        // The Y tween is only 0.5 s long and has already ended at -2, while X and Z are half way.
        // A move that wrote the whole vector would undo the others here.
        AssertNear(new Vector3(2f, -2f, 4f), t.Position, 1e-4f);
        _w.Run(0.5f);
        Assert.Equal(new Vector3(4f, -2f, 8f), t.Position);
    }

    [Fact]
    public void Scale_to_a_vector_or_a_uniform_size()
    {
        var a = _w.NewTransform("a");
        var b = _w.NewTransform("b");
        a.ScaleTo(new Vector3(2f, 3f, 4f), 1f);
        b.ScaleTo(0.5f, 1f);
        _w.Run(1f);
        Assert.Equal(new Vector3(2f, 3f, 4f), a.LocalScale);
        Assert.Equal(new Vector3(0.5f), b.LocalScale);
    }

    [Fact]
    public void A_path_starts_where_the_object_is_and_passes_through_every_waypoint()
    {
        var t = _w.NewTransform();
        var start = new Vector3(-1f, 0f, 0f);
        // This must come before MoveAlongPath and the first tick, as the path takes its first
        // point from where the object stands.
        t.Position = start;
        var waypoints = new[] { new Vector3(2f, 0f, 3f), new Vector3(5f, 2f, 0f), new Vector3(9f, 0f, 4f) };
        t.MoveAlongPath(waypoints, 3f).SetEase(Ease.Linear);

        // A power of two adds up without rounding, so 768 steps make exactly 3 s and the last tick
        // ends the tween.
        const float step = 1f / 256f;
        var trail = new List<Vector3>();
        for (var i = 0; i < 768; i++)
        {
            _w.World.Tick(step);
            trail.Add(t.Position);
        }

        // Each frame moves about length / 768 (< 0.03), so a waypoint lies within half of that of some frame.
        Assert.True(Vector3.Distance(trail[0], start) < 0.05f, $"first frame at {trail[0]}");
        // The last waypoint is left out because the path has to end on it exactly, which is
        // checked separately below.
        foreach (var w in waypoints.Take(2))
        {
            var nearest = trail.Min(p => Vector3.Distance(p, w));
            Assert.True(nearest < 0.02f, $"closest to {w} was {nearest}");
        }

        Assert.Equal(waypoints[^1], trail[^1]);

        // A curve, not a polyline: half way between the start and the first waypoint it bows off the chord.
        var chordMid = (start + waypoints[0]) / 2f;
        var offChord = trail.Min(p => Vector3.Distance(p, chordMid));
        Assert.True(offChord > 0.05f, $"path hugs the straight line ({offChord})");
    }

    [Fact]
    public void A_jump_hops_over_a_straight_line_and_lands_exactly()
    {
        var t = _w.NewTransform();
        var end = new Vector3(8f, 1f, -4f);
        t.JumpTo(end, 2f, 2, 2f);

        _w.Run(0.5f);
        // Two hops in 2 s take 1 s each, so 0.5 s is the top of the first: a quarter along the
        // line, at (2, 0.25, -1), plus the jump height of 2.
        AssertNear(new Vector3(2f, 0.25f + 2f, -1f), t.Position, 1e-4f);
        _w.Run(0.5f);
        // Between the hops the object touches the straight line, so only the line's own half-way
        // height of 0.5 is left.
        AssertNear(new Vector3(4f, 0.5f, -2f), t.Position, 1e-4f);
        _w.Run(0.5f);
        AssertNear(new Vector3(6f, 0.75f + 2f, -3f), t.Position, 1e-4f);
        _w.Run(0.5f);
        Assert.Equal(end, t.Position);
    }

    [Fact]
    public void Punches_swing_and_come_back_exactly_to_the_start()
    {
        var t = _w.NewTransform();
        var position = new Vector3(1.1f, 2.3f, -0.7f);
        var scale = new Vector3(0.9f, 1.3f, 1f);
        var rotation = MathX.FromEuler(10f, 33f, 0f);
        t.LocalPosition = position;
        t.LocalScale = scale;
        t.LocalRotation = rotation;
        // Read back so that the later comparisons use the rotation as the transform returns it,
        // not as it was passed in.
        rotation = t.LocalRotation;
        // With elasticity 0 the punch must not swing past the start to the other side; the check
        // on lowest below relies on that.
        t.PunchPosition(new Vector3(0f, 1f, 0f), 1f, vibrato: 6, elasticity: 0f);
        t.PunchScale(new Vector3(0.5f), 1f);
        t.PunchRotation(new Vector3(0f, 45f, 0f), 1f);

        float highest = 0f, lowest = 0f, scaleSwing = 0f, turn = 0f;
        // 64 ticks of 1/64 s add up to exactly 1 s, so the three punches end on the last tick and
        // the exact comparisons can follow.
        for (var i = 0; i < 64; i++)
        {
            _w.World.Tick(1f / 64f);
            highest = MathF.Max(highest, t.LocalPosition.Y - position.Y);
            lowest = MathF.Min(lowest, t.LocalPosition.Y - position.Y);
            scaleSwing = MathF.Max(scaleSwing, MathF.Abs(t.LocalScale.X - scale.X));
            turn = MathF.Max(turn, AngleBetween(t.LocalRotation, rotation));
        }

        Assert.InRange(highest, 0.8f, 1f);
        Assert.InRange(lowest, -1e-6f, 0f);
        Assert.True(scaleSwing > 0.3f, $"scale swung {scaleSwing}");
        Assert.True(turn > 30f, $"turned {turn}");
        Assert.Equal(position, t.LocalPosition);
        Assert.Equal(scale, t.LocalScale);
        Assert.True(AngleBetween(t.LocalRotation, rotation) < 1e-3f);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Shakes_die_away_and_end_exactly_on_the_start()
    {
        var t = _w.NewTransform();
        var position = new Vector3(0.3f, 1.7f, -2.1f);
        var scale = new Vector3(1.25f);
        t.LocalPosition = position;
        t.LocalScale = scale;
        var rotation = t.LocalRotation;
        t.ShakePosition(1f, 0.5f);
        // Only X has any strength, so Y and Z must not move at all, which is why scaleYZ is later
        // compared with exactly 0.
        t.ShakeScale(1f, new Vector3(0.2f, 0f, 0f));
        t.ShakeRotation(1f, 20f);

        float early = 0f, late = 0f, scaleYZ = 0f, turn = 0f;
        for (var i = 0; i < 64; i++)
        {
            _w.World.Tick(1f / 64f);
            var offset = Vector3.Distance(t.LocalPosition, position);
            // Compares the largest offset of the first quarter with that of the last six frames.
            // Peaks are used because a single frame of a shake may happen to lie close to the
            // start.
            if (i < 16) early = MathF.Max(early, offset);
            else if (i >= 58) late = MathF.Max(late, offset);
            scaleYZ = MathF.Max(scaleYZ, MathF.Abs(t.LocalScale.Y - scale.Y) + MathF.Abs(t.LocalScale.Z - scale.Z));
            turn = MathF.Max(turn, AngleBetween(t.LocalRotation, rotation));
        }

        Assert.True(early > 0.2f, $"early shake {early}");
        Assert.True(late < early * 0.25f, $"late shake {late} vs early {early}");
        Assert.Equal(0f, scaleYZ);
        Assert.True(turn > 5f, $"turned {turn}");
        Assert.Equal(position, t.LocalPosition);
        Assert.Equal(scale, t.LocalScale);
        Assert.True(AngleBetween(t.LocalRotation, rotation) < 1e-3f);
    }

    [Fact]
    public void A_shake_is_the_same_in_every_run_and_leaves_the_game_random_alone()
    {
        var first = RecordShake(seed: 1);
        var second = RecordShake(seed: 999);
        // The worlds have different seeds, so equal trails show that the shake does not depend on
        // the world's seed.
        Assert.Equal(first.Trail, second.Trail);
        // The next game value equals the first draw of a fresh generator with the same seed, so
        // the shake took nothing from it.
        Assert.Equal(new SeededRandom(1).Value, first.NextGameRandom);
        Assert.Equal(new SeededRandom(999).Value, second.NextGameRandom);
    }

    private static (List<Vector3> Trail, float NextGameRandom) RecordShake(int seed)
    {
        using var w = new TweenWorld(seed: seed);
        var t = w.NewTransform();
        t.ShakePosition(0.5f, 1f);
        var trail = new List<Vector3>();
        // Eight ticks of 1/16 s cover the shake's whole 0.5 s, its end included.
        for (var i = 0; i < 8; i++)
        {
            w.World.Tick(1f / 16f);
            trail.Add(t.LocalPosition);
        }

        // The game random is drawn only after the shake has played, so a draw made by the shake
        // would shift this value.
        return (trail, w.World.Random.Value);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the Abs. The Min matters
        // because rounding can lift the dot product just above 1, where Acos returns NaN. Two
        // rotations 90 degrees apart have a dot of about 0.7071, whose Acos is 45, doubled to 90.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }

    /// <summary>
    /// The tolerance applies to the straight distance between the points, not to each axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
