using Ondravel.Engine;

namespace Ondravel.Game.Core.Client;

/// <summary>The first scene's only component: it moves straight on to the title.</summary>
public sealed class Logo : Component
{
    public const string TitleScene = "A_Loading";

    protected override void Start() => SceneManager.Load(TitleScene);
}
