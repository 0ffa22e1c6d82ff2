/// <summary>Every store transaction whose purchase was granted, saved under "IAPTransactions", so none is granted twice.</summary>
public sealed class IAPTransactionsSaveData
{
    public List<string> GrantedTransactionIds = new();
}
