using Google.Protobuf;
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Functions;

/// <summary>One parsed request, ready to run in a store transaction.</summary>
internal abstract class FunctionCall
{
    /// <summary>Whom the request acts for, for the rate limit and the account's turn: the uid, or the device for a login.</summary>
    public abstract string AccountKey { get; }

    /// <summary>The uid and uxt the request claims, checked in the store; null for a login, which has none.</summary>
    public virtual (string Uid, int Uxt)? Session => null;

    /// <summary>Purchases are written with a full sync.</summary>
    public virtual bool Durable => false;

    /// <summary>Runs the request inside the transaction; throws <see cref="RefusedException"/> to refuse with nothing changed.</summary>
    public abstract IMessage Run(ServerContext server, IStoreSession store);

    /// <summary>The refusal to send; read from <paramref name="store"/> before the transaction rolls back, writing nothing.</summary>
    public abstract IMessage Refusal(string message, ServerContext server, IStoreSession store);
}
