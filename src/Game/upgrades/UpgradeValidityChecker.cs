/// <summary>Decides whether an upgrade may be bought at the moment (shared data, like the definitions).</summary>
public abstract class UpgradeValidityChecker
{
    public virtual bool IsValid(Upgrade upgrade) => true;
}
