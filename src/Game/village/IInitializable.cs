/// <summary>Called by an owner on each component of a character it has set up.</summary>
public interface IInitializable
{
    void Initialize();
}
