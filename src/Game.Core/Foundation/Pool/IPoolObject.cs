namespace Ondravel.Game.Core.Foundation.Pool;

/// <summary>What a pooled element does when it is handed out and given back.</summary>
public interface IPoolObject
{
    void OnAcquire();

    void Release();
}
