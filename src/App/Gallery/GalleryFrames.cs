/*
 * Runs a wrapping clock and swaps the image's sprite only when the frame index it gives changes;
 * without an Image or any frames it does nothing.
 */
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;

namespace Ondravel.App.Gallery;

/// <summary>Plays a list of frames on an image at a fixed rate, over and over.</summary>
public sealed class GalleryFrames : Component
{
    private Image? _image;
    private float _time;
    private int _shown = -1;

    public Sprite[] Frames { get; set; } = [];

    public float FramesPerSecond { get; set; } = 12f;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image is null || Frames.Length == 0)
            return;
        _time = (_time + Time.DeltaTime) % (Frames.Length / FramesPerSecond);
        // Rounding can lift the product to Frames.Length at the very end of a pass, so the index
        // is capped.
        int frame = Math.Min(Frames.Length - 1, (int)(_time * FramesPerSecond));
        if (frame == _shown)
            return;
        _shown = frame;
        _image.Sprite = Frames[frame];
    }
}
