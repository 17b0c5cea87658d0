/*
 * Checks text entry in an input field: focus, typed keys, the character limit, the placeholder and
 * the events raised. MakeField builds the field and connects its events to two lists that the
 * tests read back. Keys are queued on UIInput and reach the focused field when Host.Step runs a
 * frame, while text set from code takes effect at once.
 */
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class InputFieldTests : UITest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so both lists start empty every time.
    /// </summary>
    private readonly List<string> _changes = new();
    private readonly List<string> _ends = new();

    private InputField MakeField(int limit = 0)
    {
        Canvas canvas = MakeCanvas();
        RectTransform rect = Box(canvas.RectTransform, "Nickname", 100, 600, 500, 80);
        rect.Entity.AddComponent<Image>();
        var field = rect.Entity.AddComponent<InputField>();
        var text = rect.CreateChild("Text", stretch: true).Entity.AddComponent<Label>();
        // Neither label may catch taps, as both cover the image that the field is tapped through.
        text.RaycastTarget = false;
        var placeholder = rect.CreateChild("Placeholder", stretch: true).Entity.AddComponent<Label>();
        placeholder.Text = "Enter a nickname";
        placeholder.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        field.OnValueChanged.AddListener(_changes.Add);
        field.OnEndEdit.AddListener(_ends.Add);
        return field;
    }

    [Fact]
    public void TypingStopsAtTheCharacterLimit()
    {
        InputField field = MakeField(limit: 5);
        Host.Step();
        Tap(200, 640);
        Assert.True(field.IsFocused, "a tap did not focus the field");

        UIInput.TypeText("Wizard");
        Host.Step();
        Assert.Equal("Wizar", field.Text);
        // The field is already full, so this key changes nothing and must not raise a second
        // change event.
        UIInput.TypeText("d");
        Host.Step();
        Assert.Equal("Wizar", field.Text);
        Assert.Equal(new[] { "Wizar" }, _changes);
    }

    [Fact]
    public void ALimitNeverSplitsACharacterOutsideTheBasicPlane()
    {
        InputField field = MakeField(limit: 4);
        Host.Step();
        field.ActivateInputField();
        // The emoji takes two UTF-16 units, so it would need length 5. It is refused whole, since
        // keeping one unit would leave half a surrogate pair.
        UIInput.TypeText("abc\U0001F600");
        Host.Step();
        Assert.Equal("abc", field.Text);

        field.Text = "ab\U0001F600cd";
        Assert.Equal("ab\U0001F600", field.Text);
        // Lowering the limit trims the existing text. A cut at 3 would fall inside the emoji at
        // units 2 and 3, so it moves back to 2.
        field.CharacterLimit = 3;
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void BackspaceRemovesTheCharacterBeforeTheCaretAndEnterEndsTheEdit()
    {
        InputField field = MakeField();
        Host.Step();
        field.ActivateInputField();
        // All the keys are queued before one frame, so they must be applied in the order given:
        // Mage, Mag, Magi, then enter.
        UIInput.TypeText("Mage");
        UIInput.PressBackspace();
        UIInput.TypeText("i");
        UIInput.PressEnter();
        Host.Step();
        Assert.Equal("Magi", field.Text);
        Assert.False(field.IsFocused, "enter did not end the edit");
        Assert.Equal(new[] { "Magi" }, _ends);
    }

    [Fact]
    public void TappingElsewhereEndsTheEditAndTextNoLongerGoesToTheField()
    {
        InputField field = MakeField();
        Host.Step();
        Tap(200, 640);
        Tap(50, 50);
        Assert.False(field.IsFocused, "a tap outside kept the field focused");
        // The end event comes even though nothing was typed.
        Assert.Single(_ends);
        UIInput.TypeText("x");
        Host.Step();
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void PlaceholderShowsOnlyWhileEmptyAndClearEmpties()
    {
        InputField field = MakeField();
        // No frame is run in this test, so the placeholder has to follow the text as soon as it is
        // set.
        Assert.True(field.Placeholder!.Enabled);
        field.Text = "Luna";
        Assert.False(field.Placeholder.Enabled, "the placeholder stayed over typed text");
        field.Clear();
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder.Enabled);
        Assert.Equal(new[] { "Luna", "" }, _changes);
    }

    [Fact]
    public void TypedTagsAreShownAsTypedNotReadAsMarkup()
    {
        InputField field = MakeField();
        // A label that parsed this as markup would have only "x" as its plain text.
        field.Text = "<color=red>x</color>";
        Assert.Equal("<color=red>x</color>", field.TextComponent!.PlainText);
    }

    [Fact]
    public void NonInteractableFieldCannotBeFocused()
    {
        InputField field = MakeField();
        // Both routes are tried: the tap must not give focus, and the typed key must find no
        // focused field.
        field.Interactable = false;
        Host.Step();
        Tap(200, 640);
        UIInput.TypeText("x");
        Host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }
}
