using Ondravel.Services.Functions;

namespace Ondravel.Backend;

/// <summary>
/// What one request is counted against. A request of a session the server has seen checked counts against its
/// account before the store is asked; any other waits until its session has been checked in the store: a good
/// session then counts against the account, a bad one against the address it came from, so requests with a
/// stranger's uid never spend that account's share. A new account counts against its address's budget. Each is
/// counted once, however often the store runs the request again.
/// </summary>
internal sealed class RequestAdmission
{
    /// <summary>The source of calls that come from inside the process rather than over a connection.</summary>
    public const string InProcessSource = "in-process";

    private readonly Limits _limits;
    private readonly long _nowMs;
    private bool _counted;
    private bool _newAccountCounted;

    public RequestAdmission(Limits limits, string source, long nowMs)
    {
        _limits = limits;
        Source = source;
        _nowMs = nowMs;
    }

    /// <summary>The address the request came from, or <see cref="InProcessSource"/>.</summary>
    public string Source { get; }

    /// <summary>Counts a request keyed by what it claims (a login's device) or by a session already seen checked; false when past the limit.</summary>
    public bool TryBefore(string key, string? uid, int uxt)
    {
        if (uid is null)
        {
            _counted = true;
            return _limits.Accounts.TryTake(key, _nowMs);
        }
        bool? known = _limits.Accounts.TryTakeKnown(uid, uxt, _nowMs);
        _counted = known is not null;
        return known ?? true;
    }

    /// <summary>The session was checked in the store: the request counts against the account, or against its address when the session is not the account's.</summary>
    public void SessionChecked(string uid, int uxt, bool valid)
    {
        if (_counted)
            return;
        _counted = true;
        bool taken = valid ? _limits.Accounts.TryTake(uid, _nowMs, uxt) : _limits.Sources.TryTake(Source, _nowMs);
        if (!taken)
            throw TooMany();
    }

    /// <summary>A login issued this session: the account's next requests are counted before the store is asked.</summary>
    public void SessionIssued(string uid, int uxt) => _limits.Accounts.Remember(uid, uxt, _nowMs);

    /// <summary>An account is about to be made for this request; past the address's budget it is not.</summary>
    public void NewAccount()
    {
        if (_newAccountCounted || _limits.NewAccounts is null)
            return;
        _newAccountCounted = true;
        if (!_limits.NewAccounts.TryTake(Source, _nowMs))
            throw new FunctionsException(FunctionsErrorCode.ResourceExhausted, "too many new accounts from this address; try again in a minute");
    }

    public static FunctionsException TooMany() => new(FunctionsErrorCode.ResourceExhausted, "too many requests; wait a moment");

    /// <summary>The server's buckets: by account (and login device), by address for bad sessions, and by address for new accounts (none: no budget).</summary>
    public sealed record Limits(RateLimiter Accounts, RateLimiter Sources, RateLimiter? NewAccounts);
}
