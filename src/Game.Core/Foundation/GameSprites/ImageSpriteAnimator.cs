using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.GameSprites;

/// <summary>
/// Lets an animation set made for scene sprites drive an interface image: the animator plays on a hidden sprite
/// renderer, and every frame the renderer's sprite is copied into the image (character previews walking, the
/// in-run artifact box opening). A state that leaves the renderer without a sprite leaves the image as it was.
/// </summary>
public sealed class ImageSpriteAnimator : Component
{
    private Image? _imageCanvas;
    private Animator? _animator;
    private bool _componentsInitialized;

    /// <summary>The animation set given to the animator at set-up; set on the template.</summary>
    public AnimatorController? controller { get; set; }

    /// <summary>The hidden renderer the animation plays on; added at set-up when the template has none.</summary>
    public SpriteRenderer? fakeRenderer { get; set; }

    /// <summary>Which clock the animation follows; set on the template.</summary>
    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>Sets the animator up (once) and gives it <paramref name="asset"/> instead of the template's set.</summary>
    public void SetController(AnimatorController? asset)
    {
        InitializeComponents();
        _animator!.Controller = asset;
    }

    /// <summary>Sets an integer parameter ("dir" for the walking previews); nothing before the set-up.</summary>
    public void SetInteger(string name, int value)
    {
        if (_animator.IsAlive())
            _animator.SetInteger(name, value);
    }

    /// <summary>Sets a trigger (the played character's mark: "Init", "Selected"); nothing before the set-up.</summary>
    public void SetTrigger(string name)
    {
        if (_animator.IsAlive())
            _animator.SetTrigger(name);
    }

    public void ResetTrigger(string name)
    {
        if (_animator.IsAlive())
            _animator.ResetTrigger(name);
    }

    /// <summary>Plays a state from its start ("Item_Off" for the artifact box); nothing before the set-up.</summary>
    public void Play(string stateName)
    {
        if (_animator.IsAlive())
            _animator.Play(stateName, 0f);
    }

    protected override void Start() => InitializeComponents();

    protected override void LateUpdate()
    {
        // After the animators have moved on this frame.
        if (_animator.IsAlive() && _animator.Controller is not null && fakeRenderer.IsAlive() && fakeRenderer.Sprite is { } sprite
            && _imageCanvas.IsAlive())
            _imageCanvas.Sprite = sprite;
    }

    private void InitializeComponents()
    {
        if (_componentsInitialized)
            return;
        _componentsInitialized = true;
        _imageCanvas = GetComponent<Image>();
        if (!fakeRenderer.IsAlive())
            fakeRenderer = Entity.AddComponent<SpriteRenderer>();
        // It only carries the frames; the image shows them.
        fakeRenderer.Enabled = false;
        _animator = Entity.AddComponent<Animator>();
        _animator.UpdateMode = updateMode;
        _animator.Controller = controller;
    }
}
