using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Audio;

/// <summary>Named sound recipes a game registers once; each clip is made on first use and shared from then on.</summary>
/// <remarks>
/// Process-wide on purpose: a recipe gives the same samples every time, so every run (and every test running beside
/// another) can share the clips it made. Safe from any thread: a clip asked for while another thread is making it is
/// waited for, never made twice. A run with a <see cref="GeneratedAssetCache"/> reads the clips it made before from it.
/// </remarks>
public static class SoundLibrary
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Lazy<AudioClip>> Built = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Every name registered so far.</summary>
    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return Recipes.Keys.ToArray(); }
    }

    /// <summary>Registers (or keeps) the recipe of <paramref name="name"/>; a name registered before keeps its first recipe.</summary>
    public static void Register(string name, Func<AudioClip> recipe)
    {
        if (string.IsNullOrEmpty(name) || recipe == null) return;
        lock (Gate) Recipes.TryAdd(name, recipe);
    }

    /// <summary>The clip called <paramref name="name"/>; null with a log line for a name nobody registered.</summary>
    public static AudioClip? Get(string name)
    {
        var clip = Find(name);
        if (clip == null) Log.Warning($"No sound called '{name}'.");
        return clip;
    }

    /// <summary>The clip called <paramref name="name"/>, or null without a word (callers whose sounds are optional).</summary>
    public static AudioClip? Find(string? name)
    {
        if (name == null) return null;
        Lazy<AudioClip>? clip;
        lock (Gate)
        {
            if (!Built.TryGetValue(name, out clip))
            {
                if (!Recipes.TryGetValue(name, out var recipe)) return null;
                clip = Pending(name, recipe);
                Built.Add(name, clip);
            }
        }
        return clip.Value;
    }

    // Made outside the lock (a music loop takes a while); whoever asks meanwhile waits for this one. Kept apart so
    // that asking for a name nobody registered allocates nothing, as the players' sounds do every shot.
    private static Lazy<AudioClip> Pending(string name, Func<AudioClip> recipe) =>
        new(() => Make(name, recipe), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>True once the clip called <paramref name="name"/> is made (asking for it then never waits).</summary>
    public static bool IsReady(string name)
    {
        lock (Gate) return Built.TryGetValue(name, out var clip) && clip.IsValueCreated;
    }

    /// <summary>
    /// Makes the clips called <paramref name="names"/> on worker threads, the first named first; the task ends when
    /// all are made. Asking for one meanwhile waits for it (or makes it on the spot when no worker has begun it).
    /// </summary>
    public static Task Prepare(IReadOnlyList<string> names)
    {
        var list = names.ToArray();
        return Task.Run(() => Parallel.ForEach(Partitioner.Create(list, loadBalance: true),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
            name => Find(name)));
    }

    // The recipe's clip, read from the run's cache when an earlier run of the same code left it there.
    internal static AudioClip Make(string name, Func<AudioClip> recipe)
    {
        var cache = GeneratedAssetCache.Current;
        if (cache == null) return recipe();
        string file = "sound." + name;
        ulong version = GeneratedAssetCache.VersionOf(file, GeneratedAssetCache.CodeVersion(recipe.Method.Module.Assembly)
            ^ GeneratedAssetCache.CodeVersion(typeof(SoundLibrary).Assembly));
        if (cache.Read(file, version) is { } stored)
        {
            if (Decode(stored.Span) is { } cached) return cached;
            Log.Warning($"Cache file '{cache.PathOf(file)}' holds no sound; it is made again.");
        }
        var made = recipe();
        cache.Write(file, version, Encode(made));
        return made;
    }

    /// <summary>A clip as cache bytes: rate, channels, sample count, its name, then the samples.</summary>
    internal static byte[] Encode(AudioClip clip)
    {
        byte[] name = System.Text.Encoding.UTF8.GetBytes(clip.Name);
        int start = 16 + name.Length;
        var bytes = new byte[start + clip.Samples.Length * sizeof(float)];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), clip.Samples.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), name.Length);
        name.CopyTo(bytes.AsSpan(16));
        MemoryMarshal.AsBytes(clip.Samples.AsSpan()).CopyTo(bytes.AsSpan(start));
        return bytes;
    }

    /// <summary>The clip in cache bytes made by <see cref="Encode"/>; null when they do not hold one.</summary>
    internal static AudioClip? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 16) return null;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        int channels = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(4));
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(8));
        int nameLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(12));
        if (rate <= 0 || rate > AudioClip.MaxSampleRate || channels is not (1 or 2) || count < channels || count % channels != 0
            || nameLength < 0 || nameLength > bytes.Length - 16
            || (long)count * sizeof(float) != bytes.Length - 16 - nameLength) return null;
        string name = System.Text.Encoding.UTF8.GetString(bytes.Slice(16, nameLength));
        var samples = new float[count];
        bytes.Slice(16 + nameLength).CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
        return AudioClip.FromSamples(name, rate, channels, samples);
    }
}
