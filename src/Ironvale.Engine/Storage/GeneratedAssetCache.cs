using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Storage;

/// <summary>
/// Files of content the game generates in code (synthesised sounds, painted textures) kept in the data folder's
/// <c>cache</c> folder, so a later run reads them instead of generating them again.
/// </summary>
/// <remarks>
/// Each file is stamped with a content version made from the generating code's module version ids and the recipe's
/// name and parameters, so changing the code retires every file it made without anyone bumping a number. A file is
/// only trusted when its header, version, length and checksum all agree; anything else is ignored with a log line
/// and generated afresh. Writes go to a temporary file that is renamed over the old one, so a crash never leaves half
/// a file behind, and a write that fails is a log line, never an error. Safe from any thread.
/// </remarks>
public sealed class GeneratedAssetCache
{
    /// <summary>The data folder's subfolder the files live in.</summary>
    public const string FolderName = "cache";

    /// <summary>Bumped when the file layout itself changes.</summary>
    public const int FormatVersion = 1;

    /// <summary>Largest file read back; anything bigger is taken as damaged.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private const int HeaderBytes = 4 + 4 + 8 + 8 + 8 + 4;
    private static ReadOnlySpan<byte> Magic => "IVGC"u8;
    private static readonly ConcurrentDictionary<Assembly, ulong> CodeVersions = new();

    private int _staleTold;
    private int _writeFailureTold;
    private int _reads;

    /// <summary>A cache over <paramref name="folder"/> (made when the first file is written).</summary>
    public GeneratedAssetCache(string folder) => Folder = folder;

    /// <summary>The folder the files live in.</summary>
    public string Folder { get; }

    /// <summary>How many files were read back and trusted so far.</summary>
    public int Reads => Volatile.Read(ref _reads);

    /// <summary>The cache in <paramref name="dataFolder"/>'s <see cref="FolderName"/> folder; null without a data folder (nothing is cached).</summary>
    public static GeneratedAssetCache? InDataFolder(string? dataFolder) =>
        string.IsNullOrWhiteSpace(dataFolder) || !BitConverter.IsLittleEndian ? null : new GeneratedAssetCache(Path.Combine(dataFolder, FolderName));

    private sealed class Slot
    {
        public GeneratedAssetCache? Cache;
    }

    /// <summary>The cache of the current engine; null when it has none (headless tests) or no engine is current.</summary>
    public static GeneratedAssetCache? Current => EngineRuntime.CurrentIfAny?.Local<Slot>().Cache;

    /// <summary>Gives <paramref name="runtime"/> its cache (null: none); generators of that run read and write through it.</summary>
    public static void Attach(EngineRuntime runtime, GeneratedAssetCache? cache) => runtime.Local<Slot>().Cache = cache;

