using Ondravel.App.CommandLine;
using Ondravel.Engine.UI;

namespace Ondravel.App;

/// <summary>
/// "--text-fit": on the last frame of a run with a frame limit, every text the screen shows is measured with its
/// font's glyph widths against its box after layout (see <see cref="TextFit"/>); each one that does not fit is
/// printed, and the run fails.
/// </summary>
public static class TextFitCheck
{
    public const string OptionName = "--text-fit";

    public static AppOption Option { get; } = AppOption.Switch(OptionName,
        "on the last frame, measure every shown text against its box and fail the run if one does not fit (needs --frames)",
        options => options.SetValue(OptionName, "on"));

    /// <summary>Why the command line cannot check, or null.</summary>
    public static string? Refuse(AppOptions options) =>
        options.Value(OptionName) is not null && options.Desktop.Frames == 0 ? OptionName + " needs --frames N: it checks the last one" : null;

    public static bool IsAsked(AppOptions options) => options.Value(OptionName) is not null;

    /// <summary>Counts the frames drawn and checks on the last one; the faults found, none until then.</summary>
    public sealed class OnLastFrame(int frames)
    {
        private int _drawn;

        public bool Checked { get; private set; }

        public List<TextFitFault> Faults { get; private set; } = [];

        /// <summary>Drawn with the interface, after the frame's layout: only the last frame is measured.</summary>
        public void Draw()
        {
            if (++_drawn != frames)
                return;
            Faults = TextFit.CheckShown();
            Checked = true;
        }

        /// <summary>Prints what was found; true when every text fitted.</summary>
        public bool Report(TextWriter output, string scene, int width, int height)
        {
            string where = scene + " at " + width + "x" + height;
            if (!Checked)
            {
                output.WriteLine("text fit: " + where + " closed before its last frame; nothing was measured");
                return false;
            }
            foreach (TextFitFault fault in Faults)
                output.WriteLine("text fit: " + where + ": " + fault);
            output.WriteLine("text fit: " + where + ": " + (Faults.Count == 0 ? "every shown text fits its box" : Faults.Count + " text(s) do not fit"));
            return Faults.Count == 0;
        }
    }
}
