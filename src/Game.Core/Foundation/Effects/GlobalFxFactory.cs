using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Foundation.Effects;

/// <summary>
/// Hands out visual effects by template and takes them back for reuse. Effects are pooled by the template's name
/// (the last part of its path), so two templates of one name share a pool and the first one seen is the one
/// <see cref="GetTemplate"/> gives. Free instances wait, stopped, under one parking entity per name below the
/// factory, which is kept across scene loads. Callers either stop an effect at once with
/// <see cref="FxDefault.ForceStopEffect"/>(0), so it plays for its own stop delay, or keep it and stop it later.
/// </summary>
public sealed class GlobalFxFactory : SingletonComponent<GlobalFxFactory>
{
    /// <summary>Instances a preload makes for a name without its own count.</summary>
    public static int s_defaultCount = 1;

    // Preloading spreads the copies over frames.
    private const int PreloadPerFrame = 10;

    private static readonly Vector3 s_parkingPosition = new(-150f, -100f, 0f);

    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform> _parents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<FxDefault>> _createdFxDefaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _initPoolCount = new(StringComparer.Ordinal);
    private readonly List<FxDefault> _fxList = new();
    private readonly Action<FxDefault> _setCallback;
    private int _initializingCount;

    public GlobalFxFactory() => _setCallback = Set;

    /// <summary>Set by <see cref="Initialize"/>, or once every preload started has finished.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The template first registered under <paramref name="fxName"/>, or null.</summary>
    public static Template? GetTemplate(string fxName) =>
        PickInstance is { } factory && fxName is not null ? factory._templates.GetValueOrDefault(fxName) : null;

    /// <summary>
    /// Starts an instance of <paramref name="template"/> under <paramref name="parent"/> (the scene's root when
    /// null), keeping its world placement, or at <paramref name="startPos"/> when given. A free instance of the
    /// template's name is reused, else a new one is made. <paramref name="beforeAcquire"/> runs just before the
    /// start (to set particle lengths, say). Null for a missing template or one whose root has no effect.
    /// </summary>
    public FxDefault? Get(Template? template, Transform? parent, Vector3? startPos = null, Action<FxDefault>? beforeAcquire = null)
    {
        if (template is null)
            return null;
        string name = template.Name;
        _templates.TryAdd(name, template);
        FxDefault? fx = PopFree(name);
        if (fx is null)
        {
            fx = Instantiate(template, ParentOf(name));
            if (fx is null)
                return null;
            _fxList.Add(fx);
        }
        fx.Transform.SetParent(parent, keepWorldPosition: true);
        if (startPos is { } position)
            fx.Transform.Position = position;
        beforeAcquire?.Invoke(fx);
        fx.OnAcquire();
        return fx;
    }

    /// <summary>Takes an instance back: stopped, parked under its name, free for the next <see cref="Get"/>.</summary>
    public void Set(FxDefault fx)
    {
        if (!Entity.IsAlive() || !fx.IsAlive())
            return;
        fx.Release();
        fx.Transform.SetParent(ParentOf(fx.Name), keepWorldPosition: true);
        StackOf(fx.Name).Push(fx);
    }

    /// <summary>Stops, with no extra delay, every running effect this factory made; stopping and parked ones are left alone.</summary>
    public void Clear()
    {
        // Instances destroyed with their scene are dropped here rather than kept for the life of the process.
        _fxList.RemoveAll(static fx => !fx.IsAlive());
        for (int i = 0; i < _fxList.Count; i++)
        {
            FxDefault fx = _fxList[i];
            if (fx.IsAlive() && !fx.IsStopForced)
                fx.ForceStopEffect(0f);
        }
    }

