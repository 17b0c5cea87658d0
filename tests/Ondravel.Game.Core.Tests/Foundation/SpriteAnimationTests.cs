/*
 * Tests two ways of playing sprite frames: LegacySpriteAnimation, which runs once through a sheet
 * on a SpriteRenderer, and ImageSpriteAnimator, which plays an AnimatorController and shows its
 * frames on a UI Image. The tests drive their own headless host by hand, advancing its clock and
 * then stepping its loop, so the length of each frame is known exactly. Where playing begins on
 * activation, the holder stays inactive until its components have their data.
 */
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class SpriteAnimationTests : GameTest
{
    // Periods and frame times that are exact in binary, so no step is decided by rounding.
    private const double Step = 0.125;

    /// <summary>
    /// A new host per test object, so each case starts with its own clock. Advancing the clock only
    /// moves the time; the components see it at the following Loop.Step.
    /// </summary>
    private readonly HeadlessHost _host = new(Step);

    // Columns: sprites, frame rate, the frame times to step, then per step the sprite shown and whether it still plays.
    public static TheoryData<string, int, float, double[], string> Plays => new()
    {
        { "three sprites at 4 per second", 3, 4f, [Step, Step, Step, Step, Step, Step, Step], "0+ 0+ 1+ 1+ 2+ 2- 2-" },
        { "a one-second hitch advances one sprite; the rest carries over", 3, 4f, [1.0, Step, Step], "0+ 1+ 2-" },
        { "one sprite plays for exactly one period", 1, 4f, [Step, Step, Step], "0+ 0- 0-" },
        { "a frame rate of 0 never advances nor ends", 2, 0f, [Step, 1.0, 1.0], "0+ 0+ 0+" },
    };

    /// <summary>
    /// Each entry of the expected text is the index of the sprite shown, then + while playing or -
    /// once ended. A step shows the sprite due before its own time is counted and moves on by one
    /// at most. At 4 per second the period is 0.25: a frame of 1.0 still shows sprite 0 and leaves
    /// 0.75 over, so the next two steps show 1 and 2, and the second of them ends the play.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plays))]
    public void SpritesPlayOnceAtTheirFrameRate(string name, int sprites, float frameRate, double[] frames, string expected)
    {
        Time.MaximumDeltaTime = 2f; // let a hitch through whole
        Sprite[] sheet = Enumerable.Range(0, sprites).Select(i => Sprite.CreatePlaceholder("Fx/Frame" + i)).ToArray();
        var holder = new Entity("animation");
        // Keeps the animation from starting before it has its sheet and frame rate. Activation
        // then shows the first sprite at once, before any step.
        holder.SetActive(false);
        SpriteRenderer renderer = holder.AddComponent<SpriteRenderer>();
        LegacySpriteAnimation animation = holder.AddComponent<LegacySpriteAnimation>();
        animation.Spritesheet = sheet;
        animation.FrameRate = frameRate;
        holder.SetActive(true);
        Assert.Same(sheet[0], renderer.Sprite);

        var seen = new List<string>();
        foreach (double frame in frames)
        {
            _host.Clock.Advance(frame);
            _host.Loop.Step();
            seen.Add(Array.IndexOf(sheet, renderer.Sprite) + (animation.IsPlaying ? "+" : "-"));
        }

        Assert.True(string.Join(" ", seen) == expected, name + ": shown " + string.Join(" ", seen) + " instead of " + expected);
    }

    /// <summary>
    /// Each animation lacks one of the two things it needs: the first has a frame but no renderer,
    /// the second a renderer but no frames. Restart must leave both idle without failing.
    /// </summary>
    [Fact]
    public void WithoutARendererOrFramesNothingPlays()
    {
        var bare = Entity.Create<LegacySpriteAnimation>("bare");
        bare.Spritesheet = [Sprite.CreatePlaceholder("Fx/Frame")];
        var empty = new Entity("empty");
        empty.AddComponent<SpriteRenderer>();
        LegacySpriteAnimation noFrames = empty.AddComponent<LegacySpriteAnimation>();

        bare.Restart();
        noFrames.Restart();

        Assert.False(bare.IsPlaying || noFrames.IsPlaying, "an animation without a renderer or frames claims to play");
    }

    /// <summary>
    /// After the steps the time is 0.125, 0.25, 0.375 and 0.5. Frame 1 begins at 0.25, and at 0.5
    /// the state starts over, so the fourth entry is frame 0 again.
    /// </summary>
    [Fact]
    public void AnImageShowsTheFramesItsHiddenAnimationPlays()
    {
        Sprite[] frames = [Sprite.CreatePlaceholder("Walk_01"), Sprite.CreatePlaceholder("Walk_02")];
        var walk = new AnimatorController("Walk");
        walk.AddState("walk", frames, framesPerSecond: 4f);
        var holder = new Entity("preview");
        holder.SetActive(false);
        Image image = holder.AddComponent<Image>();
        ImageSpriteAnimator preview = holder.AddComponent<ImageSpriteAnimator>();
        preview.controller = walk;
        holder.SetActive(true);

        var shown = new List<ISpriteSource?>();
        for (int i = 0; i < 4; i++)
        {
            _host.Clock.Advance(Step);
            _host.Loop.Step();
            shown.Add(image.Sprite);
        }

        // Four frames a second, stepped at eight: each frame holds for two steps from its start at 0.
        Assert.Equal([frames[0], frames[1], frames[1], frames[0]], shown);
        // The test adds no SpriteRenderer; the preview brings its own for the animator to write
        // to. It must be disabled, or the frames would appear in the world as well as on the
        // image.
        SpriteRenderer hidden = holder.GetComponent<SpriteRenderer>()!;
        Assert.False(hidden.Enabled, "the hidden renderer draws the frames in the world too");
    }

    /// <summary>
    /// SetController already does the set-up, and the first step then runs the component's start.
    /// The start has to notice this and add nothing.
    /// </summary>
    [Fact]
    public void GivingAControllerBeforeTheStartSetsUpOnce()
    {
        var other = new AnimatorController("Box");
        other.AddState("Item_Off", [Sprite.CreatePlaceholder("Box_Off")]);
        var holder = new Entity("box");
        holder.AddComponent<Image>();
        ImageSpriteAnimator box = holder.AddComponent<ImageSpriteAnimator>();
        box.SetInteger("dir", 4); // before the set-up: nothing to set, nothing fails
        box.Play("Item_Off");

        box.SetController(other);
        _host.Clock.Advance(Step);
        _host.Loop.Step();

        // Lists all components of the type, because GetComponent returns a single one and would
        // hide a second.
        var animators = new List<Animator>();
        holder.GetComponents(animators);
        var renderers = new List<SpriteRenderer>();
        holder.GetComponents(renderers);
        Assert.True(animators.Count == 1 && renderers.Count == 1, "the start set the animator up a second time");
        Assert.Same(other, animators[0].Controller);
    }
}
