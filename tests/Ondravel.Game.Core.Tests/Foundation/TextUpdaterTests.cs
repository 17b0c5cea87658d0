/*
 * Checks the two components that translate label texts, each tried on an entity with a stub label.
 * The constructor registers English texts for two keys, which the expected strings rest on. The
 * SimpleTextTranslator tests set the entity up inactive and then activate it, as that component
 * writes on enabling. The UITextTranslationUpdater tests step the host and read the label after
 * each frame.
 */
using Ondravel.Engine;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class TextUpdaterTests : GameTest
{
    public TextUpdaterTests() => UseEnglishTexts(("${common.yes}", "Yes"), ("${greet}", "Hello"));

    [Fact]
    public void SimpleTranslatorWritesItsKeyToTheLabelOnItsEntityWhenEnabled()
    {
        var entity = new Entity("Button");
        // Kept inactive during setup, so that the key is already set when activation enables the
        // translator.
        entity.SetActive(false);
        TextLabelStub label = entity.AddComponent<TextLabelStub>();
        entity.AddComponent<SimpleTextTranslator>().TranslationKey = "${common.yes}";

        entity.SetActive(true);

        Assert.Equal("Yes", label.Text);
    }

    [Fact]
    public void SimpleTranslatorSwitchedOffLeavesTheLabelAlone()
    {
        var entity = new Entity("Button");
        entity.SetActive(false);
        TextLabelStub label = entity.AddComponent<TextLabelStub>();
        label.Text = "as laid out";
        SimpleTextTranslator translator = entity.AddComponent<SimpleTextTranslator>();
        translator.TranslationKey = "${common.yes}";
        translator.IsEnabled = false;

        entity.SetActive(true);

        Assert.Equal("as laid out", label.Text);
    }

    [Fact]
    public void UpdaterTranslatesAtStartAndANewTemplateOneFrameLater()
    {
        var entity = new Entity("Title");
        TextLabelStub label = entity.AddComponent<TextLabelStub>();
        label.Text = "${greet}, traveller";
        UITextTranslationUpdater updater = entity.AddComponent<UITextTranslationUpdater>();

        Host.Step();
        Assert.Equal("Hello, traveller", label.Text);

        label.Text = "${common.yes}!";
        Host.Step();
        Assert.Equal("Yes!", label.Text);
        Assert.Equal("Yes!", updater.value);

        // Rewriting "Yes!" with the same text would not show in Text, so the writes are counted
        // over three idle frames.
        int writes = label.Writes;
        Host.RunFrames(3);
        Assert.True(label.Writes == writes, "the updater rewrote a text that had not changed");
    }

    [Fact]
    public void UpdaterLeavesAnEmptyTextEmpty()
    {
        var entity = new Entity("Title");
        TextLabelStub label = entity.AddComponent<TextLabelStub>();
        entity.AddComponent<UITextTranslationUpdater>();
        Host.Step();

        // A real translation comes first, so that the empty text is a change and a leftover
        // "Hello" would be noticed.
        label.Text = "${greet}";
        Host.Step();
        label.Text = "";
        Host.Step();

        Assert.Equal("", label.Text);
    }

    [Fact]
    public void UpdaterWithoutALabelDoesNothing()
    {
        UITextTranslationUpdater updater = new Entity("Empty").AddComponent<UITextTranslationUpdater>();

        Host.RunFrames(2);

        Assert.Null(updater.text);
    }
}
