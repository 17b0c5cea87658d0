using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.CutScenes;

/// <summary>A speech balloon placed in scenes; its tail points to the speaker's side.</summary>
public sealed class TextBalloon : Component
{
    public Entity? BackGround;
    public Label? BalloonText;

    public void SetText(bool isLeft, string text)
    {
        if (BackGround.IsAlive())
            BackGround.Transform.LocalScale = new Vector3(isLeft ? 1f : -1f, 1f, 1f);
        if (BalloonText.IsAlive())
            BalloonText.Text = text ?? "";
    }
}
