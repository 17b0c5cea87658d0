using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.CutScenes;

/// <summary>One speech bubble of the cut-scene screen: the name plate, the line, the speaker's portrait and face.</summary>
public sealed class UIDialog : Component
{
    public Entity? NamePlate;
    public Label? NameText;
    public Label? SpeechText;
    public Image? CharacterImage;
    public Image? CharacterFaceImage;
}
