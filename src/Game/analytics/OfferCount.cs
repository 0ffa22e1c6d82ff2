/// <summary>How often offers of one kind were shown, accepted and declined in a run.</summary>
public sealed class OfferCount
{
    public int Shown { get; internal set; }

    public int Accepted { get; internal set; }

    public int Declined { get; internal set; }
}
