/// <summary>
/// A component that can restore its initial state. The owner of a pooled object calls it on each of its
/// components before returning the object, so the next user gets a fresh one.
/// </summary>
public interface IResetable
{
    void ResetObject();
}
