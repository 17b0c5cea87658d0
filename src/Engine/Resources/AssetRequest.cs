namespace Ondravel.Engine.Resources;

/// <summary>
/// An asset asked for now and delivered on a later frame, so a list of many pictures fills in over the frames
/// instead of stalling the one that asked. Yield it from a task to wait for it; <see cref="Asset"/> is the loaded
/// asset once <see cref="IsDone"/> (null when the path names none). The load itself runs on the main thread
/// through the same cache as <see cref="Assets.Load{T}"/>, the first time the request is looked at on a frame
/// after the one it was made in.
/// </summary>
public sealed class AssetRequest<T> : ITaskWait where T : class
{
    private readonly int _askedFrame;
    private T? _asset;

    internal AssetRequest(string? path)
    {
        Path = path;
        _askedFrame = Time.FrameCount;
    }

    public string? Path { get; }

    public bool IsDone { get; private set; }

    /// <summary>The asset, or null while the load is running or when the path names none.</summary>
    public T? Asset
    {
        get
        {
            Advance();
            return _asset;
        }
    }

    bool ITaskWait.KeepWaiting
    {
        get
        {
            Advance();
            return !IsDone;
        }
    }

    private void Advance()
    {
        if (IsDone || Time.FrameCount <= _askedFrame)
            return;
        _asset = Path is null ? null : Assets.Load<T>(Path);
        IsDone = true;
    }
}
