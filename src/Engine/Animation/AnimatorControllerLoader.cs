using System.Text.Json;
using System.Text.Json.Serialization;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;

namespace Ondravel.Engine.Animation;

/// <summary>
/// Reads an animator controller from a ".controller.json" file:
/// <code>
/// { "defaultState": "Idle",
///   "parameters": [ { "name": "Death", "type": "trigger" }, { "name": "dir", "type": "int", "default": 5 } ],
///   "states": [ { "name": "Idle", "frames": [ "SpriteData/Wizard/Idle_01", ... ], "fps": 12, "loop": true,
///                 "speed": 1, "events": [ { "time": 1, "function": "AnimEnd", "argument": "x" } ] } ],
///   "transitions": [ { "from": "Idle", "to": "Die", "exitTime": 0.9, "duration": 0,
///                      "conditions": [ { "parameter": "Death", "mode": "if", "threshold": 0 } ] } ] }
/// </code>
/// A transition without "from" starts from any state. Frames are sprite paths (a missing one shows its
/// placeholder). A file that names an unknown state or parameter is refused with the reason logged.
/// </summary>
public sealed class AnimatorControllerLoader : IResourceLoader<AnimatorController>
{
    public static readonly AnimatorControllerLoader Instance = new();

    private static readonly string[] s_extensions = [".controller.json"];

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    public IReadOnlyList<string> Extensions => s_extensions;

    public AnimatorController? Load(string filePath, string resourcePath)
    {
        try
        {
            return Parse(File.ReadAllText(filePath), ResourcePath.LastPart(resourcePath));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Animator controller \"" + resourcePath + "\" could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Builds a controller from the file's text; throws with the reason when it does not hold one.</summary>
    public static AnimatorController Parse(string json, string name)
    {
        ControllerFile file = JsonSerializer.Deserialize<ControllerFile>(json, s_options)
                              ?? throw new JsonException("the file is empty");
        var controller = new AnimatorController(name);
        foreach (ParameterFile p in file.Parameters ?? [])
            controller.AddParameter(p.Name ?? "", p.Type, p.Default);
        foreach (StateFile s in file.States ?? [])
        {
            var frames = new List<Sprite>();
            foreach (string path in s.Frames ?? [])
                frames.Add(Sprites.Load(path));
            AnimatorState state = controller.AddState(s.Name ?? "", frames, s.Fps, s.Loop);
            state.Speed = s.Speed;
            foreach (EventFile e in s.Events ?? [])
                state.AddEvent(e.Time, e.Function ?? "", e.Argument);
        }
        foreach (TransitionFile t in file.Transitions ?? [])
        {
            AnimatorTransition transition = controller.AddTransition(t.From, t.To ?? "");
            transition.ExitTime = t.ExitTime;
            transition.Duration = Math.Max(0f, t.Duration);
            transition.CanTransitionToSelf = t.CanTransitionToSelf;
            foreach (ConditionFile c in t.Conditions ?? [])
                transition.When(c.Parameter ?? "", c.Mode, c.Threshold);
        }
        if (file.DefaultState is not null)
        {
            controller.DefaultState = controller.FindState(file.DefaultState)
                                      ?? throw new InvalidOperationException("the default state \"" + file.DefaultState + "\" is not a state");
        }
        controller.Validate();
        return controller;
    }

    private sealed record ControllerFile(string? DefaultState, List<ParameterFile>? Parameters, List<StateFile>? States,
        List<TransitionFile>? Transitions);

    private sealed record ParameterFile(string? Name, AnimatorParameterType Type, float Default);

    private sealed record StateFile(string? Name, List<string>? Frames, float Fps = 12f, bool Loop = true, float Speed = 1f,
        List<EventFile>? Events = null);

    private sealed record EventFile(float Time, string? Function, string? Argument);

    private sealed record TransitionFile(string? From, string? To, float? ExitTime, float Duration, bool CanTransitionToSelf,
        List<ConditionFile>? Conditions);

    private sealed record ConditionFile(string? Parameter, AnimatorConditionMode Mode = AnimatorConditionMode.If, float Threshold = 0f);
}
