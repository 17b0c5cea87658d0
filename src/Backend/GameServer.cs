using Google.Protobuf;
using Ondravel.Backend.Functions;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Engine.Logging;
using Ondravel.Services.Functions;
using Ondravel.Services.GameServices;

namespace Ondravel.Backend;

/// <summary>
/// The game server: the sixteen remote functions over one store, whatever carries the calls (the App's worker
/// thread or the loopback HTTP service). A call takes the function's name and the Base64 text of its request and
/// answers with the Base64 text of its response, or fails with a <see cref="FunctionsException"/>: a bad body
/// InvalidArgument, an oversized one, too many from one account (or with bad sessions from one address) or too
/// many new accounts from one address ResourceExhausted, an unknown name NotFound,
/// a fault inside Internal (its transaction rolled back). A refusal is an answer, not a failure.
/// </summary>
public sealed class GameServer : IDisposable
{
    private readonly Dictionary<string, IFunctionHandler> _functions;
    private readonly IGameStore _store;
    private readonly TimeProvider _clock;
    private readonly ServerSettings _settings;
    private readonly RequestAdmission.Limits _limits;
    private readonly AccountGate _gate = new();
    private readonly Random _random;
    private readonly object _randomGate = new();
    private readonly IdTokenVerifier? _gameService;

    public GameServer(GameRules rules, IGameStore store, TimeProvider clock, ServerSettings? settings = null, Random? random = null)
    {
        Rules = rules ?? throw new ArgumentNullException(nameof(rules));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _settings = settings ?? new ServerSettings();
        int perSecond = Math.Max(1, _settings.RequestsPerSecond);
        int newAccounts = _settings.NewAccountsPerMinute;
        _limits = new RequestAdmission.Limits(new RateLimiter(perSecond, perSecond), new RateLimiter(perSecond, perSecond),
            newAccounts > 0 ? new RateLimiter(newAccounts / 60.0, newAccounts) : null);
        _random = random ?? new Random();
        _functions = FunctionTable.All().ToDictionary(f => f.Name, StringComparer.Ordinal);
        _gameService = GameServiceVerifier(_settings.GameServiceKeyPem, _clock);
    }

    public GameRules Rules { get; }

    /// <summary>How many requests may run side by side: as many as the store's transactions.</summary>
    public int ParallelRequests => _store.ParallelTransactions;

    /// <summary>The names of the remote functions served.</summary>
    public IEnumerable<string> FunctionNames => _functions.Keys;

    /// <summary>Opens the server over the store in <paramref name="dataFolder"/> with the rules of the sealed tables in <paramref name="storageFolder"/>.</summary>
    public static GameServer Open(string dataFolder, string? storageFolder = null, TimeProvider? clock = null, ServerSettings? settings = null) =>
        Open(SqliteGameStore.Open(dataFolder, clock), storageFolder, clock, settings);

