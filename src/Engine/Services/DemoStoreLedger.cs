namespace Domeworks.Engine;

public enum DemoStoreTransactionState
{
    /// <summary>Charged; the game has not yet said it granted and saved it.</summary>
    Pending,
    Finished,
}

/// <summary>One transaction of the demo store, as its ledger keeps it.</summary>
public sealed record DemoStoreTransaction(
    string TransactionId,
    string ProductId,
    StoreProductType Type,
    decimal Price,
    DateTime PurchasedUtc,
    DemoStoreTransactionState State);

/// <summary>Where the demo store keeps its transactions between runs (the desktop: a file in the data folder).</summary>
public interface IDemoStoreLedger
{
    /// <summary>Every transaction kept so far, oldest first; empty when there is none.</summary>
    IReadOnlyList<DemoStoreTransaction> Load();

    /// <summary>Replaces what is kept; throws <see cref="IOException"/> when it cannot be written.</summary>
    void Save(IReadOnlyList<DemoStoreTransaction> transactions);
}

/// <summary>A ledger that lives as long as the object (tests; a store shared by several worlds keeps its purchases).</summary>
public sealed class InMemoryDemoStoreLedger : IDemoStoreLedger
{
    private List<DemoStoreTransaction> _transactions = new();

    public IReadOnlyList<DemoStoreTransaction> Transactions => _transactions;

    /// <summary>When set, the next saves fail as a full disk would.</summary>
    public bool FailSaves { get; set; }

    public IReadOnlyList<DemoStoreTransaction> Load() => _transactions.ToArray();

    public void Save(IReadOnlyList<DemoStoreTransaction> transactions)
    {
        if (FailSaves) throw new IOException("The demo store's ledger could not be written.");
        _transactions = new List<DemoStoreTransaction>(transactions);
    }
}
