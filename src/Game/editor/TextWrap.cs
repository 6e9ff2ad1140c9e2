using System.Text;

namespace Stackrun.Game.Editor;

/// <summary>Breaks a long sentence into lines at spaces, so that it reads in a box instead of shrinking to nothing.</summary>
static class TextWrap
{
    const char Separator = '·';
    const string SeparatorWord = "·";

    public static string Lines(string text, int width)
    {
        if (string.IsNullOrEmpty(text) || text.Length <= width) return text ?? "";
        var sb = new StringBuilder(text.Length + 8);
        int lineStart = 0;
        foreach (var word in text.Split(' '))
        {
            int lineLength = sb.Length - lineStart;
            if (lineLength > 0 && lineLength + 1 + word.Length > width)
            {
                // A separator is not a word: a line neither ends nor starts with one.
                TrimEnd(sb, lineStart);
                if (sb.Length > lineStart && sb[^1] == Separator) { sb.Length--; TrimEnd(sb, lineStart); }
                sb.Append('\n');
                lineStart = sb.Length;
                if (word == SeparatorWord) continue;
            }
            else if (lineLength > 0) sb.Append(' ');
            sb.Append(word);
        }
        return sb.ToString();
    }

    static void TrimEnd(StringBuilder sb, int from)
    {
        while (sb.Length > from && sb[^1] == ' ') sb.Length--;
    }
}
