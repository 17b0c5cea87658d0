/*
 * Holds the server's handler table against RemoteFunctions.ByResponse in both directions, so a
 * function added, renamed or dropped on one side alone fails here.
 */
using Ondravel.Backend.Functions;
using Ondravel.Schema;

namespace Ondravel.Backend.Tests;

/// <summary>The server answers every remote function the client may call, under the name the client calls it by.</summary>
public sealed class FunctionTableTests
{
    [Fact]
    public void EachRemoteFunctionHasOneHandlerAnsweringWithItsResponse()
    {
        List<IFunctionHandler> handlers = FunctionTable.All().ToList();
        foreach ((Type response, string name) in RemoteFunctions.ByResponse)
        {
            IFunctionHandler[] named = handlers.Where(h => h.Name == name).ToArray();
            Assert.True(named.Length == 1, "the server holds " + named.Length + " handlers of \"" + name + "\"");
            Assert.True(named[0].ResponseDescriptor.ClrType == response,
                "\"" + name + "\" answers with " + named[0].ResponseDescriptor.ClrType + ", the client expects " + response);
        }
        // The loop has found one handler for each listed name, so equal counts leave no room for a
        // handler under an unlisted name.
        Assert.True(handlers.Count == RemoteFunctions.ByResponse.Count, "the server holds handlers the client never calls");
    }
}
