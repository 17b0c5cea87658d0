using System.Collections;
using System.Globalization;
using Google.Protobuf;
using Ondravel.Engine.Logging;
using Ondravel.Services.Functions;

/// <summary>
/// One remote call as a frame task. The first step sends the request; every step checks the pending call
/// once and, when it has ended, handles the outcome in that same step. No time limit and no retry: both are
/// the caller's to decide.
/// </summary>
internal sealed class ServerCall<TResponseData> : IEnumerator
    where TResponseData : class, IMessage<TResponseData>, new()
{
    private readonly IMessage _request;
    private readonly Action<TResponseData>? _onComplete;
    private readonly Action<List<FunctionsException>>? _onException;
    private readonly bool _offUiDim;
    private string _functionName = "";
    private Task<string>? _pending;
    private bool _ended;

    internal ServerCall(IMessage request, Action<TResponseData>? onComplete, Action<List<FunctionsException>>? onException, bool offUiDim)
    {
        _request = request;
        _onComplete = onComplete;
        _onException = onException;
        _offUiDim = offUiDim;
    }

    /// <summary>Always null: the call only ever waits a frame.</summary>
    public object? Current => null;

    public bool MoveNext()
    {
        if (_ended)
            return false;
        if (_pending is null && !Send())
            return false;
        if (!_pending!.IsCompleted)
            return true;

        _ended = true;
        if (_pending.IsCompletedSuccessfully)
            Receive(_pending.Result);
        else
            Fail(ErrorsOf(_pending));
        return false;
    }

    public void Reset() => throw new NotSupportedException("a server call runs once");

    // False when the call ended without sending anything.
    private bool Send()
    {
        string? name = Server.GetFunctionName(typeof(TResponseData));
        if (name is null)
        {
            _ended = true;
            Log.Error("Function name is not in the list for " + typeof(TResponseData).Name);
            _onException?.Invoke(new List<FunctionsException>());
            return false;
        }
        _functionName = name;
        ClientOverlay.ShowNetworkingPanel(_offUiDim);

        byte[] bytes = _request.ToByteArray();
        string argument = Convert.ToBase64String(bytes);
        string ratio = bytes.Length == 0 ? "0.0" : (100.0 * argument.Length / bytes.Length).ToString("0.0", CultureInfo.InvariantCulture);
        Log.Info($"call {name}: {argument.Length} characters for {bytes.Length} bytes ({ratio}%)");

        ICloudFunctions? functions = Server.Functions;
        try
        {
            _pending = functions is null
                ? Task.FromException<string>(new FunctionsException(FunctionsErrorCode.Unavailable, "no game server is set up"))
                : functions.CallAsync(name, argument, CancellationToken.None)
                    ?? Task.FromException<string>(new FunctionsException(FunctionsErrorCode.Internal, "the game server gave no call"));
        }
        catch (Exception e)
        {
            _pending = Task.FromException<string>(e);
        }
        return true;
    }

    private void Receive(string? reply)
    {
        TResponseData response;
        try
        {
            byte[] bytes = Convert.FromBase64String(reply ?? throw new FormatException("the reply is not a text"));
            response = TWPBReader<TResponseData>.ParseFrom(bytes);
        }
        catch (Exception e) when (e is FormatException or InvalidProtocolBufferException)
        {
            // Callers expect one of their two callbacks; a reply that cannot be read is a failed call.
            Log.Error("The reply of " + _functionName + " could not be read: " + e.Message);
            Fail([new FunctionsException(FunctionsErrorCode.DataLoss, "the reply of " + _functionName + " could not be read", e)]);
            return;
        }

        try
        {
            ServerExtension.ProcessAfterReceiveResponse(response);
        }
        catch (Exception e)
        {
            // The server has answered; a rule that broke must not keep the waiting panel up for good.
            Log.Error("Applying the reply of " + _functionName + " failed: " + e);
        }
        ClientOverlay.HideNetworkingPanel();
        _onComplete?.Invoke(response);
    }

    private void Fail(List<FunctionsException> errors)
    {
        try
        {
            _onException?.Invoke(errors);
        }
        finally
        {
            ClientOverlay.HideNetworkingPanel();
        }
    }

    // The remote-function errors of a failed call, in order; other kinds of error are left out.
    private static List<FunctionsException> ErrorsOf(Task<string> failed)
    {
        var errors = new List<FunctionsException>();
        if (failed.IsCanceled)
        {
            errors.Add(new FunctionsException(FunctionsErrorCode.Cancelled, "the call was cancelled"));
            return errors;
        }
        if (failed.Exception is not null)
        {
            foreach (Exception inner in failed.Exception.Flatten().InnerExceptions)
            {
                if (inner is FunctionsException error)
                    errors.Add(error);
            }
        }
        return errors;
    }
}
