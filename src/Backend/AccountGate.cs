namespace Ondravel.Backend;

/// <summary>
/// Runs one account's requests in turn, whichever thread they arrive on; different accounts go on side by side
/// as far as the store allows. Locks are striped by the account's key, so the gate never grows.
/// </summary>
internal sealed class AccountGate
{
    private readonly object[] _stripes;

    public AccountGate(int stripes = 256)
    {
        _stripes = new object[stripes];
        for (int i = 0; i < stripes; i++)
            _stripes[i] = new object();
    }

    public T Run<T>(string key, Func<T> work)
    {
        object stripe = _stripes[(int)((uint)StringComparer.Ordinal.GetHashCode(key) % (uint)_stripes.Length)];
        lock (stripe)
            return work();
    }
}
