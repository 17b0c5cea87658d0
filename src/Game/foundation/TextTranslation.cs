/// <summary>
/// Placeholder of the translation service until the runtime foundation's own lands: texts come back as given.
/// </summary>
public static class TextTranslation
{
    public static string TryTranslation(string text, params object[] args) => text ?? "";
}