    /// <summary>
    /// Makes the instances of <paramref name="template"/> ahead of use, at most ten per frame: the name's own count,
    /// else <see cref="s_defaultCount"/>. Does nothing when the name already has its parking entity.
    /// </summary>
    public IEnumerator CreatePool(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        string name = template.Name;
        if (_parents.ContainsKey(name))
            yield break;
        Transform parking = ParentOf(name);
        _templates.TryAdd(name, template);
        // Counted while it runs, so Initialized waits for every preload started, not only the first to finish.
        _initializingCount++;
        int remaining = _initPoolCount.TryGetValue(name, out int count) ? count : s_defaultCount;
        var stack = new Stack<FxDefault>(remaining);
        _createdFxDefaults[name] = stack;
        while (remaining > 0)
        {
            int batch = Math.Min(remaining, PreloadPerFrame);
            for (int i = 0; i < batch; i++)
            {
                FxDefault? fx = Instantiate(template, parking);
                if (fx is null)
                    break;
                stack.Push(fx);
            }
            remaining -= batch;
            if (remaining > 0)
                yield return null;
        }
        _initializingCount--;
        if (_initializingCount <= 0)
            Initialized = true;
    }

    /// <summary>
    /// Makes free instances ahead of a load that is about to rise: every name known so far (handed out or
    /// preloaded) gets parked instances until it has <paramref name="free"/> free ones, so the peak takes them from
    /// the pool instead of making them mid-frame.
    /// </summary>
    public void PrewarmForLoad(int free)
    {
        foreach (Template template in _templates.Values)
            Prewarm(template, free);
    }

    /// <summary>Parks new instances of <paramref name="template"/> until its name has <paramref name="free"/> free ones.</summary>
    public void Prewarm(Template? template, int free)
    {
        if (template is null)
            return;
        string name = template.Name;
        _templates.TryAdd(name, template);
        Stack<FxDefault> stack = StackOf(name);
        Transform parking = ParentOf(name);
        while (stack.Count < free && Instantiate(template, parking) is { } fx)
            stack.Push(fx);
    }

    public void Initialize() => Initialized = true;

    public IEnumerator WaitForInitialization()
    {
        while (!Initialized)
            yield return null;
    }

    /// <summary>Ends <paramref name="fx"/> one frame from now: its own delayed return was cut off when it went inactive.</summary>
    internal void DelayedDestroy(FxDefault fx)
    {
        if (IsActiveAndEnabled)
            StartTask(DelayedDestroyAsync(fx));
    }

    /// <summary>Free instances of a name (tests).</summary>
    internal int FreeCount(string fxName) => _createdFxDefaults.TryGetValue(fxName, out Stack<FxDefault>? stack) ? stack.Count : 0;

    protected override void OnAwake()
    {
        SceneManager.KeepAcrossLoads(Entity);
        Transform.SetPositionAndRotation(s_parkingPosition, 0f);
    }

    private static IEnumerator DelayedDestroyAsync(FxDefault fx)
    {
        yield return null;
        if (fx.IsAlive())
            fx.DestroyEffect();
    }

    private FxDefault? PopFree(string name)
    {
        Stack<FxDefault> stack = StackOf(name);
        while (stack.Count > 0)
        {
            // A parked instance can only be gone if something destroyed it from outside; it is forgotten.
            FxDefault fx = stack.Pop();
            if (fx.IsAlive())
                return fx;
        }
        return null;
    }

    private FxDefault? Instantiate(Template template, Transform parking)
    {
        FxDefault? fx = template.Instantiate<FxDefault>(parking);
        if (fx is null)
        {
            Log.Error("Effect template \"" + template.Path + "\" has no FxDefault on its root; no effect was made.");
            return null;
        }
        fx.Prepare();
        fx.destroyerTarget = Entity;
        fx.destroyer = _setCallback;
        return fx;
    }

    private Transform ParentOf(string name)
    {
        if (_parents.TryGetValue(name, out Transform? parking) && parking.Entity.IsAlive())
            return parking;
        var entity = new Entity(name);
        entity.Transform.SetParent(Transform, keepWorldPosition: true);
        _parents[name] = entity.Transform;
        return entity.Transform;
    }

    private Stack<FxDefault> StackOf(string name)
    {
        if (!_createdFxDefaults.TryGetValue(name, out Stack<FxDefault>? stack))
            _createdFxDefaults[name] = stack = new Stack<FxDefault>();
        return stack;
    }
}
