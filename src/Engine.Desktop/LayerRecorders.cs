using Ondravel.Engine.Rendering;

namespace Ondravel.Engine.Desktop;

/// <summary>
/// Records a camera's ordered renderers in fixed chunks of <see cref="ChunkSize"/> on a few threads of its own
/// and the caller's, each chunk into a recording of its own, then joins the chunks in order: the same primitives,
/// in the same order, as one recording made in one go. The threads only read the scene: the caller must have
/// brought every lazily cached value the drawing reads up to date (the collection does, for the placements). A
/// chunk that found a picture not yet on the GPU, or failed, is recorded again on the caller's thread.
/// </summary>
internal sealed class LayerRecorders : IDisposable
{
    public const int ChunkSize = 256;

    private readonly IPictureSource _pictures;
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly List<Chunk> _chunks = new();
    private Renderer[] _items = [];
    private int _count, _chunkCount, _next, _running;
    private volatile bool _stopping;

    public LayerRecorders(IPictureSource pictures, int threads)
    {
        _pictures = pictures;
        _threads = new Thread[Math.Max(0, threads)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = "Layer recorder " + (i + 1) };
            _threads[i].Start();
        }
    }

    /// <summary>Threads beside the caller's.</summary>
    public int Threads => _threads.Length;

    /// <summary>Makes the chunks' recordings for a crowd of <paramref name="renderers"/>, two quads a renderer.</summary>
    public void Reserve(int renderers)
    {
        int chunks = (renderers + ChunkSize - 1) / ChunkSize;
        while (_chunks.Count < chunks)
            _chunks.Add(new Chunk(_pictures));
        foreach (Chunk chunk in _chunks)
            chunk.Recording.Reserve(2 * ChunkSize);
    }

    /// <summary>Records the first <paramref name="count"/> renderers into <paramref name="into"/> (emptied first) and clears their slots.</summary>
    public void Record(Renderer[] items, int count, LayerRecording into)
    {
        int chunks = (count + ChunkSize - 1) / ChunkSize;
        while (_chunks.Count < chunks)
            _chunks.Add(new Chunk(_pictures));
        _items = items;
        _count = count;
        _chunkCount = chunks;
        try
        {
            RecordInChunks(items, count, chunks, into);
        }
        finally
        {
            _items = [];
        }
    }

    private void RecordInChunks(Renderer[] items, int count, int chunks, LayerRecording into)
    {
        _next = 0;
        int helpers = Math.Min(_threads.Length, chunks - 1);
        _running = helpers + 1;
        if (helpers > 0)
            _start.Release(helpers);
        RecordChunks();
        Interlocked.Decrement(ref _running);
        // The last chunks are short work on threads already awake: spun for, not slept on.
        var spin = new SpinWait();
        while (Volatile.Read(ref _running) > 0)
            spin.SpinOnce(sleep1Threshold: -1);

        into.BeginLayer();
        for (int i = 0; i < chunks; i++)
        {
            Chunk chunk = _chunks[i];
            if (chunk.Failed || chunk.Recording.Missed)
            {
                // Again here, where pictures may be loaded and a failure reaches the frame.
                chunk.Recording.ReadyPicturesOnly = false;
                try
                {
                    chunk.Layer.Draw(items, i * ChunkSize, Math.Min(count, (i + 1) * ChunkSize));
                }
                finally
                {
                    chunk.Recording.ReadyPicturesOnly = true;
                }
            }
            into.Append(chunk.Recording);
        }
        into.EndLayer();
        Array.Clear(items, 0, count);
    }

    public void Dispose()
    {
        _stopping = true;
        if (_threads.Length > 0)
            _start.Release(_threads.Length);
        foreach (Thread thread in _threads)
            thread.Join();
        _start.Dispose();
    }

    private void Work()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping)
                return;
            RecordChunks();
            Interlocked.Decrement(ref _running);
        }
    }

    private void RecordChunks()
    {
        int chunk;
        while ((chunk = Interlocked.Increment(ref _next) - 1) < _chunkCount)
        {
            Chunk c = _chunks[chunk];
            c.Failed = false;
            try
            {
                c.Layer.Draw(_items, chunk * ChunkSize, Math.Min(_count, (chunk + 1) * ChunkSize));
            }
            catch (Exception)
            {
                c.Failed = true;
            }
        }
    }

    private sealed class Chunk
    {
        public readonly LayerRecording Recording;
        public readonly SpriteLayer Layer;
        public bool Failed;

        public Chunk(IPictureSource pictures)
        {
            Recording = new LayerRecording(pictures) { ReadyPicturesOnly = true };
            Layer = new SpriteLayer(Recording);
        }
    }
}
