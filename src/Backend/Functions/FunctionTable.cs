namespace Ondravel.Backend.Functions;

/// <summary>The sixteen remote functions the server answers.</summary>
internal static class FunctionTable
{
    public static IEnumerable<IFunctionHandler> All() =>
    [
        new LoginFunction(),
        new EnterPlayFunction(),
        new SaveAfterPlayFunction(),
    ];
}
