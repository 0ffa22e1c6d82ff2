/*
 * Takes scene objects and components from activation to removal, and runs their hooks in each
 * phase of a frame. Activation wakes a component, registers it in the lists its hooks call for and
 * queues its Start; RunPendingStarts must come before the passes, which skip components not yet
 * started. Destroying runs the hooks and marks things at once, while EndOfFrame detaches them and
 * compacts the lists. Hooks can call back into this class at any point, so flags are set before a
 * hook runs and checked again after it. Exceptions from hooks are reported to the world and don't
 * stop the others.
 */
namespace Domeworks.Engine;

/// <summary>
/// Activation, the per-frame hook lists and end-of-frame destruction. Lists keep registration order, and
/// removal is deferred to the end of the frame so iteration never sees a shifting list.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Roots that DestroySceneRoots spares; an object loses its place here when it gets a parent or
    /// is removed.
    /// </summary>
    private readonly HashSet<SceneObject> _persistent = new();
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _focus = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyedObjects = new();
    private readonly List<Component> _destroyedComponents = new();
    /// <summary>
    /// Same members as _roots, for quick lookup; the two must change together.
    /// </summary>
    private readonly HashSet<SceneObject> _rootSet = new();
    private long _order;
    private bool _listsDirty;

    // The fixed pass under way: the index visited, the end it runs to and the last order it started with
    // (-1 when none runs); and whether components fell asleep in the fixed list since the last pass.
    private int _fixedIndex = -1;
    private int _fixedEnd;
    private long _fixedPassOrder;
    private bool _fixedSleepers;

    public Lifecycle(World world) => _world = world;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int LiveComponentCount { get; private set; }

    public bool IsRoot(SceneObject obj) => _rootSet.Contains(obj);

    public bool IsPersistent(SceneObject obj) => _persistent.Contains(obj);

    public void MarkPersistent(SceneObject root) => _persistent.Add(root);

    // ----- activation -----

    public void Activate(SceneObject obj)
    {
        // The parent's state isn't checked here: ParentChanged tests it first, and the recursion
        // below runs under an active object. A child with ActiveSelf false ends the descent,
        // leaving its whole branch inactive.
        if (obj.IsDestroyed || !obj.ActiveSelf || obj.ActiveInHierarchy) return;
        obj.SetActiveInHierarchy(true);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A hook of an earlier component may have deactivated the object; going on would
            // enable components that Deactivate has already passed.
            if (!obj.ActiveInHierarchy) return;
            ActivateComponent(components[i]);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!obj.ActiveInHierarchy) return;
            Activate(children[i].SceneObject);
        }
    }

    public void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsAwake)
        {
            // Set before Awake runs, so activation re-entered from that hook can't wake the
            // component twice.
            c.IsAwake = true;
            Register(c);
            Call(c, static x => x.Awake(), "Awake");
        }

        // Awake may have disabled or destroyed the component, deactivated its object, or already
        // caused OnEnable to run, so each is tested anew.
        if (c.Enabled && !c.IsEnabledCalled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed) EnableComponent(c);
    }

    public void EnableComponent(Component c)
    {
        c.IsEnabledCalled = true;
        // Disabling and enabling again before Start queues the component twice; RunPendingStarts
        // skips the second entry through IsStarted.
        if (!c.IsStarted) _pendingStart.Add(c);
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    public void DisableComponent(Component c)
    {
        // Keeps OnDisable paired with OnEnable: a component whose OnEnable was never called gets
        // no OnDisable.
        if (!c.IsEnabledCalled) return;
        c.IsEnabledCalled = false;
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    public void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        obj.SetActiveInHierarchy(false);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            DisableComponent(components[i]);
            // Stops routines of disabled components too. Setting Enabled to false on its own goes
            // through DisableComponent and leaves routines running.
            _world.Routines.StopAll(components[i]);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Deactivate(children[i].SceneObject);
    }

    /// <summary>
    /// Brings the world, the root lists and the active state in line with the parent the object now
    /// has. The root lists come first, so hooks run by Activate or Deactivate already see the right
    /// IsRoot. An active object moved under an inactive parent, for example, is deactivated here.
    /// </summary>
    public void ParentChanged(SceneObject obj)
    {
        if (obj.World is null) obj.SetWorld(_world);
        var parent = obj.Transform.Parent;
        if (parent is null && !_rootSet.Contains(obj))
        {
            _roots.Add(obj);
            _rootSet.Add(obj);
        }
        else if (parent is not null && _rootSet.Remove(obj))
        {
            _roots.Remove(obj);
            _persistent.Remove(obj);
        }

        var shouldBeActive = obj.ActiveSelf && !obj.IsDestroyed && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (shouldBeActive && !obj.ActiveInHierarchy) Activate(obj);
        else if (!shouldBeActive && obj.ActiveInHierarchy) Deactivate(obj);
    }

    // ----- destruction -----

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Comes before marking, so OnDisable runs while IsDestroyed is still false; OnDestroy runs
        // after it has become true.
        if (obj.ActiveInHierarchy) Deactivate(obj);
        MarkAndNotify(obj);
        // Children are marked along with the object but not queued; they stay attached to it when
        // it is detached.
        _destroyedObjects.Add(obj);
    }

    private void MarkAndNotify(SceneObject obj)
    {
        obj.MarkDestroyed();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Already destroyed on its own or with a child destroyed earlier this frame; this
            // keeps OnDestroy from running twice.
            if (c.IsDestroyed) continue;
            c.MarkDestroyed();
            _world.Routines.StopAll(c);
            // A component that was never activated had no Awake, so it gets no OnDestroy either.
            if (c.IsAwake) Call(c, static x => x.OnDestroy(), "OnDestroy");
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkAndNotify(children[i].SceneObject);
        _listsDirty = true;
    }

    /// <summary>
    /// Has no guard against a second call; Component.Destroy tests IsDestroyed before coming here.
    /// The component stays in its object's list until EndOfFrame.
    /// </summary>
    public void DestroyComponent(Component c)
    {
        DisableComponent(c);
        c.MarkDestroyed();
        _world.Routines.StopAll(c);
        if (c.IsAwake) Call(c, static x => x.OnDestroy(), "OnDestroy");
        _destroyedComponents.Add(c);
        _listsDirty = true;
    }

    public void DestroySceneRoots()
    {
        // Destroy leaves _roots unchanged until EndOfFrame, and roots that hooks append meanwhile
        // lie behind the index and are not visited.
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            var root = _roots[i];
            if (!_persistent.Contains(root)) Destroy(root);
        }
    }

    public void EndOfFrame()
    {
        if (_destroyedObjects.Count > 0)
        {
            // Destroying can queue more (OnDestroy of one object destroying another); drain until calm.
            for (var i = 0; i < _destroyedObjects.Count; i++)
            {
                var obj = _destroyedObjects[i];
                var parent = obj.Transform.Parent;
                if (parent is not null) parent.DetachDestroyedChild(obj.Transform);
                if (_rootSet.Remove(obj))
                {
                    _roots.Remove(obj);
                    _persistent.Remove(obj);
                }

                obj.SetWorld(null);
            }

            _destroyedObjects.Clear();
        }

        if (_destroyedComponents.Count > 0)
        {
            foreach (var c in _destroyedComponents) c.SceneObject.RemoveComponent(c);
            _destroyedComponents.Clear();
        }

        // Set by destruction alone, so frames without any skip the scans.
        if (_listsDirty)
        {
            _listsDirty = false;
            Compact(_fixed);
            Compact(_update);
            Compact(_late);
            Compact(_focus);
            Compact(_pendingStart);
            LiveComponentCount = 0;
        }
    }

    /// <summary>
    /// RemoveAll keeps the remaining order, which the binary search in FixedInsertIndex depends on.
    /// It shifts indexes, so it must not run during a pass.
    /// </summary>
    private static void Compact(List<Component> list) => list.RemoveAll(static c => c.IsDestroyed);

    // ----- frame phases -----

    private void Register(Component c)
    {
        // Orders only grow and components are appended, so each list starts out sorted by Order.
        c.Order = ++_order;
        c.IsRegistered = true;
        var hooks = c.Hooks;
        // A component put to sleep before its registration is left out here; SetFixedAsleep
        // inserts it when it wakes.
        if ((hooks & ComponentHooks.FixedUpdate) != 0 && !c.FixedAsleep)
        {
            _fixed.Add(c);
            c.InFixedList = true;
        }

        if ((hooks & ComponentHooks.Update) != 0) _update.Add(c);
        if ((hooks & ComponentHooks.LateUpdate) != 0) _late.Add(c);
        if ((hooks & ComponentHooks.FocusLost) != 0) _focus.Add(c);
    }

    public void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // The batch is copied out first, so components enabled by a Start hook collect in
        // _pendingStart for the next call.
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (var i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            // One disabled since it was queued is dropped here; enabling it again queues it anew.
            if (c.IsStarted || !c.IsActiveAndEnabled) continue;
            // Set before the call, so a component whose Start throws still counts as started and
            // gets its updates.
            c.IsStarted = true;
            Call(c, static x => x.Start(), "Start");
        }

        _startBatch.Clear();
    }

    public void RunFixedUpdate()
    {
        // Components registered during this pass wait for the next one (they need Start first).
        _fixedEnd = _fixed.Count;
        _fixedPassOrder = _order;
        try
        {
            // Index and end are fields, not locals, because SetFixedAsleep moves them when a
            // FixedUpdate wakes a component and the list grows in the middle of the pass.
            for (_fixedIndex = 0; _fixedIndex < _fixedEnd; _fixedIndex++)
            {
                var c = _fixed[_fixedIndex];
                if (c.FixedAsleep || !c.IsStarted || !c.IsActiveAndEnabled) continue;
                try
                {
                    c.FixedUpdate();
                }
                catch (Exception ex)
                {
                    _world.Report(ex, $"{c.GetType().Name}.{Phase.Fixed} on '{c.SceneObject.Name}'");
                }
            }
        }
        finally
        {
            _fixedIndex = -1;
        }

        if (!_fixedSleepers) return;
        _fixedSleepers = false;
        // The predicate also clears InFixedList, so a later wake inserts the component again. One
        // that slept and woke before this point has FixedAsleep false and keeps its place.
        _fixed.RemoveAll(static c =>
        {
            if (!c.FixedAsleep) return false;
            c.InFixedList = false;
            return true;
        });
    }

    /// <summary>Puts a component's fixed steps to sleep or wakes them; a woken one goes back to its place in order.</summary>
    public void SetFixedAsleep(Component c, bool asleep)
    {
        c.FixedAsleep = asleep;
        if (asleep)
        {
            // Skipped from now on, taken out of the list after the next pass.
            if (c.InFixedList) _fixedSleepers = true;
            return;
        }

        // If it is still listed, clearing the flag was enough; if it isn't registered yet,
        // Register will add it.
        if (c.InFixedList || !c.IsRegistered || c.IsDestroyed || (c.Hooks & ComponentHooks.FixedUpdate) == 0) return;
        var index = FixedInsertIndex(c.Order);
        _fixed.Insert(index, c);
        c.InFixedList = true;
        if (_fixedIndex < 0) return;
        // A pass is under way: keep its place, and let the woken one run in it when its turn is still to come.
        if (index <= _fixedIndex) _fixedIndex++;
        // With orders 1, 2, 4 listed and 2 being visited at index 1, waking 3 inserts it at index
        // 2 and the end goes from 3 to 4, so 3 and then 4 still run. Waking an order below the
        // visited one moves the index instead, or the current component would run twice. One
        // registered during the pass lands past the end and waits.
        if (c.Order <= _fixedPassOrder) _fixedEnd++;
    }

    // The first place in the fixed list (ordered by registration) after every component registered before this order.
    private int FixedInsertIndex(long order)
    {
        // Everything before lo has a smaller order, and everything from hi on doesn't. For order 5
        // in 1, 4, 6, lo goes to 2, then hi to 2, and 2 is returned.
        int lo = 0, hi = _fixed.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_fixed[mid].Order < order) lo = mid + 1;
            else hi = mid;
        }

        return lo;
    }

    public void RunUpdate() => RunList(_update, Phase.Update);

    public void RunLateUpdate() => RunList(_late, Phase.Late);

    public void BroadcastFocusLost()
    {
        var count = _focus.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _focus[i];
            // Unlike the update passes, this doesn't require Start to have run.
            if (c.IsActiveAndEnabled) Call(c, static x => x.OnApplicationFocusLost(), "OnApplicationFocusLost");
        }
    }

    /// <summary>
    /// The names also go into error reports; RunFixedUpdate has its own loop and uses Fixed just
    /// for that text.
    /// </summary>
    private enum Phase
    {
        Fixed,
        Update,
        Late,
    }

    private void RunList(List<Component> list, Phase phase)
    {
        // Components registered during this pass wait for the next frame (they need Start first).
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsStarted || !c.IsActiveAndEnabled) continue;
            // Caught per component, so one that throws doesn't keep the rest of the list from
            // running.
            try
            {
                switch (phase)
                {
                    case Phase.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                _world.Report(ex, $"{c.GetType().Name}.{phase} on '{c.SceneObject.Name}'");
            }
        }
    }

    /// <summary>
    /// Swallows the exception after reporting it, so the bookkeeping that follows a hook, such as
    /// queuing a destroyed component for removal, still happens.
    /// </summary>
    private void Call(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            _world.Report(ex, $"{c.GetType().Name}.{name} on '{c.SceneObject.Name}'");
        }
    }
}
