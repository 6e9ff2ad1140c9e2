using System.Text;
using System.Text.Json;

namespace Stackrun.Game.Levels;

/// <summary>
/// Where a place the level reader names ("segments[0].walls[2].kind") stands in the file's text, as a
/// line and a column, so that a refusal can be found in a text editor: the value itself, or the nearest
/// object or list that holds it when it is missing.
/// </summary>
static class JsonPlace
{
    static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>" (line L, column C)", or "" when the place cannot be found.</summary>
    public static string Of(string json, string place)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            long at = Find(bytes, place);
            if (at < 0) return "";
            int line = 1;
            long lineStart = 0;
            for (long i = 0; i < at; i++)
                if (bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
            return $" (line {line}, column {at - lineStart + 1})";
        }
        catch (JsonException) { return ""; }
    }

    static long Find(byte[] bytes, string place)
    {
        var reader = new Utf8JsonReader(bytes, Options);
        if (!reader.Read()) return -1;
        long found = reader.TokenStartIndex;
        if (place == "the top") return found;
        int i = 0;
        while (i < place.Length)
        {
            if (place[i] == '[')
            {
                int close = place.IndexOf(']', i);
                if (close < 0 || reader.TokenType != JsonTokenType.StartArray || !int.TryParse(place.AsSpan(i + 1, close - i - 1), out int index)) return found;
                i = close + 1;
                int k = 0;
                bool hit = false;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (k++ == index) { hit = true; break; }
                    reader.Skip();
                }
                if (!hit) return found;
                found = reader.TokenStartIndex;
            }
            else
            {
                if (place[i] == '.') i++;
                int end = i;
                while (end < place.Length && place[end] != '.' && place[end] != '[') end++;
                string name = place[i..end];
                i = end;
                if (reader.TokenType != JsonTokenType.StartObject) return found;
                bool hit = false;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    bool match = reader.ValueTextEquals(name);
                    reader.Read();
                    if (match) { hit = true; break; }
                    reader.Skip();
                }
                if (!hit) return found;
                found = reader.TokenStartIndex;
            }
        }
        return found;
    }
}
