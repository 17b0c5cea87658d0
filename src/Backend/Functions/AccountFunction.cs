using Google.Protobuf;
using Google.Protobuf.Reflection;
using Ondravel.Backend.Rules;
using Ondravel.Backend.Storage;
using Ondravel.Schema;
using Ondravel.Services.Functions;

namespace Ondravel.Backend.Functions;

/// <summary>
/// A function that acts for a signed-in account: the request's uid and uxt must be the account's current
/// session, or it is refused as expired. The account is changed in place and saved when the rule returns.
/// </summary>
internal abstract class AccountFunction<TRequest, TResponse> : IFunctionHandler
    where TRequest : IMessage<TRequest>, new()
    where TResponse : IMessage<TResponse>, new()
{
    private static readonly MessageParser<TRequest> s_parser = new MessageParser<TRequest>(static () => new TRequest()).WithDiscardUnknownFields(true);
    private static readonly FieldDescriptor s_uid = new TRequest().Descriptor.FindFieldByName("uid");
    private static readonly FieldDescriptor s_uxt = new TRequest().Descriptor.FindFieldByName("uxt");
    private static readonly FieldDescriptor s_success = new TResponse().Descriptor.FindFieldByName("success");
    private static readonly FieldDescriptor s_message = new TResponse().Descriptor.FindFieldByName("message");

    public string Name { get; } = RemoteFunctions.NameOf(typeof(TResponse));

    public MessageDescriptor RequestDescriptor => new TRequest().Descriptor;

    public MessageDescriptor ResponseDescriptor => new TResponse().Descriptor;

    public FunctionCall Parse(byte[] body) => new Call(this, s_parser.ParseFrom(body));

    /// <summary>The rule: changes <paramref name="context"/>'s account and answers; throws <see cref="RefusedException"/> to refuse.</summary>
    protected abstract TResponse Handle(RuleContext context, TRequest request);

    /// <summary>Purchases are durable.</summary>
    protected virtual bool IsDurable(TRequest request) => false;

    /// <summary>What a stale session means for this request: a refusal, unless a rule needs a transport error.</summary>
    protected virtual void OnStaleSession(TRequest request) => throw new RefusedException(RefusedException.SessionExpired);

    /// <summary>The refusal; <paramref name="context"/> is the account as it stands (null when the session is stale).</summary>
    protected virtual TResponse Refuse(string message, RuleContext? context, TRequest request) => Plain(message);

    protected static TResponse Plain(string message)
    {
        var response = new TResponse();
        s_success.Accessor.SetValue(response, false);
        s_message.Accessor.SetValue(response, message);
        return response;
    }

    private static string UidOf(TRequest request) => (string)s_uid.Accessor.GetValue(request);

    private static int UxtOf(TRequest request) => (int)s_uxt.Accessor.GetValue(request);

    private RuleContext? OpenSession(ServerContext server, IStoreSession store, TRequest request)
    {
        string uid = UidOf(request);
        int uxt = UxtOf(request);
        if (!AccountIds.IsUid(uid) || uxt == 0)
            return null;
        int? current = store.FindSession(uid);
        if (current != uxt)
            return null;
        StoredAccount? account = store.FindAccount(uid);
        if (account is null)
            return null;
        var context = new RuleContext(server.Rules, store, account, server.NowMs, server.Random, server.StoreKey);
        DailyRenewal.Apply(context);
        return context;
    }

    private sealed class Call : FunctionCall
    {
        private readonly AccountFunction<TRequest, TResponse> _function;
        private readonly TRequest _request;

        public Call(AccountFunction<TRequest, TResponse> function, TRequest request)
        {
            _function = function;
            _request = request;
        }

        // Malformed uids share one key, so made-up ones cannot fill the rate limiter's table.
        public override string AccountKey => AccountIds.IsUid(UidOf(_request)) ? UidOf(_request) : "uid:?";

        public override (string Uid, int Uxt)? Session => (UidOf(_request), UxtOf(_request));

        public override bool Durable => _function.IsDurable(_request);

        public override IMessage Run(ServerContext server, IStoreSession store)
        {
            RuleContext? context = _function.OpenSession(server, store, _request);
            server.Admission.SessionChecked(UidOf(_request), UxtOf(_request), context is not null);
            if (context is null)
            {
                _function.OnStaleSession(_request);
                throw new RefusedException(RefusedException.SessionExpired);
            }
            TResponse response = _function.Handle(context, _request);
            store.SaveAccount(context.Account);
            return response;
        }

        public override IMessage Refusal(string message, ServerContext server, IStoreSession store) =>
            _function.Refuse(message, _function.OpenSession(server, store, _request), _request);
    }
}
