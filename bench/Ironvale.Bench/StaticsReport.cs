using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Ironvale.Bench;

/// <summary>
/// Counts the state nobody owns and the classes that grew too large, so a clean-up can show its before and after:
/// per assembly of the game and engine, the mutable statics found by reflection (static fields that are neither
/// const nor readonly, static properties with a setter, static events; an auto-property's or a field-like event's
/// hidden field, or the field a settable property of the same name wraps, counts once, as its property or event),
/// listed one by one with <c>--verbose</c>; then the largest
/// types by source lines (src/**/*.cs, partial files summed). Nothing of the game is started.
/// Run: <c>dotnet run --project bench/Ironvale.Bench -- statics [--verbose] [--top N]</c>.
/// </summary>
public static class StaticsReport
{
    private const BindingFlags DeclaredStatics =
        BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void Run(string[] args)
    {
        bool verbose = args.Contains("--verbose") || args.Contains("-v");
        int top = 15;
        int at = Array.IndexOf(args, "--top");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0)
            top = n;

        Console.WriteLine("Mutable statics by assembly (fields neither const nor readonly, settable properties, events)");
        int total = 0;
        foreach (var assembly in GameAssemblies())
        {
            var found = MutableStatics(assembly);
            total += found.Count;
            int fields = found.Count(s => s.Kind == "field");
            int properties = found.Count(s => s.Kind == "property");
            int events = found.Count(s => s.Kind == "event");
            Console.WriteLine($"  {assembly.GetName().Name,-28} {found.Count,5}   ({fields} fields, {properties} properties, {events} events)");
            if (verbose)
                foreach (var s in found)
                    Console.WriteLine($"      {s.Kind,-8} {s.Name}");
        }
        Console.WriteLine($"  {"total",-28} {total,5}");
        Console.WriteLine();

