/*
 * Logs a component's lifecycle callbacks in the order they fire, so that a test can compare the
 * whole sequence as strings. All probes write to one static list, which EngineTest clears before
 * each test, and the two hooks run after their own callback has been recorded.
 */
namespace Ondravel.Engine.Tests.Support;

/// <summary>Records its callbacks as "frame:entity.Callback" into one shared list, in the order they happen.</summary>
public class Probe : Component
{
    public static readonly List<string> Events = new();

    public Action<Probe>? OnAwakeDo;
    public Action<Probe>? OnUpdateDo;

    protected void Record(string callback) => Events.Add(Time.FrameCount + ":" + Entity.Name + "." + callback);

    protected override void Awake()
    {
        Record(nameof(Awake));
        OnAwakeDo?.Invoke(this);
    }

    protected override void OnEnable() => Record(nameof(OnEnable));

    protected override void Start() => Record(nameof(Start));

    protected override void Update()
    {
        Record(nameof(Update));
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate() => Record(nameof(LateUpdate));

    protected override void OnDisable() => Record(nameof(OnDisable));

    protected override void OnDestroy() => Record(nameof(OnDestroy));
}
