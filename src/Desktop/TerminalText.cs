using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Text;

namespace Stackrun.Desktop;

/// <summary>
/// Text that came from a file, made safe to print: control characters (escape sequences, carriage
/// returns, newlines) are shown as escapes instead of acting on the terminal, and long text is cut.
/// </summary>
public static class TerminalText
{
    public const int DefaultMax = 64;

    public static string Escape(string text, int max = DefaultMax)
    {
        if (text == null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        int shown = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (shown >= max) { sb.Append('…'); break; }
            char c = text[i];
            if (c == '\\') sb.Append("\\\\");
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) sb.Append(c).Append(text[++i]);
            else if (char.IsControl(c) || char.IsSurrogate(c) || IsInvisibleControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
            shown++;
        }
        return sb.ToString();
    }

    // Format characters that reorder or hide text on a terminal (bidirectional overrides, zero widths).
    static bool IsInvisibleControl(char c) =>
        c is >= '\u200b' and <= '\u200f' or >= '\u202a' and <= '\u202e' or >= '\u2066' and <= '\u2069' or '\ufeff';
}
