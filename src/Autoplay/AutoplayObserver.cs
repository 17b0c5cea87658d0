using System.Text;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Autoplay;

/// <summary>Reads the game each frame, changing nothing: the scene and pages passed, the run's counts, the save.</summary>
internal sealed class AutoplayObserver
{
    private readonly AutoplayResult _result;
    private readonly List<Button> _buttons = new();
    private readonly StringBuilder _signature = new();
    private string _scene = "";

    public AutoplayObserver(AutoplayResult result)
    {
        _result = result;
    }

    public bool Saved { get; private set; }

    public string Signature => _signature.ToString();

    public string Scene => _scene;

    public void Observe()
    {
        string scene = SceneManager.ActiveScene.Name;
        if (scene != _scene)
        {
            _scene = scene;
            _result.Passed.Add("scene:" + scene);
        }
        _signature.Clear().Append(scene);
    }

    public void Finish()
    {
    }

    public string Describe()
    {
        var text = new StringBuilder("scene " + _scene + "; buttons on screen:");
        SceneManager.FindAll(_buttons);
        foreach (Button b in _buttons)
            text.Append(' ').Append(b.Entity.Name).Append(b.IsInteractable() ? "" : "(off)");
        return text.ToString();
    }
}
