using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ironvale.Engine.Storage;

/// <summary>Makes text safe to keep in the preference file or to put in a log line.</summary>
internal static class TextSafety
{
    private const char Replacement = '\uFFFD';

    /// <summary>
    /// Replaces unpaired UTF-16 surrogates (left behind, for example, by cutting a string in the middle
    /// of an emoji) with U+FFFD. The file is UTF-8, which cannot hold them, so the JSON writer would
    /// replace them anyway; doing it when the value is stored keeps what the game reads now equal to
    /// what it reads after a restart.
    /// </summary>
    public static string Clean(string text)
    {
        var span = text.AsSpan();
        if (span.IndexOfAnyInRange('\uD800', '\uDFFF') < 0) return text;

        var chars = span.ToArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) chars[i] = Replacement;
        }
        return new string(chars);
    }

    /// <summary>An exception's message fit to sit inside parentheses in a log line: one line, no closing full stop.</summary>
    public static string Reason(Exception ex) =>
        ex.Message.ReplaceLineEndings(" ").TrimEnd('.', ' ');

    /// <summary>Text fit to quote in a log line: cut to <paramref name="maxLength"/> characters and escaped, so a newline cannot split the line.</summary>
    public static string Quote(string text, int maxLength = 64)
    {
        var shown = text.Length > maxLength ? Clean(text[..maxLength]) + "…" : text;
        return "\"" + JsonEncodedText.Encode(shown, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString() + "\"";
    }
}
