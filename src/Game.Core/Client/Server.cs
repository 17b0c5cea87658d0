using System.Collections;
using Google.Protobuf;
using Ondravel.Services.Functions;
using Ondravel.Engine;
using Ondravel.Schema;

namespace Ondravel.Game.Core.Client;

/// <summary>
/// The one way the client talks to the game server. Which remote function a call reaches is decided by the
/// type of the response alone; the request must be the one that belongs to it.
/// </summary>
public static class Server
{
    static Server() => EngineState.Resetting += static () => Functions = null;

    /// <summary>Real seconds a call may wait for its answer before it fails as overdue.</summary>
    public const float DefaultTimeLimitSeconds = 20f;

    private static float s_timeLimitSeconds = DefaultTimeLimitSeconds;

    /// <summary>The time limit of a call in real seconds (a setting; a value that is not positive restores the default).</summary>
    public static float TimeLimitSeconds
    {
        get => s_timeLimitSeconds;
        set => s_timeLimitSeconds = value > 0f && float.IsFinite(value) ? value : DefaultTimeLimitSeconds;
    }

    /// <summary>The game server's remote functions; the start-up sets them. Without them every call fails.</summary>
    public static ICloudFunctions? Functions { get; set; }

    /// <summary>The remote function that answers with <paramref name="responseType"/>, or none.</summary>
    public static string? GetFunctionName(Type responseType) => RemoteFunctions.Find(responseType);

    /// <summary>
    /// One remote call as a task that has not started: the caller starts it or yields it from its own task.
    /// Exactly one of the callbacks runs, in the frame step in which the outcome is known: the completion with
    /// the parsed response (after the response rules have applied it to the account), or the failure with the
    /// remote-function errors (empty for a response type without a function). The answer is applied to the
    /// account even when the caller's task was stopped before it came; a call open after
    /// <see cref="TimeLimitSeconds"/> of real time fails as overdue.
    /// </summary>
    public static IEnumerator Call<TResponseData>(IMessage requestData, Action<TResponseData>? onComplete,
        Action<List<FunctionsException>>? onException, bool offUiDim)
        where TResponseData : class, IMessage<TResponseData>, new()
    {
        ArgumentNullException.ThrowIfNull(requestData);
        return new ServerCall<TResponseData>(requestData, onComplete, onException, offUiDim);
    }
}