    /// <summary>
    /// The version of the code in <paramref name="assembly"/> and the assemblies of the game it refers to: changes
    /// whenever any of them is rebuilt with a change.
    /// </summary>
    public static ulong CodeVersion(Assembly assembly) => CodeVersions.GetOrAdd(assembly, static a =>
    {
        var hash = new ContentHash();
        hash.Add(a.ManifestModule.ModuleVersionId.ToByteArray());
        var names = a.GetReferencedAssemblies()
            .Where(n => n.Name != null && !IsPlatform(n.Name))
            .Select(n => n.Name!)
            .Order(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var loaded = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(l => l.GetName().Name == name);
            if (loaded == null)
            {
                try { loaded = Assembly.Load(name); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
            hash.Add(Encoding.UTF8.GetBytes(name));
            if (loaded != null) hash.Add(loaded.ManifestModule.ModuleVersionId.ToByteArray());
        }
        return hash.Value;
    });

    /// <summary>The content version of one recipe: its name with its parameters, made by the code of <paramref name="codeVersion"/>.</summary>
    public static ulong VersionOf(string recipe, ulong codeVersion)
    {
        var hash = new ContentHash();
        Span<byte> code = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(code, codeVersion);
        hash.Add(code);
        hash.Add(Encoding.UTF8.GetBytes(recipe ?? string.Empty));
        return hash.Value;
    }

    /// <summary>The file <paramref name="name"/> is kept in.</summary>
    public string PathOf(string name)
    {
        var safe = new StringBuilder(name.Length + 4);
        foreach (char c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        return Path.Combine(Folder, safe.Append(".bin").ToString());
    }

    /// <summary>
    /// The payload stored as <paramref name="name"/> at <paramref name="version"/>; null when there is none, or (with
    /// a log line) when the file is damaged, cut short, unreadable or from other code.
    /// </summary>
    public ReadOnlyMemory<byte>? Read(string name, ulong version)
    {
        string path = PathOf(name);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"Cache file '{path}' is {info.Length} bytes, more than a cache file may have; it is made again.");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Cache file '{path}' could not be read ({e.Message}); it is made again.");
            return null;
        }
        string? fault = Check(bytes, name, version, out int start, out bool stale);
        if (fault == null)
        {
            Interlocked.Increment(ref _reads);
            return bytes.AsMemory(start);
        }
        if (!stale) Log.Warning($"Cache file '{path}' {fault}; it is made again.");
        else if (Interlocked.Exchange(ref _staleTold, 1) == 0)
            Log.Info($"Cache file '{path}' {fault}; it and any others like it are made again.");
        return null;
    }

    /// <summary>Stores <paramref name="payload"/> as <paramref name="name"/> at <paramref name="version"/>; false (with a log line the first time) when it cannot be written.</summary>
    public bool Write(string name, ulong version, ReadOnlySpan<byte> payload)
    {
        string path = PathOf(name);
        byte[] nameBytes = Encoding.UTF8.GetBytes(name);
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var header = new byte[HeaderBytes + nameBytes.Length];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), FormatVersion);
            BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(8), version);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(16), payload.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(24), ContentHash.Of(payload));
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(32), nameBytes.Length);
            nameBytes.CopyTo(header.AsSpan(HeaderBytes));
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(payload);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            if (Interlocked.Exchange(ref _writeFailureTold, 1) == 0)
                Log.Warning($"Cache file '{path}' could not be written ({e.Message}); generated content is kept in memory only.");
            return false;
        }
    }

    /// <summary>Deletes the temporary files of writes a run was stopped in the middle of (older than <paramref name="age"/>, so no write under way is touched).</summary>
    public void RemoveLeftovers(TimeSpan age)
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            var before = DateTime.UtcNow - age;
            foreach (var file in Directory.EnumerateFiles(Folder, "*.tmp"))
                if (File.GetLastWriteTimeUtc(file) < before) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Leftovers in the cache folder '{Folder}' could not be removed ({e.Message}).");
        }
    }

    /// <summary>Deletes the temporary files of writes stopped more than ten minutes ago.</summary>
    public void RemoveLeftovers() => RemoveLeftovers(TimeSpan.FromMinutes(10));

    // Null when the file holds a sound payload of this name and version; otherwise what is wrong with it.
    private static string? Check(byte[] bytes, string name, ulong version, out int start, out bool stale)
    {
        start = 0;
        stale = false;
        if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) return "is not a cache file";
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != FormatVersion)
        {
            stale = true;
            return "has another layout";
        }
        int nameLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(32));
        if (nameLength < 0 || nameLength > bytes.Length - HeaderBytes) return "has a damaged header";
        if (!bytes.AsSpan(HeaderBytes, nameLength).SequenceEqual(Encoding.UTF8.GetBytes(name))) return "holds something else";
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(8)) != version)
        {
            stale = true;
            return "was made by other code";
        }
        long length = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(16));
        int bodyStart = HeaderBytes + nameLength;
        if (length != bytes.Length - bodyStart) return length > bytes.Length - bodyStart ? "is cut short" : "has bytes past its end";
        if (ContentHash.Of(bytes.AsSpan(bodyStart)) != BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(24))) return "fails its checksum";
        start = bodyStart;
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool IsPlatform(string name) =>
        name is "netstandard" or "mscorlib" || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal);
}

/// <summary>A fast 64-bit hash of bytes (not for security): checksums and content versions of cache files.</summary>
public struct ContentHash
{
    private const ulong Prime1 = 0x9E3779B185EBCA87UL;
    private const ulong Prime2 = 0xC2B2AE3D27D4EB4FUL;
    private ulong _state;
    private bool _started;

    /// <summary>The hash of everything added so far.</summary>
    public readonly ulong Value => Finish(_started ? _state : Prime2);

    /// <summary>Adds <paramref name="bytes"/> (with their length, so "ab"+"c" and "a"+"bc" differ).</summary>
    public void Add(ReadOnlySpan<byte> bytes)
    {
        ulong h = _started ? _state : Prime2;
        _started = true;
        h = Mix(h, (ulong)bytes.Length);
        int i = 0;
        for (; i + 8 <= bytes.Length; i += 8) h = Mix(h, BinaryPrimitives.ReadUInt64LittleEndian(bytes.Slice(i)));
        if (i < bytes.Length)
        {
            ulong tail = 0;
            for (int k = bytes.Length - 1; k >= i; k--) tail = (tail << 8) | bytes[k];
            h = Mix(h, tail ^ 0xFF);
        }
        _state = h;
    }

    /// <summary>The hash of one run of bytes.</summary>
    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var hash = new ContentHash();
        hash.Add(bytes);
        return hash.Value;
    }

    private static ulong Mix(ulong h, ulong word)
    {
        word *= Prime2;
        word = ulong.RotateLeft(word, 31) * Prime1;
        h ^= word;
        return ulong.RotateLeft(h, 27) * Prime1 + 0x165667B19E3779F9UL;
    }

    private static ulong Finish(ulong h)
    {
        h ^= h >> 33;
        h *= Prime2;
        h ^= h >> 29;
        h *= 0x165667B19E3779F9UL;
        return h ^ (h >> 32);
    }
}
