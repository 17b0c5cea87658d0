using System.Collections;

namespace GameData;

/// <summary>
/// A patch run as a frame task: the first step starts the run, every later step waits a frame until it has
/// ended, and the last step reloads the translations when a translation table came and then calls back, all on
/// the thread that steps the task. Disposing it stops the run.
/// </summary>
public sealed class PatchTask : IEnumerator, IDisposable
{
    private readonly Action _onComplete;
    private readonly Action<string> _onError;
    private CancellationTokenSource? _stop;
    private Task<PatchResult>? _run;
    private bool _ended;

    internal PatchTask(Action onComplete, Action<string> onError)
    {
        _onComplete = onComplete ?? throw new ArgumentNullException(nameof(onComplete));
        _onError = onError ?? throw new ArgumentNullException(nameof(onError));
    }

    /// <summary>Always null: the task only ever waits a frame.</summary>
    public object? Current => null;

    /// <summary>The run behind the task; null until the first step.</summary>
    public Task<PatchResult>? Run => _run;

    public bool MoveNext()
    {
        if (_ended)
            return false;
        if (_run is null)
        {
            _stop = new CancellationTokenSource();
            _run = Patcher.RunAsync(_stop.Token);
        }
        if (!_run.IsCompleted)
            return true;

        _ended = true;
        PatchResult result = _run.GetAwaiter().GetResult();
        switch (result.Outcome)
        {
            case PatchOutcome.Completed:
                if (result.TranslationsDownloaded)
                    Patcher.ReloadTranslations();
                _onComplete();
                break;
            case PatchOutcome.Failed:
                _onError(result.Error ?? "");
                break;
        }
        return false;
    }

    public void Reset() => throw new NotSupportedException("a patch task runs once");

    public void Dispose()
    {
        if (_stop is null)
            return;
        if (!_ended)
        {
            // The run may still be reading the token; it ends as cancelled and the source is left to the collector.
            _stop.Cancel();
            return;
        }
        _stop.Dispose();
        _stop = null;
    }
}
