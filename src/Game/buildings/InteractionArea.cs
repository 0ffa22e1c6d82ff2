using Domeworks.Engine;

/// <summary>
/// A trigger zone in front of a building, an unlock site, a house or an offer stand. It only reports users
/// of an accepted kind walking in and out; what happens while they stand there belongs to its owner.
/// Nothing is counted: every entry and every exit is reported as it happens.
/// </summary>
public class InteractionArea : Component
{
    public InteractionAreaUserType userTypesToInteract = InteractionAreaUserType.Player;

    /// <summary>Anchor above the area for the owner's world-space interface.</summary>
    public Transform? interactionAreaUIHolder;

    private Collider? _collider;
    private bool _colliderLookedUp;

    /// <summary>The scene object of the user that walked in.</summary>
    public event Action<SceneObject>? InteractionAreaUserEnteredArea;

    /// <summary>The scene object of the user that walked out.</summary>
    public event Action<SceneObject>? InteractionAreaUserExitedArea;

    public Transform? InteractionAreaUIHolder => interactionAreaUIHolder;

    protected override void Awake() => LookUpCollider();

    /// <summary>Switches the area's collider; while off the area reports nothing. The object stays as it is.</summary>
    public void SetActive(bool value)
    {
        LookUpCollider();
        if (_collider is not null && !IsGone(_collider)) _collider.Enabled = value;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var handlers = InteractionAreaUserEnteredArea;
        if (handlers is not null && Qualifies(other)) handlers(other.SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var handlers = InteractionAreaUserExitedArea;
        if (handlers is not null && Qualifies(other)) handlers(other.SceneObject);
    }

    /// <summary>The user sits on the collider's own object (not a parent), and every bit of its kind is accepted.</summary>
    private bool Qualifies(Collider other)
    {
        var user = other.SceneObject.GetComponent<IInteractionAreaUser>();
        if (user is null) return false;
        var kind = user.InteractionAreaUserType;
        return (userTypesToInteract & kind) == kind;
    }

    private void LookUpCollider()
    {
        if (_colliderLookedUp) return;
        _colliderLookedUp = true;
        _collider = GetComponent<Collider>();
    }
}
