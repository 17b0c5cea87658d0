using Google.Protobuf;
using Ondravel.Engine.Logging;

/// <summary>
/// Applies every parsed server response to the in-memory account before the caller sees it, so a page that
/// refreshes in its completion callback already reads the new state.
/// </summary>
public static class ServerExtension
{
    public static void ProcessAfterReceiveResponse<T>(T data)
        where T : IMessage
    {
        switch (data)
        {
            case LoginResponse login:
                ProcessAfterReceiveResponse(login);
                break;
            default:
                Log.Warning("type " + typeof(T).Name + " is unsupported response type");
                break;
        }
    }

    /// <summary>A successful login replaces the account.</summary>
    public static void ProcessAfterReceiveResponse(LoginResponse data)
    {
        if (data.Success)
            AccountManager.SetUser(data.User);
    }
}
