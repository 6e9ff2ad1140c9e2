using System.Text;

namespace Stackrun.Game.Editor;

/// <summary>Breaks a long sentence into lines at spaces, so that it reads in a box instead of shrinking to nothing.</summary>
static class TextWrap
{
    const string Separator = "·";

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
                sb.Append('\n');
                lineStart = sb.Length;
                // A separator is not a word: a line never starts with it.
                if (word == Separator) continue;
            }
            else if (lineLength > 0) sb.Append(' ');
            sb.Append(word);
        }
        return sb.ToString();
    }
}
