using Ondravel.Services.Functions;

namespace Ondravel.Autoplay;

/// <summary>
/// The in-process server's answers awaited before the call returns, so the game takes each on its next frame and a
/// run does not depend on how fast the server's worker thread is.
/// </summary>
internal sealed class AnsweredAtOnce(ICloudFunctions inner) : ICloudFunctions
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default)
    {
        Task<string> call = inner.CallAsync(name, base64Argument, cancellationToken);
        try
        {
            call.Wait(Patience, cancellationToken);
        }
        catch (Exception e) when (e is AggregateException or OperationCanceledException)
        {
            // The failure stays on the task for the game to read.
        }
        return call;
    }
}
