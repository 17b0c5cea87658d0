namespace Ondravel.Services.Functions;

/// <summary>
/// The game server as the client reaches it: named remote functions, each taking one text and returning one
/// text (the game sends Base64 protobuf both ways). A call that fails comes back as a faulted task whose
/// exception is, or holds among its inner exceptions, one <see cref="FunctionsException"/> per remote error.
/// </summary>
public interface ICloudFunctions
{
    /// <summary>Calls the remote function <paramref name="name"/> with one text argument; completes with its result text.</summary>
    Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default);
}
