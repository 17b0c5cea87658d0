using System.Collections;
using System.Globalization;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Core.Client;

/// <summary>
/// One remote call as a frame task. The first step sends the request; each later step checks the pending call
/// once and, when it has ended, handles the outcome in that same step.
/// <para>The answer belongs to the account, not to the screen that asked: a watcher on the persistent
/// <see cref="ApplicationController"/> checks the call at the end of every frame too, so an answer is applied and
/// the panel released in the frame it is seen even when the caller's task was stopped (its page closed). Only the
/// callbacks belong to the caller. A call still open after <see cref="Server.TimeLimitSeconds"/> of real time
/// fails with <see cref="FunctionsErrorCode.DeadlineExceeded"/>; a reply after that is logged, not applied. An
/// answer for an account that a later login replaced is logged, not applied (a login's own answer always
/// applies: it is what replaces the account).</para>
/// </summary>
internal sealed class ServerCall<TResponseData> : IEnumerator
    where TResponseData : class, IMessage<TResponseData>, new()
{
    private enum Stage
    {
        Created,
        Waiting,
        Settled,
        Ended,
    }

    private readonly IMessage _request;
    private readonly Action<TResponseData>? _onComplete;
    private readonly Action<List<FunctionsException>>? _onException;
    private readonly bool _offUiDim;
    private Stage _stage;
    private string _functionName = "";
    private Task<string>? _pending;
    private double _deadline;
    private Account? _sentFor;
    private NetworkingPanelHold? _panel;
    private TResponseData? _response;
    private List<FunctionsException>? _errors;
    private bool _timedOut;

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
        if (_stage == Stage.Ended)
            return false;
        if (_stage == Stage.Created && !Send())
            return false;
        Settle();
        if (_stage == Stage.Waiting)
            return true;
        Deliver();
        return false;
    }

    public void Reset() => throw new NotSupportedException("a server call runs once");

    // False when the call ended without sending anything.
    private bool Send()
    {
        string? name = Server.GetFunctionName(typeof(TResponseData));
        if (name is null)
        {
            _stage = Stage.Ended;
            Log.Error("Function name is not in the list for " + typeof(TResponseData).Name);
            _onException?.Invoke(new List<FunctionsException>());
            return false;
        }
        _functionName = name;
        _panel = NetworkingPanelHold.Take(_offUiDim);

        byte[] bytes = _request.ToByteArray();
        string argument = Convert.ToBase64String(bytes);
        string ratio = bytes.Length == 0 ? "0.0" : (100.0 * argument.Length / bytes.Length).ToString("0.0", CultureInfo.InvariantCulture);
        Log.Info($"call {name}: {argument.Length} characters for {bytes.Length} bytes ({ratio}%)");

        _sentFor = AccountManager.CurrentUser;
        _deadline = Time.RealSinceStart + Server.TimeLimitSeconds;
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
        _stage = Stage.Waiting;
        if (!_pending.IsCompleted)
            ApplicationController.RunTask(Watch());
        return true;
    }

    // Turns a finished (or overdue) call into its outcome once, whoever looks first: the caller or the watcher.
    private void Settle()
    {
        if (_stage != Stage.Waiting || _pending is null)
            return;
        if (_pending.IsCompleted)
        {
            if (_pending.IsCompletedSuccessfully)
                Receive(_pending.Result);
            else
                _errors = ErrorsOf(_pending);
        }
        else if (Time.RealSinceStart >= _deadline)
        {
            _timedOut = true;
            Log.Warning("The call " + _functionName + " had no answer after " + Server.TimeLimitSeconds.ToString(CultureInfo.InvariantCulture) + " s.");
            _errors = [new FunctionsException(FunctionsErrorCode.DeadlineExceeded, "the game server did not answer " + _functionName + " in time")];
        }
        else
        {
            return;
        }
        _stage = Stage.Settled;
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
            _errors = [new FunctionsException(FunctionsErrorCode.DataLoss, "the reply of " + _functionName + " could not be read", e)];
            return;
        }

        if (response is not LoginResponse && !ReferenceEquals(AccountManager.CurrentUser, _sentFor))
        {
            Log.Warning("The reply of " + _functionName + " was for an account that a later login replaced; it was not applied.");
        }
        else
        {
            try
            {
                ServerExtension.ProcessAfterReceiveResponse(response);
            }
            catch (Exception e)
            {
                // The server has answered; a rule that broke must not keep the waiting panel up for good.
                Log.Error("Applying the reply of " + _functionName + " failed: " + e);
            }
        }
        _response = response;
        _panel?.Release();
    }

    private void Deliver()
    {
        _stage = Stage.Ended;
        if (_response is not null)
        {
            _onComplete?.Invoke(_response);
            return;
        }
        try
        {
            _onException?.Invoke(_errors ?? []);
        }
        finally
        {
            _panel?.Release();
        }
    }

    // Runs on the application controller, after the frame's tasks, for as long as the call is open.
    private IEnumerator Watch()
    {
        while (_stage == Stage.Waiting)
        {
            yield return WaitForEndOfFrame.Instance;
            Settle();
        }
        if (_errors is not null && _stage == Stage.Settled)
        {
            // A failure goes to the caller before its panel goes; give a live caller its next step to report it.
            yield return WaitForEndOfFrame.Instance;
        }
        _panel?.Release();
        if (!_timedOut)
            yield break;
        while (!_pending!.IsCompleted)
            yield return null;
        Log.Warning("The reply of " + _functionName + " came after the time limit and was not applied.");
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
