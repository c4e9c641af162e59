using System.Text;

namespace Barricade.Engine.Diagnostics;

/// <summary>
/// Makes outside text (file contents, paths, option values, exception messages) safe for one log
/// or console line: control characters become '?', and long text is cut with an ellipsis.
/// </summary>
public static class LogText
{
    /// <summary>The text on one line, at most <paramref name="maxLength"/> characters.</summary>
    public static string OneLine(string? text, int maxLength = 200)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength + 1));
        foreach (var c in text)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append('…');
                break;
            }
            // line breaks and terminal escapes in outside text must not start a new line or move the cursor
            sb.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? '?' : c);
        }
        return sb.ToString();
    }
}