    /// <summary>
    /// Opens the server over <paramref name="store"/>, which it then owns, with the rules of the sealed tables in
    /// <paramref name="storageFolder"/>; the resident rankers are planted where the store lacks them.
    /// </summary>
    public static GameServer Open(IGameStore store, string? storageFolder = null, TimeProvider? clock = null, ServerSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        try
        {
            GameRules rules = new(GameTables.Load(storageFolder ?? Storage.BackendStorage.DefaultFolder));
            TimeProvider time = clock ?? TimeProvider.System;
            Seed.RankerSeed.Plant(store, rules, time.GetUtcNow().ToUnixTimeMilliseconds());
            // The odds of the pickups' draws take a moment to work out: done aside, so no first report waits for them.
            _ = Task.Run(rules.WarmRunBounds);
            return new GameServer(rules, store, time, settings);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>One call with Base64 text both ways, from inside the process.</summary>
    public string Call(string name, string base64Argument) => Call(name, base64Argument, RequestAdmission.InProcessSource);

    /// <summary>One call with Base64 text both ways from <paramref name="source"/>, the address of the connection it came on.</summary>
    public string Call(string name, string base64Argument, string source)
    {
        ArgumentNullException.ThrowIfNull(base64Argument);
        if (base64Argument.Length > _settings.MaxRequestBytes)
            throw new FunctionsException(FunctionsErrorCode.ResourceExhausted, "the request is larger than " + _settings.MaxRequestBytes + " bytes");
        byte[] body;
        try
        {
            body = Convert.FromBase64String(base64Argument);
        }
        catch (FormatException)
        {
            throw new FunctionsException(FunctionsErrorCode.InvalidArgument, "the request is not Base64 text");
        }
        return Convert.ToBase64String(CallBytes(name, body, source));
    }

    /// <summary>One call with the request's bytes, from inside the process; answers the response's bytes.</summary>
    public byte[] CallBytes(string name, byte[] body) => CallBytes(name, body, RequestAdmission.InProcessSource);

    /// <summary>One call with the request's bytes from <paramref name="source"/>; answers the response's bytes.</summary>
    public byte[] CallBytes(string name, byte[] body, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(body);
        if (name is null || !_functions.TryGetValue(name, out IFunctionHandler? function))
            throw new FunctionsException(FunctionsErrorCode.NotFound, "no remote function of that name");
        if (body.Length > _settings.MaxRequestBytes)
            throw new FunctionsException(FunctionsErrorCode.ResourceExhausted, "the request is larger than " + _settings.MaxRequestBytes + " bytes");

        FunctionCall call;
        try
        {
            call = function.Parse(body);
        }
        catch (InvalidProtocolBufferException)
        {
            throw new FunctionsException(FunctionsErrorCode.InvalidArgument, "the request is not " + Article(function.Name) + " " + function.Name + " request");
        }

        // A session not seen checked yet is counted once the store has checked it (in the request's transaction).
        string key = call.AccountKey;
        var admission = new RequestAdmission(_limits, source, _clock.GetUtcNow().ToUnixTimeMilliseconds());
        if (!admission.TryBefore(key, call.Session?.Uid, call.Session?.Uxt ?? 0))
            throw RequestAdmission.TooMany();

        return _gate.Run(key, () => Execute(function, call, admission).ToByteArray());
    }

    // "an enterPlay request", "a login request".
    private static string Article(string name) => name.Length > 0 && "aeiouAEIOU".Contains(name[0], StringComparison.Ordinal) ? "an" : "a";

    public void Dispose() => _store.Dispose();

    // Tokens are checked against the server's clock, so a test's clock decides what has expired.
    private static IdTokenVerifier? GameServiceVerifier(string? pem, TimeProvider clock)
    {
        if (pem is null)
            return null;
        try
        {
            return IdTokenVerifier.FromPublicKeyPem(pem, LocalGameService.DefaultAudience, clock.GetUtcNow);
        }
        catch (Exception e) when (e is ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            throw new ArgumentException("the game service's key is not a P-256 public key in PEM form: " + e.Message);
        }
    }

    private IMessage Execute(IFunctionHandler function, FunctionCall call, RequestAdmission admission)
    {
        try
        {
            return _store.Run(call.Durable, store =>
            {
                ServerContext context = NewContext(admission);
                try
                {
                    return call.Run(context, store);
                }
                catch (RefusedException refused)
                {
                    // Built from the rows as they stood (the rule saves nothing before it refuses), then rolled back.
                    throw new RefusalAnswer(call.Refusal(refused.Message, context, store));
                }
            });
        }
        catch (RefusalAnswer refusal)
        {
            return refusal.Answer;
        }
        catch (FunctionsException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Error($"{function.Name} failed and was rolled back: {e.GetType().Name}: {e.Message}");
            throw new FunctionsException(FunctionsErrorCode.Internal, "the server could not finish the request");
        }
    }

    // Carries a refusal out of its transaction, so the transaction rolls back.
    private sealed class RefusalAnswer : Exception
    {
        public RefusalAnswer(IMessage answer)
        {
            Answer = answer;
        }

        public IMessage Answer { get; }
    }

    private ServerContext NewContext(RequestAdmission admission) =>
        new(Rules, _clock.GetUtcNow().ToUnixTimeMilliseconds(), new LockedRandom(_random, _randomGate), _settings.StoreKey, _settings.ServerVersion,
            admission, _gameService);

    // Draws for one request; the shared generator is taken under its lock.
    private sealed class LockedRandom : Random
    {
        private readonly Random _inner;
        private readonly object _gate;

        public LockedRandom(Random inner, object gate)
        {
            _inner = inner;
            _gate = gate;
        }

        public override int Next(int maxValue)
        {
            lock (_gate)
                return _inner.Next(maxValue);
        }

        public override int Next(int minValue, int maxValue)
        {
            lock (_gate)
                return _inner.Next(minValue, maxValue);
        }

        public override int Next()
        {
            lock (_gate)
                return _inner.Next();
        }

        public override double NextDouble()
        {
            lock (_gate)
                return _inner.NextDouble();
        }
    }
}
