using System.Numerics;
using System.Runtime.CompilerServices;

namespace Domeworks.Engine;

/// <summary>
/// The world's colliders, its queries and its triggers. Colliders take part while enabled on an active
/// object; they sit in a uniform x/z grid and are re-bucketed only when their transform version, size or
/// enabled state changed. Query results come in registration order: the order in which colliders were
/// first enabled in this world, kept for their whole life (switching off and on keeps the place).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly ColliderGrid _grid = new();

    // Registered colliders by slot (unordered, swap-removed), with the transform version each was bucketed at.
    private Collider[] _colliders = new Collider[64];
    private Transform[] _transforms = new Transform[64];
    private int[] _versions = new int[64];
    private int _count;

    private int _nextId;

    // Colliders with a body: the only ones the trigger step searches from (static-vs-static never reports).
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Collider> _bodyChangeScratch = new();

    // Transforms carrying registered colliders that changed since the last sync.
    private readonly List<Transform> _moved = new();
    private int _stamp;
    private int _triggerCount;
    private bool _dropped;
    private long[] _hits = new long[64];
    private RayHit[] _rayHits = new RayHit[16];

    // Trigger pairs of the last step and of this one; swapped after each diff.
    private HashSet<long> _previousKeys = new();
    private HashSet<long> _currentKeys = new();
    private List<Pair> _previous = new();
    private List<Pair> _current = new();
    private readonly List<TriggerEvent> _events = new();

    internal PhysicsWorld(World world) => _world = world;

    internal World World => _world;

    /// <summary>Acceleration of a body in flight, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Edge of a grid cell in world units. Changing it re-buckets every collider.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                _world.Log.Write(LogLevel.Warning, $"Physics: cell size {value} ignored, it must be positive.");
                return;
            }

            if (value == _grid.CellSize) return;
            _grid.Reset(value);
            for (var i = 0; i < _count; i++)
            {
                var c = _colliders[i];
                c.InGrid = c.InOverflow = false;
                c.GridSlot = -1;
                c.EnsureShape();
                _versions[i] = _transforms[i].Version;
                _grid.Insert(c);
            }
        }
    }

    /// <summary>Colliders taking part right now.</summary>
    public int ColliderCount => _count;

    /// <summary>Trigger pairs overlapping after the last fixed step (pairs of colliders switched off since drop out by the end of the frame).</summary>
    public int TriggerPairCount => _previous.Count;

    /// <summary>A body's collider whose surroundings did not change takes its last pairs again (tests compare with a full search).</summary>
    internal bool ReuseUnchangedPairs { get; set; } = true;

    /// <summary>Grid searches the trigger steps have made for bodies' colliders.</summary>
    internal long PairSearches { get; private set; }

    // ----- queries -----

    /// <summary>
    /// Colliders touching the sphere, in registration order. Fills <paramref name="results"/> from the start
    /// and never resizes it: when more colliders touch than fit, the first ones in order are returned and
    /// the count is the buffer's length.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results, bool includeTriggers = true)
    {
        if (results is null || results.Length == 0 || !(radius >= 0f) || !IsFinite(center)) return 0;
        Sync();
        var test = new SphereTest { Center = center, Radius = radius, Mask = layerMask, IncludeTriggers = includeTriggers };
        var extent = new Vector3(radius);
        var n = Gather(center - extent, center + extent, ref test);
        return CopyInOrder(n, results);
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> (equal distances: the earlier
    /// registered). The direction need not be normalised. A ray that starts inside a collider passes out
    /// through it without a hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool ignoreTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!NormaliseRay(origin, ref direction, maxDistance)) return false;
        Sync();
        if (CastRay(origin, direction, maxDistance, layerMask, ignoreTriggers, nearestOnly: true) == 0) return false;
        var h = _rayHits[0];
        hit = new RaycastHit(h.Collider, origin + direction * h.Distance, h.Normal, h.Distance);
        _rayHits[0] = default;
        return true;
    }

    /// <summary>Every collider along the ray, nearest first; as many as fit in <paramref name="results"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool ignoreTriggers, RaycastHit[] results)
    {
        if (results is null || results.Length == 0 || !NormaliseRay(origin, ref direction, maxDistance)) return 0;
        Sync();
        var n = CastRay(origin, direction, maxDistance, layerMask, ignoreTriggers, nearestOnly: false);
        _rayHits.AsSpan(0, n).Sort(ByDistance);
        var count = Math.Min(n, results.Length);
        for (var i = 0; i < count; i++)
        {
            var h = _rayHits[i];
            results[i] = new RaycastHit(h.Collider, origin + direction * h.Distance, h.Normal, h.Distance);
        }

        Array.Clear(_rayHits, 0, n);
        return count;
    }

    internal static bool NormaliseRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!IsFinite(origin) || !IsFinite(direction) || !(maxDistance >= 0f)) return false;
        var length = direction.Length();
        if (length < 1e-12f) return false;
        direction /= length;
        return true;
    }

    // ----- registration (called by the colliders and bodies) -----

    internal void Register(Collider c)
    {
        if (c.Owner == this) return;
        c.Owner?.Unregister(c);
        if (c.Id == 0) c.Id = ++_nextId;
        c.Owner = this;
        c.Registration++;
        c.ForgetCaches();
        c.EnsureShape();
        if (_count == _colliders.Length)
        {
            var size = _count * 2;
            Array.Resize(ref _colliders, size);
            Array.Resize(ref _transforms, size);
            Array.Resize(ref _versions, size);
        }

        c.Slot = _count;
        var t = c.Transform;
        t.PhysicsColliders++;
        t.PhysicsWatcher = this;
        _colliders[_count] = c;
        _transforms[_count] = c.Transform;
        _versions[_count] = c.Transform.Version;
        _count++;
        _grid.Insert(c);
        if (c.IsTrigger) _triggerCount++;
        RefreshBody(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Owner != this) return;
        _grid.Remove(c);
        if (c.BodyListIndex >= 0) RemoveBodyCollider(c);
        var slot = c.Slot;
        var last = _count - 1;
        if (slot != last)
        {
            var moved = _colliders[last];
            _colliders[slot] = moved;
            _transforms[slot] = _transforms[last];
            _versions[slot] = _versions[last];
            moved.Slot = slot;
        }

        _colliders[last] = null!;
        _transforms[last] = null!;
        var t = c.Transform;
        if (--t.PhysicsColliders == 0) t.PhysicsWatcher = null;
        _count = last;
        c.Slot = -1;
        c.Owner = null;
        if (c.IsTrigger) _triggerCount--;
        // Its pairs go without an exit; the next step drops them.
        _dropped = true;
    }

    internal void ShapeChanged(Collider c)
    {
        c.EnsureShape();
        _grid.Move(c);
    }

    internal void TriggerFlagChanged(Collider c, bool isTrigger)
    {
        _triggerCount += isTrigger ? 1 : -1;
        _grid.SetTrigger(c, isTrigger);
    }

    /// <summary>
    /// A body came to <paramref name="where"/> or left it: the colliders there and below may belong to another
    /// body now. Only they look again, and the searches of the colliders around them are forgotten, as for a
    /// collider that changed (a destroyed object has let its colliders go already).
    /// </summary>
    internal void BodiesChanged(SceneObject where)
    {
        where.GetComponentsInChildren(_bodyChangeScratch, includeInactive: true);
        try
        {
            foreach (var c in _bodyChangeScratch)
            {
                if (c.Owner != this) continue;
                c.ForgetBody();
                RefreshBody(c);
                _grid.Move(c);
            }
        }
        finally
        {
            _bodyChangeScratch.Clear();
        }
    }

    internal void TransformMoved(Transform t) => _moved.Add(t);

    /// <summary>Re-buckets colliders whose transform changed since they were last bucketed (none when nothing moved).</summary>
    private void Sync()
    {
        // Registration and size changes bucket at once, so only transform moves are left to find here.
        if (_moved.Count == 0) return;
        var versions = _versions;
        for (var m = 0; m < _moved.Count; m++)
        {
            var t = _moved[m];
            t.PhysicsQueued = false;
            var components = t.SceneObject.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not Collider c || c.Owner != this) continue;
                var version = t.Version;
                if (version == versions[c.Slot]) continue;
                versions[c.Slot] = version;
                c.EnsureShape();
                _grid.Move(c);
                // A version change may also be a new parent, and with it a new body.
                RefreshBody(c);
            }
        }

        _moved.Clear();
    }

    private void RefreshBody(Collider c)
    {
        var hasBody = c.AttachedBody is not null;
        if (hasBody && c.BodyListIndex < 0)
        {
            c.BodyListIndex = _bodyColliders.Count;
            _bodyColliders.Add(c);
            c.Pairs ??= new PairCache();
        }
        else if (!hasBody && c.BodyListIndex >= 0)
        {
            RemoveBodyCollider(c);
        }
    }

    private void RemoveBodyCollider(Collider c)
    {
        var index = c.BodyListIndex;
        var last = _bodyColliders.Count - 1;
        if (index != last)
        {
            var moved = _bodyColliders[last];
            _bodyColliders[index] = moved;
            moved.BodyListIndex = index;
        }

        _bodyColliders.RemoveAt(last);
        c.BodyListIndex = -1;
    }

    // ----- gathering -----

    private interface ICandidateTest
    {
        bool Accept(ref ColliderGrid.Entry e);
    }

    private struct SphereTest : ICandidateTest
    {
        public Vector3 Center;
        public float Radius;
        public int Mask;
        public bool IncludeTriggers;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool Accept(ref ColliderGrid.Entry e)
        {
            if (!IncludeTriggers && e.IsTrigger) return false;
            return ShapeMath.OverlapsSphere(e.Shape, Center, Radius) && InMask(Mask, e.Collider!);
        }
    }

    private struct PairTest : ICandidateTest
    {
        public Collider Self;
        public KinematicBody Body;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool Accept(ref ColliderGrid.Entry e)
        {
            var c = e.Collider!;
            if (ReferenceEquals(c, Self) || (!Self.IsTrigger && !e.IsTrigger)) return false;
            // Colliders of one body do not trigger each other.
            if (ReferenceEquals(c.AttachedBody, Body)) return false;
            return ShapeMath.Overlaps(Self.Shape, e.Shape);
        }
    }

    /// <summary>The layer lives on the object, a hop away, and may change any time: read it last, and not for Everything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InMask(int mask, Collider c) => mask == LayerMask.Everything || (mask & (1 << c.Layer)) != 0;

    /// <summary>Collects into _hits each registered collider whose bounds touch the box and that passes the test.</summary>
    private int Gather<T>(Vector3 min, Vector3 max, ref T test) where T : struct, ICandidateTest
    {
        var stamp = ++_stamp;
        var n = 0;
        var entries = _grid.Entries;
        var overflow = _grid.Overflow;
        for (var i = 0; i < overflow.Count; i++) Visit(entries, overflow[i], stamp, min, max, ref test, ref n);
        if (!_grid.TryClampedRange(min, max, out var x0, out var z0, out var x1, out var z1)) return n;
        var items = _grid.Items;
        var counts = _grid.Counts;
        var width = _grid.Width;
        for (var z = z0; z <= z1; z++)
        {
            var row = (z - _grid.OriginZ) * width - _grid.OriginX;
            for (var x = x0; x <= x1; x++)
            {
                var index = row + x;
                var count = counts[index];
                if (count == 0) continue;
                var list = items[index]!;
                for (var k = 0; k < count; k++) Visit(entries, list[k], stamp, min, max, ref test, ref n);
            }
        }

        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Visit<T>(ColliderGrid.Entry[] entries, int slot, int stamp, Vector3 min, Vector3 max, ref T test, ref int n)
        where T : struct, ICandidateTest
    {
        ref var e = ref entries[slot];
        if (e.Stamp == stamp) return;
        e.Stamp = stamp;
        if (!e.Touches(min, max) || !test.Accept(ref e)) return;
        if (n == _hits.Length) Array.Resize(ref _hits, n * 2);
        // Registration order in the high half, grid slot in the low: sorting plain longs is the cheap sort.
        _hits[n++] = ((long)e.Id << 32) | (uint)slot;
    }

    private int CopyInOrder(int n, Collider[] results)
    {
        if (n > 1) _hits.AsSpan(0, n).Sort();
        var count = Math.Min(n, results.Length);
        var entries = _grid.Entries;
        for (var i = 0; i < count; i++) results[i] = entries[(int)_hits[i]].Collider!;
        return count;
    }

    // Sorting takes cached delegates: an IComparer would be wrapped in a new delegate on every sort.

    // ----- rays -----

    private struct RayHit
    {
        public Collider Collider;
        public float Distance;
        public Vector3 Normal;
    }

    private static readonly Comparison<RayHit> ByDistance = static (a, b) =>
    {
        var d = a.Distance.CompareTo(b.Distance);
        return d != 0 ? d : a.Collider.Id.CompareTo(b.Collider.Id);
    };

    /// <summary>
    /// Walks the grid cells under the ray in order (2D DDA on x/z). For the nearest hit it stops once the
    /// best hit lies before the cell being left: anything later is listed in a later cell.
    /// </summary>
    private int CastRay(Vector3 o, Vector3 d, float maxDistance, int mask, bool ignoreTriggers, bool nearestOnly)
    {
        var stamp = ++_stamp;
        var n = 0;
        var best = maxDistance;
        var invDir = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var entries = _grid.Entries;
        var overflow = _grid.Overflow;
        for (var i = 0; i < overflow.Count; i++)
            TestRay(ref entries[overflow[i]], stamp, o, d, invDir, mask, ignoreTriggers, nearestOnly, ref best, ref n);

        if (_grid.Width == 0) return n;
        var cs = _grid.CellSize;
        var minX = _grid.OriginX * cs;
        var minZ = _grid.OriginZ * cs;
        var maxX = (_grid.OriginX + _grid.Width) * cs;
        var maxZ = (_grid.OriginZ + _grid.Depth) * cs;

        // Clip the segment to the grid's rectangle.
        var tEnter = 0f;
        var tLeave = maxDistance;
        if (!ClipSlab(o.X, d.X, minX, maxX, ref tEnter, ref tLeave) || !ClipSlab(o.Z, d.Z, minZ, maxZ, ref tEnter, ref tLeave)) return n;

        var inv = _grid.Inverse;
        var cx = (int)Math.Clamp(MathF.Floor((o.X + d.X * tEnter) * inv), _grid.OriginX, _grid.OriginX + _grid.Width - 1);
        var cz = (int)Math.Clamp(MathF.Floor((o.Z + d.Z * tEnter) * inv), _grid.OriginZ, _grid.OriginZ + _grid.Depth - 1);
        var stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        var stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        var tDeltaX = stepX != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? ((cx + 1) * cs - o.X) / d.X : stepX < 0 ? (cx * cs - o.X) / d.X : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? ((cz + 1) * cs - o.Z) / d.Z : stepZ < 0 ? (cz * cs - o.Z) / d.Z : float.PositiveInfinity;

        var items = _grid.Items;
        var counts = _grid.Counts;
        for (var guard = _grid.Width + _grid.Depth + 2; guard > 0; guard--)
        {
            var index = (cz - _grid.OriginZ) * _grid.Width + (cx - _grid.OriginX);
            var count = counts[index];
            if (count > 0)
            {
                var list = items[index]!;
                for (var k = 0; k < count; k++)
                    TestRay(ref entries[list[k]], stamp, o, d, invDir, mask, ignoreTriggers, nearestOnly, ref best, ref n);
            }

            var tExit = MathF.Min(tMaxX, tMaxZ);
            if (nearestOnly && n > 0 && best < tExit) break;
            if (tExit >= tLeave) break;
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (cx < _grid.OriginX || cz < _grid.OriginZ || cx >= _grid.OriginX + _grid.Width || cz >= _grid.OriginZ + _grid.Depth) break;
        }

        return n;
    }

    private static bool ClipSlab(float o, float d, float min, float max, ref float tEnter, ref float tLeave)
    {
        if (d == 0f) return o >= min && o <= max;
        var t1 = (min - o) / d;
        var t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) tEnter = t1;
        if (t2 < tLeave) tLeave = t2;
        return tEnter <= tLeave;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestRay(ref ColliderGrid.Entry e, int stamp, Vector3 o, Vector3 d, Vector3 invDir, int mask, bool ignoreTriggers, bool nearestOnly,
        ref float best, ref int n)
    {
        if (e.Stamp == stamp) return;
        e.Stamp = stamp;
        if (!ShapeMath.RayHitsAabb(new Vector3(e.MinX, e.MinY, e.MinZ), new Vector3(e.MaxX, e.MaxY, e.MaxZ), o, invDir, best)) return;
        if (ignoreTriggers && e.IsTrigger) return;
        if (!ShapeMath.Raycast(e.Shape, o, d, best, out var t, out var normal)) return;
        var c = e.Collider!;
        if (!InMask(mask, c)) return;
        if (nearestOnly)
        {
            if (n > 0 && (t > _rayHits[0].Distance || (t == _rayHits[0].Distance && c.Id > _rayHits[0].Collider.Id))) return;
            _rayHits[0] = new RayHit { Collider = c, Distance = t, Normal = normal };
            n = 1;
            best = t;
            return;
        }

        if (n == _rayHits.Length) Array.Resize(ref _rayHits, n * 2);
        _rayHits[n++] = new RayHit { Collider = c, Distance = t, Normal = normal };
    }

    // ----- triggers -----

    internal struct Pair
    {
        public long Key;
        public Collider A;
        public Collider B;
        public int RegistrationA;
        public int RegistrationB;

        public readonly bool Alive(PhysicsWorld world) =>
            A.Owner == world && A.Registration == RegistrationA && B.Owner == world && B.Registration == RegistrationB;
    }

    private static readonly Comparison<Pair> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    private enum TriggerPhase : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private struct TriggerEvent
    {
        public Pair Pair;
        public TriggerPhase Phase;
    }

    /// <summary>
    /// Finds the overlapping pairs (a trigger and any other collider, at least one of them on a body), diffs
    /// them against the last step and calls the hooks: exits first, then enters and stays, each in pair
    /// order (the lower registration first).
    /// </summary>
    internal void AfterFixedStep()
    {
        if (_triggerCount == 0 && _previous.Count == 0) return;
        Sync();
        FindPairs();

        _events.Clear();
        for (var i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (!p.Alive(this))
            {
                // Switched off since: dropped without an exit (and a later enter is a fresh one).
                _previousKeys.Remove(p.Key);
                continue;
            }

            if (!_currentKeys.Contains(p.Key)) _events.Add(new TriggerEvent { Pair = p, Phase = TriggerPhase.Exit });
        }

        for (var i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            _events.Add(new TriggerEvent { Pair = p, Phase = _previousKeys.Contains(p.Key) ? TriggerPhase.Stay : TriggerPhase.Enter });
        }

        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _current.Clear();
        _currentKeys.Clear();
        _dropped = false;

        try
        {
            for (var i = 0; i < _events.Count; i++) Dispatch(_events[i]);
        }
        finally
        {
            _events.Clear();
        }
    }

    /// <summary>Lets go of pairs whose colliders were switched off or destroyed this frame.</summary>
    internal void EndOfFrame()
    {
        if (!_dropped) return;
        _dropped = false;
        var kept = 0;
        for (var i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (p.Alive(this)) _previous[kept++] = p;
            else _previousKeys.Remove(p.Key);
        }

        _previous.RemoveRange(kept, _previous.Count - kept);
    }

    private void FindPairs()
    {
        if (_triggerCount == 0) return;
        var wakeAll = _grid.WakeAllStamp;
        for (var i = 0; i < _bodyColliders.Count; i++)
        {
            var self = _bodyColliders[i];
            var cache = self.Pairs!;
            // A change in a cell forgets the searches of the colliders listed there; an overflow body is listed
            // in none, so it searches every step.
            if (ReuseUnchangedPairs && cache.Stamp >= wakeAll && self.InGrid)
            {
                for (var k = 0; k < cache.Count; k++)
                {
                    ref readonly var pair = ref cache[k];
                    if (_currentKeys.Add(pair.Key)) _current.Add(pair);
                }

                continue;
            }

            var body = self.AttachedBody;
            if (body is null) continue;
            cache.Begin();
            PairSearches++;
            var test = new PairTest { Self = self, Body = body };
            var n = Gather(self.WorldBounds.Min, self.WorldBounds.Max, ref test);
            var entries = _grid.Entries;
            for (var k = 0; k < n; k++)
            {
                var other = entries[(int)_hits[k]].Collider!;
                var (a, b) = self.Id < other.Id ? (self, other) : (other, self);
                var key = ((long)a.Id << 32) | (uint)b.Id;
                var pair = new Pair { Key = key, A = a, B = b, RegistrationA = a.Registration, RegistrationB = b.Registration };
                cache.Add(pair);
                if (_currentKeys.Add(key)) _current.Add(pair);
            }

            cache.Finish(_grid.ChangeStamp);
        }

        if (_current.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_current).Sort(ByKey);
    }

    private void Dispatch(in TriggerEvent e)
    {
        var p = e.Pair;
        // Each side hears of the other's collider; a body on a parent hears too. A hook that switches
        // either collider off cancels the rest of the event.
        if (!p.Alive(this)) return;
        Deliver(p.A.SceneObject, p.B, e.Phase);
        if (!p.Alive(this)) return;
        var bodyA = p.A.AttachedBody?.SceneObject;
        if (bodyA is not null && bodyA != p.A.SceneObject) Deliver(bodyA, p.B, e.Phase);
        if (!p.Alive(this)) return;
        Deliver(p.B.SceneObject, p.A, e.Phase);
        if (!p.Alive(this)) return;
        var bodyB = p.B.AttachedBody?.SceneObject;
        if (bodyB is not null && bodyB != p.B.SceneObject) Deliver(bodyB, p.A, e.Phase);
    }

    private void Deliver(SceneObject target, Collider other, TriggerPhase phase)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & ComponentHooks.Trigger) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: c.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                _world.Report(ex, $"{c.GetType().Name}.OnTrigger{phase} on '{target.Name}'");
            }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
