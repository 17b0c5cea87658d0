using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Settings;

/// <summary>A character shown as two stacked pictures, a body and a face, each picked by index from its list.</summary>
public sealed class DollManager : Component
{
    public Image? Body { get; set; }
    public Image? Face { get; set; }
    public List<ISpriteSource?> FaceImages { get; set; } = new();
    public List<ISpriteSource?> BodyImages { get; set; } = new();

    protected override void Start()
    {
        if (FaceImages.Count > 0)
            SetFace(0);
        if (BodyImages.Count > 0)
            SetBody(0);
    }

    public void SetFace(int id)
    {
        if (Face is not null && id >= 0 && id < FaceImages.Count)
            Face.Sprite = FaceImages[id];
    }

    public void SetBody(int id)
    {
        if (Body is not null && id >= 0 && id < BodyImages.Count)
            Body.Sprite = BodyImages[id];
    }
}