        string? root = SourceRoot();
        if (root == null)
        {
            Console.WriteLine("Largest types: no src folder found above the working directory or the bench.");
            return;
        }
        var sizes = TypeSizes(Path.Combine(root, "src"));
        Console.WriteLine($"The {top} largest types by source lines (src/**/*.cs, partial files summed)");
        foreach (var (name, lines, files) in sizes.Take(top))
            Console.WriteLine($"  {lines,6}  {name}{(files > 1 ? $"  ({files} files)" : "")}");
    }

    /// <summary>One mutable static: what kind of member it is and its type-qualified name.</summary>
    public readonly record struct MutableStatic(string Kind, string Name);

    /// <summary>The engine, the game and any other Ironvale assembly beside the bench (the bench itself left out).</summary>
    public static List<Assembly> GameAssemblies()
    {
        var byName = new Dictionary<string, Assembly>(StringComparer.OrdinalIgnoreCase)
        {
            ["Ironvale.Engine"] = typeof(Ironvale.Engine.Core.Component).Assembly,
            ["Ironvale"] = typeof(MyGameConstants).Assembly,
        };
        foreach (string file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Ironvale*.dll"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (byName.ContainsKey(name) || name == typeof(StaticsReport).Assembly.GetName().Name)
                continue;
            try
            {
                byName[name] = Assembly.LoadFrom(file);
            }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException)
            {
                Console.WriteLine($"  (skipped {name}: {e.Message})");
            }
        }
        return byName.OrderBy(p => p.Key == "Ironvale.Engine" ? 0 : p.Key == "Ironvale" ? 1 : 2)
            .ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value).ToList();
    }

    /// <summary>Every mutable static the assembly declares, sorted by name; compiler-made caches are not counted.</summary>
    public static List<MutableStatic> MutableStatics(Assembly assembly)
    {
        var found = new List<MutableStatic>();
        foreach (var type in LoadableTypes(assembly))
        {
            // Lambda caches, iterator and async state and the like: the compiler's, not anybody's state.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<'))
                continue;
            string typeName = TypeName(type);
            var events = type.GetEvents(DeclaredStatics);
            var eventNames = new HashSet<string>(events.Select(e => e.Name));
            var settable = type.GetProperties(DeclaredStatics).Where(p => p.SetMethod != null).ToList();
            var settableNames = new HashSet<string>(settable.Select(p => p.Name), StringComparer.OrdinalIgnoreCase);
            foreach (var field in type.GetFields(DeclaredStatics))
            {
                if (field.IsLiteral || field.IsInitOnly)
                    continue;
                // An auto-property's hidden field is its property, a field-like event's is its event.
                if (field.Name.Contains('<') || eventNames.Contains(field.Name))
                    continue;
                if (field.IsDefined(typeof(CompilerGeneratedAttribute), false))
                    continue;
                // A hand-written settable property over its own field (Volume over _volume) is one piece of state.
                if (settableNames.Contains(field.Name.TrimStart('_')))
                    continue;
                found.Add(new MutableStatic("field", $"{typeName}.{field.Name}"));
            }
            foreach (var property in settable)
                found.Add(new MutableStatic("property", $"{typeName}.{property.Name}"));
            foreach (var e in events)
                found.Add(new MutableStatic("event", $"{typeName}.{e.Name}"));
        }
        found.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return found;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }

    // Nested types read Outer.Inner, generic ones without their arity mark.
    private static string TypeName(Type type)
    {
        string name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0)
            name = name[..tick];
        return type.DeclaringType != null ? $"{TypeName(type.DeclaringType)}.{name}" : (type.Namespace != null ? $"{type.Namespace}.{name}" : name);
    }

    // The folder holding Ironvale.sln, looked for above the working directory and then above the bench.
    private static string? SourceRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Ironvale.sln")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                    return dir.FullName;
        }
        return null;
    }

    private static readonly Regex TypeDeclaration = new(
        @"^(?<indent>[ \t]*)(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|unsafe|file|ref|new)\s+)*(?:record\s+(?:class|struct)|class|struct|record|interface|enum)\s+(?<name>[A-Za-z_][A-Za-z0-9_]*)",
        RegexOptions.Compiled);

    private static readonly Regex NamespaceDeclaration = new(@"^namespace\s+(?<name>[A-Za-z0-9_.]+)", RegexOptions.Compiled);

    /// <summary>
    /// Source lines per outermost type, largest first: from the declaration line to the closing brace at the same
    /// indent (a one-line declaration counts one), nested types counted in their outer type, partial parts summed.
    /// Textual, so it leans on the code's own layout (a type's closing brace at its declaration's indent).
    /// </summary>
    public static List<(string Name, int Lines, int Files)> TypeSizes(string sourceFolder)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var files = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(sourceFolder, "*.cs", SearchOption.AllDirectories))
        {
            string[] text = File.ReadAllLines(file);
            string? ns = null;
            int skipUntil = -1;
            for (int i = 0; i < text.Length; i++)
            {
                var nsMatch = NamespaceDeclaration.Match(text[i]);
                if (nsMatch.Success)
                {
                    ns = nsMatch.Groups["name"].Value;
                    continue;
                }
                if (i <= skipUntil)
                    continue;
                var m = TypeDeclaration.Match(text[i]);
                if (!m.Success || IsInsideComment(text[i], m.Groups["name"].Index))
                    continue;
                int end = TypeEnd(text, i, m.Groups["indent"].Value);
                string name = ns != null ? $"{ns}.{m.Groups["name"].Value}" : m.Groups["name"].Value;
                lines[name] = lines.GetValueOrDefault(name) + (end - i + 1);
                files[name] = files.GetValueOrDefault(name) + 1;
                skipUntil = end;
            }
        }
        return lines.Select(p => (p.Key, p.Value, files[p.Key]))
            .OrderByDescending(t => t.Value).ThenBy(t => t.Key, StringComparer.Ordinal).ToList();
    }

    private static bool IsInsideComment(string line, int at)
    {
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        return (comment >= 0 && comment < at) || line.TrimStart().StartsWith('*');
    }

    // The line of the closing brace at the declaration's indent; a declaration ending in ';' before any '{' (a
    // positional record) ends there, and so does a body opened and closed on one line.
    private static int TypeEnd(string[] text, int start, string indent)
    {
        int i = start;
        for (; i < text.Length; i++)
        {
            string line = text[i];
            int brace = line.IndexOf('{'), semi = line.IndexOf(';');
            if (brace < 0 && semi < 0)
                continue;
            if (semi >= 0 && (brace < 0 || semi < brace))
                return i;
            if (line.Count(c => c == '{') == line.Count(c => c == '}'))
                return i;
            break;
        }
        string close = indent + "}";
        for (i++; i < text.Length; i++)
        {
            string trimmed = text[i].TrimEnd();
            if (trimmed == close || trimmed == close + ";")
                return i;
        }
        return text.Length - 1;
    }
}
