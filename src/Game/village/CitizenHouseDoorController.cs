using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// The two leaves of a house's door: opening slides them apart and folds them narrow, closing brings them
/// back. The leaves stand mirrored about the doorway's middle, the left one at a negative local x.
/// </summary>
public class CitizenHouseDoorController : Component
{
    public Transform? leftDoor;
    public Transform? rightDoor;
    public float movePosX = 1.5f;
    public float scaleX = 0.3f;
    public float duration = 0.4f;

    private float _localInitialPosX;
    private Sequence? _doorSequence;

    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        if (leftDoor is not null) _localInitialPosX = leftDoor.LocalPosition.X;
    }

    protected override void OnDestroy() => _doorSequence?.Kill();

    public void OpenDoor()
    {
        IsOpen = true;
        Move(-movePosX, movePosX, scaleX);
    }

    public void CloseDoor()
    {
        IsOpen = false;
        Move(_localInitialPosX, -_localInitialPosX, 1f);
    }

    private void Move(float leftX, float rightX, float widthScale)
    {
        _doorSequence?.Kill();
        _doorSequence = null;
        if (leftDoor is null || rightDoor is null) return;
        var sequence = Tweens.Sequence();
        sequence.Append(leftDoor.MoveLocalXTo(leftX, duration).SetEase(Ease.Linear));
        sequence.Join(rightDoor.MoveLocalXTo(rightX, duration).SetEase(Ease.Linear));
        sequence.Join(leftDoor.ScaleTo(WithX(leftDoor.LocalScale, widthScale), duration).SetEase(Ease.Linear));
        sequence.Join(rightDoor.ScaleTo(WithX(rightDoor.LocalScale, widthScale), duration).SetEase(Ease.Linear));
        _doorSequence = sequence.SetLink(this);
    }

    private static Vector3 WithX(Vector3 v, float x) => new(x, v.Y, v.Z);
}
