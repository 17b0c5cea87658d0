/*
 * Opens the battle gallery in a headless host and checks the scene it builds: sprites, log output,
 * label sizes and the automatic page turn. xUnit makes a new instance for each test, so the
 * constructor gives each one a freshly opened gallery and an empty message list. The log handler,
 * font, screen size and engine state are process-wide, which is why they are set before the
 * gallery opens and why Dispose resets the engine, the assets and the handler afterwards.
 */
using Ondravel.App.Gallery;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Engine.UI;

namespace Ondravel.App.Tests;

/// <summary>The battle gallery built headless on the shipped art: every picture found, labels legible, pages turning.</summary>
public sealed class BattleGalleryTests : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _logged = new();
    private readonly HeadlessHost _host;

    public BattleGalleryTests()
    {
        EngineState.Reset();
        Assets.Reset();
        // Installed before the gallery opens, so that messages logged while it is being built also
        // land in the list.
        Log.Handler = (level, message) => _logged.Add((level, message));
        UIFont.Default = UIFont.FixedPitch();
        UIScreen.SetSize(UIScreen.ReferenceWidth, UIScreen.ReferenceHeight);
        _host = new HeadlessHost();
        BattleGallery.Open();
        _host.RunFrames(3);
    }

    public void Dispose()
    {
        Log.Handler = null!;
        EngineState.Reset();
        Assets.Reset();
    }

    [Fact]
    public void EveryPictureIsFoundAndNothingIsLogged()
    {
        // Inactive objects are included because a page that is not the current one is switched
        // off; without them the pages behind the first would go unchecked.
        var images = new List<Image>();
        SceneManager.FindAll(images, includeInactive: true);
        List<string> placeholders = images.Select(i => i.Sprite).OfType<Sprite>().Where(s => s.IsPlaceholder).Select(s => s.Name).ToList();

        Assert.True(placeholders.Count == 0, "the gallery shows placeholders for " + string.Join(", ", placeholders));
        List<string> said = _logged.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.True(said.Count == 0, "building the gallery logged:\n" + string.Join("\n", said));
    }

    [Fact]
    public void EveryLabelIsLegibleOnTheCanvas()
    {
        var labels = new List<Label>();
        SceneManager.FindAll(labels, includeInactive: true);

        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.True(l.FontSize >= 24f, "\"" + l.Text + "\" is " + l.FontSize + " units, under 24"));
    }

    [Fact]
    public void EveryPageShowsPicturesAndThePagesTurnByThemselves()
    {
        BattleGalleryPager pager = FindPager();
        Assert.True(pager.Pages.Count >= 8, "the gallery has only " + pager.Pages.Count + " pages");
        foreach (Entity page in pager.Pages)
        {
            var images = new List<Image>();
            page.GetComponentsInChildren(images, includeInactive: true);
            // Being an image is not enough: the entity must be named "Picture" and its sprite must
            // be a real one, so a page with only frames or placeholders fails.
            Assert.True(images.Count(i => i.Sprite is Sprite { IsPlaceholder: false } && i.Entity.Name == "Picture") > 0,
                "page " + page.Name + " shows no picture");
        }

        Assert.Equal(0, pager.Current);
        // The constructor has already run 3 frames, so the pager has seen PageFrames + 5 in all
        // when page 1 is expected: enough for one turn, and the second turn must not have come
        // yet.
        _host.RunFrames(BattleGalleryPager.PageFrames + 2);
        Assert.Equal(1, pager.Current);
        Assert.True(pager.Pages[1].ActiveSelf && !pager.Pages[0].ActiveSelf, "the turned page is not the one shown");
    }

    private static BattleGalleryPager FindPager()
    {
        var pagers = new List<BattleGalleryPager>();
        SceneManager.FindAll(pagers);
        return Assert.Single(pagers);
    }
}
