namespace Ondravel.Services.Functions;

/// <summary>One remote-function error: a status code and the server's or the transport's message.</summary>
public sealed class FunctionsException : Exception
{
    public FunctionsException(FunctionsErrorCode errorCode, string message)
        : base(message)
    {
        ErrorCode = errorCode;
    }

    public FunctionsException(FunctionsErrorCode errorCode, string message, Exception inner)
        : base(message, inner)
    {
        ErrorCode = errorCode;
    }

    public FunctionsErrorCode ErrorCode { get; }

    /// <summary>"Unavailable: message", the form written to the log.</summary>
    public override string ToString() => ErrorCode + ": " + Message;
}
