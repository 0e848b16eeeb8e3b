using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ironvale.Bench;

/// <summary>
/// Counts the game's mutable statics by reflection over the built game assembly: static fields that are neither
/// constant nor read-only, and static properties with a setter (an automatic property's hidden field is counted
/// through its property, not twice). Properties whose setter only forwards to the run's session are listed apart,
/// since they hold nothing themselves.
/// Run: <c>dotnet run -c Release --project bench/Ironvale.Bench -- statics</c>.
/// </summary>
public static class StaticsCount
{
    /// <summary>One mutable static: where it is declared and what kind of member it is.</summary>
    public sealed record Entry(string Type, string Member, string Kind);

    /// <summary>Every mutable static of <paramref name="assembly"/>, sorted by type and member.</summary>
    public static List<Entry> Find(Assembly assembly)
    {
        var found = new List<Entry>();
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (IsGenerated(type)) continue;
            string name = TypeName(type);
            foreach (var f in type.GetFields(all))
            {
                if (f.IsLiteral || f.IsInitOnly || IsGenerated(f)) continue;
                found.Add(new Entry(name, f.Name, "field"));
            }
            foreach (var p in type.GetProperties(all))
            {
                var setter = p.GetSetMethod(nonPublic: true);
                if (setter == null) continue;
                bool auto = p.GetGetMethod(true)?.IsDefined(typeof(CompilerGeneratedAttribute)) == true;
                found.Add(new Entry(name, p.Name, auto ? "auto property" : Forwards(setter) ? "property forwarding to the session" : "property"));
            }
        }
        found.Sort((a, b) => string.CompareOrdinal(a.Type + "." + a.Member, b.Type + "." + b.Member));
        return found;
    }

    /// <summary>
    /// Static state the rule above does not count: static events, and read-only fields holding a collection that
    /// can still be changed (tables in arrays are left out: they are constants in all but name).
    /// </summary>
    public static List<Entry> FindUncounted(Assembly assembly)
    {
        var found = new List<Entry>();
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (IsGenerated(type)) continue;
            string name = TypeName(type);
            foreach (var e in type.GetEvents(all)) found.Add(new Entry(name, e.Name, "event"));
            foreach (var f in type.GetFields(all))
            {
                if (!f.IsInitOnly || IsGenerated(f) || !IsChangeableCollection(f.FieldType)) continue;
                found.Add(new Entry(name, f.Name, "read-only field of a " + f.FieldType.Name.Split('`')[0]));
            }
        }
        found.Sort((a, b) => string.CompareOrdinal(a.Type + "." + a.Member, b.Type + "." + b.Member));
        return found;
    }

    /// <summary>Prints the lists and the totals.</summary>
    public static void Run()
    {
        var assembly = typeof(GameHost).Assembly;
        var entries = Find(assembly);
        Console.WriteLine($"Mutable statics of {assembly.GetName().Name}.dll (fields neither const nor read-only, properties with a setter)");
        foreach (var e in entries) Console.WriteLine($"  {e.Type}.{e.Member}  ({e.Kind})");
        int forwarding = entries.Count(e => e.Kind == "property forwarding to the session");
        Console.WriteLine($"Total {entries.Count}: {entries.Count - forwarding} holding state, {forwarding} forwarding to the session.");
        var uncounted = FindUncounted(assembly);
        Console.WriteLine($"Not counted above ({uncounted.Count}):");
        foreach (var e in uncounted) Console.WriteLine($"  {e.Type}.{e.Member}  ({e.Kind})");
    }

    private static bool IsChangeableCollection(Type t)
    {
        if (!t.IsGenericType) return false;
        var d = t.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>)
            || d == typeof(Stack<>) || d == typeof(System.Collections.Concurrent.ConcurrentDictionary<,>);
    }

    private static bool IsGenerated(MemberInfo m) =>
        m.IsDefined(typeof(CompilerGeneratedAttribute)) || m.Name.Contains('<', StringComparison.Ordinal);

    private static bool IsGenerated(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute)) || x.Name.Contains('<', StringComparison.Ordinal)) return true;
        return false;
    }

    private static string TypeName(Type t) => t.DeclaringType != null ? TypeName(t.DeclaringType) + "." + t.Name : t.Name;

    // A setter that stores into no static field of the game (the compiler's delegate caches aside) holds nothing
    // itself: it hands the value on (to the session).
    private static bool Forwards(MethodInfo setter)
    {
        var body = setter.GetMethodBody()?.GetILAsByteArray();
        if (body == null) return false;
        var module = setter.Module;
        for (int i = 0; i + 4 < body.Length; i++)
        {
            // stsfld (0x80) followed by a field token: a store into a static field.
            if (body[i] != 0x80) continue;
            int token = BitConverter.ToInt32(body, i + 1);
            if ((token >> 24) != 0x04) continue; // not a field definition of this module
            try
            {
                if (module.ResolveField(token) is { } f && f.Module == module && !f.IsInitOnly && !IsGenerated(f) && !IsGenerated(f.DeclaringType!))
                    return false;
            }
            catch (ArgumentException) { }
        }
        return true;
    }
}
