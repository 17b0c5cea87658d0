using System.Globalization;
using System.Text;

namespace Ondravel.Engine.UI;

/// <summary>
/// Reads the tags of rich text: <c>&lt;color=#RRGGBB&gt;</c> (also #RGB, #RRGGBBAA, a colour name, or quoted),
/// <c>&lt;size=N&gt;</c> (N in canvas units), <c>&lt;b&gt;</c>, and <c>&lt;i&gt;</c> (accepted and ignored), each
/// closed by its end tag. Tags nest to any depth, as translated texts put them inside one another; an end tag
/// closes the latest open tag of its kind. Something that is not a well-formed known tag, or an end tag with
/// nothing to close, stays in the text as written. Tags left open run to the end.
/// </summary>
public static class RichText
{
    private enum Kind
    {
        Color,
        Size,
        Bold,
        Italic,
    }

    private readonly record struct Open(Kind Kind, Color Color, float Size);

    // A tag read from the text: an opening one to push, or the stack position an end tag closes.
    private readonly record struct Tag(int End, Open Push, int CloseAt);

    [ThreadStatic] private static List<Open>? s_stack;

    /// <summary>The visible text of <paramref name="source"/>, with <paramref name="runs"/> filled with its styled stretches.</summary>
    public static string Parse(string source, List<TextRun> runs)
    {
        runs.Clear();
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0)
                runs.Add(new TextRun(0, source.Length, null, null, false));
            return source;
        }
        List<Open> stack = s_stack ??= new List<Open>();
        stack.Clear();
        var plain = new StringBuilder(source.Length);
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<' && TryTag(source, i, stack, out Tag tag))
            {
                AddRun(runs, runStart, plain.Length, stack);
                runStart = plain.Length;
                if (tag.CloseAt >= 0)
                    stack.RemoveAt(tag.CloseAt);
                else
                    stack.Add(tag.Push);
                i = tag.End;
                continue;
            }
            plain.Append(source[i]);
            i++;
        }
        AddRun(runs, runStart, plain.Length, stack);
        stack.Clear();
        return plain.ToString();
    }

    /// <summary>The visible text without the tags.</summary>
    public static string Strip(string source) => Parse(source, new List<TextRun>());

    private static void AddRun(List<TextRun> runs, int start, int end, List<Open> stack)
    {
        if (end <= start)
            return;
        Color? color = null;
        float? size = null;
        bool bold = false;
        foreach (Open o in stack)
        {
            switch (o.Kind)
            {
                case Kind.Color: color = o.Color; break;
                case Kind.Size: size = o.Size; break;
                case Kind.Bold: bold = true; break;
            }
        }
        runs.Add(new TextRun(start, end - start, color, size, bold));
    }

    private static bool TryTag(string s, int at, List<Open> stack, out Tag tag)
    {
        tag = default;
        int close = s.IndexOf('>', at + 1);
        if (close < 0)
            return false;
        ReadOnlySpan<char> body = s.AsSpan(at + 1, close - at - 1);
        if (body.Length > 1 && body[0] == '/')
        {
            Kind? kind = KindOf(body[1..]);
            if (kind is null)
                return false;
            for (int k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Kind == kind)
                {
                    tag = new Tag(close + 1, default, k);
                    return true;
                }
            }
            return false;
        }
        int equals = body.IndexOf('=');
        ReadOnlySpan<char> name = equals < 0 ? body : body[..equals];
        ReadOnlySpan<char> value = equals < 0 ? default : Unquote(body[(equals + 1)..].Trim());
        Open push;
        switch (KindOf(name))
        {
            case Kind.Color when equals >= 0 && Color.TryParseHtml(value, out Color parsed):
                push = new Open(Kind.Color, parsed, 0f);
                break;
            case Kind.Size when equals >= 0 && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
                                             && size > 0f && float.IsFinite(size):
                push = new Open(Kind.Size, default, size);
                break;
            case Kind.Bold when equals < 0:
                push = new Open(Kind.Bold, default, 0f);
                break;
            case Kind.Italic when equals < 0:
                push = new Open(Kind.Italic, default, 0f);
                break;
            default:
                return false;
        }
        tag = new Tag(close + 1, push, -1);
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    private static Kind? KindOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            return Kind.Color;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            return Kind.Size;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            return Kind.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
            return Kind.Italic;
        return null;
    }
}
