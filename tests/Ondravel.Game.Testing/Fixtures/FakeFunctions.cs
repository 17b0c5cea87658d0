using Ondravel.Services.Functions;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>A game server whose replies the test decides: each call waits until the test answers or fails it.</summary>
internal sealed class FakeFunctions : ICloudFunctions
{
    public List<(string Name, string Argument, TaskCompletionSource<string> Reply)> Calls { get; } = new();

    /// <summary>When set, every call is answered at once with this text.</summary>
    public string? ImmediateReply { get; set; }

    public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default)
    {
        var reply = new TaskCompletionSource<string>();
        if (ImmediateReply is not null)
            reply.SetResult(ImmediateReply);
        Calls.Add((name, base64Argument, reply));
        return reply.Task;
    }

    public (string Name, string Argument, TaskCompletionSource<string> Reply) Last => Calls[^1];
}
