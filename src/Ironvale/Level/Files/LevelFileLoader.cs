using System.Text;
using System.Text.Json;
using Ironvale.Engine.Core;

namespace Ironvale.Level.Files;

/// <summary>Reads level files and checks them; a broken file is reported in one log line and refused, never thrown.</summary>
/// <remarks>
/// Every fault names the file and the JSON path of the offending value, e.g.
/// <c>Level file 'fps-03.json': $.enemies[2].position: expected 3 numbers</c>, so whoever edits levels can go straight to it.
/// </remarks>
public static class LevelFileLoader
{
    /// <summary>Files larger than this are refused before they are read; real levels are a few tens of kilobytes.</summary>
    public const int MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>Deepest nesting of arrays and objects accepted.</summary>
    public const int MaxDepth = 32;

    /// <summary>Reads and checks the level file at <paramref name="path"/>.</summary>
    public static bool TryLoad(string path, out LevelFile? level)
    {
        level = null;
        string name = SafeFileName(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Fail(name, "$", "file not found");
            if (info.Length > MaxFileBytes)
                return Fail(name, "$", $"file is {info.Length} bytes, more than the {MaxFileBytes}-byte limit for a level");
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return Fail(name, "$", "cannot read the file: " + e.Message);
        }
        return TryParse(text, name, out level);
    }

    /// <summary>Reads and checks a level from JSON text; <paramref name="sourceName"/> names it in log lines.</summary>
    public static bool TryParse(string json, string sourceName, out LevelFile? level)
    {
        level = null;
        sourceName = string.IsNullOrEmpty(sourceName) ? "(unnamed)" : sourceName;
        if (json == null) return Fail(sourceName, "$", "no text");
        // Counting bytes first keeps a huge string from being encoded just to be refused.
        if (json.Length > MaxFileBytes || Encoding.UTF8.GetByteCount(json) > MaxFileBytes)
            return Fail(sourceName, "$", $"text is more than the {MaxFileBytes}-byte limit for a level");
        if (string.IsNullOrWhiteSpace(json)) return Fail(sourceName, "$", "the file is empty");

        LevelFile? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize(json, LevelJsonContext.Default.LevelFile);
        }
        catch (JsonException e)
        {
            return Fail(sourceName, string.IsNullOrEmpty(e.Path) ? "$" : e.Path, Explain(e));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            return Fail(sourceName, "$", "unreadable: " + FirstSentence(e.Message));
        }
        if (parsed == null) return Fail(sourceName, "$", "expected an object, found null");

        var fault = LevelFileValidator.FirstFault(parsed);
        if (fault != null) return Fail(sourceName, fault.Value.Path, fault.Value.Message);

        parsed.SourceName = sourceName;
        for (int i = 0; i < parsed.Enemies.Count; i++)
            parsed.Enemies[i].Origin = $"Level file '{sourceName}': $.enemies[{i}]";
        level = parsed;
        return true;
    }

    private static bool Fail(string name, string path, string message)
    {
        Log.Warning($"Level file '{name}': {path}: {message}");
        return false;
    }

    private static string SafeFileName(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "(no path)";
        try
        {
            var name = Path.GetFileName(path);
            return string.IsNullOrEmpty(name) ? path : name;
        }
        catch (ArgumentException)
        {
            return path;
        }
    }

    // The serialiser's messages name .NET types and repeat the path; level authors want JSON words.
    private static string Explain(JsonException e)
    {
        string message = e.Message ?? "";
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        string line = e.LineNumber is { } l ? $" (line {l + 1})" : "";

        const string notConverted = "The JSON value could not be converted to ";
        if (message.StartsWith(notConverted, StringComparison.Ordinal))
            return "expected " + DescribeType(message[notConverted.Length..].TrimEnd('.')) + line;

        const string unmapped = "The JSON property '";
        if (message.StartsWith(unmapped, StringComparison.Ordinal))
        {
            int end = message.IndexOf('\'', unmapped.Length);
            if (end > 0) return $"unknown field '{message[unmapped.Length..end]}'" + line;
        }
        if (message.Contains("doesn't allow", StringComparison.Ordinal) && message.Contains("null", StringComparison.Ordinal))
            return "must not be null" + line;
        if (message.Contains("Expected depth to be zero", StringComparison.Ordinal))
            return "the text ends before the document is complete" + line;
        if (message.Contains("maximum configured depth", StringComparison.Ordinal))
            return $"nested more than {MaxDepth} levels deep" + line;
        return FirstSentence(message) + line;
    }

    private static string DescribeType(string type)
    {
        if (type.Contains("Int32", StringComparison.Ordinal) || type.Contains("Int64", StringComparison.Ordinal)) return "a whole number";
        if (type.Contains("Single", StringComparison.Ordinal) || type.Contains("Double", StringComparison.Ordinal)) return "a number";
        if (type.Contains("Boolean", StringComparison.Ordinal)) return "true or false";
        if (type.StartsWith("System.String", StringComparison.Ordinal)) return "a string";
        if (type.Contains("List`1", StringComparison.Ordinal)) return "an array";
        return "an object";
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return (dot > 0 ? message[..dot] : message).TrimEnd('.');
    }
}
