/*
 * Collapses its object to zero scale on waking and restores it when the sibling checker raises its
 * event, which is heard only between OnEnable and OnDisable.
 */
using System.Numerics;
using Domeworks.Engine;

/// <summary>Stays at zero scale until the checker beside it reports its condition fulfilled, then shows at once.</summary>
public class AppearableObject : Component
{
    private AppearConditionChecker? _appearConditionChecker;
    private Action? _onFulfilled;

    protected override void Awake()
    {
        _appearConditionChecker = GetComponent<AppearConditionChecker>();
        // Held in a field so OnDisable removes the very delegate OnEnable added.
        _onFulfilled = OnAppearConditionFulfilled;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnEnable()
    {
        if (_appearConditionChecker is not null && !IsGone(_appearConditionChecker)) _appearConditionChecker.AppearConditionFulfilled += _onFulfilled;
    }

    protected override void OnDisable()
    {
        if (_appearConditionChecker is not null) _appearConditionChecker.AppearConditionFulfilled -= _onFulfilled;
    }

    /// <summary>
    /// A scale set before Awake is not restored: the object ends at exactly one on each axis.
    /// </summary>
    private void OnAppearConditionFulfilled() => Transform.LocalScale = Vector3.One;
}
