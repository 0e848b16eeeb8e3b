using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("ironvale-storage-").FullName;

    public string Path { get; }

    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>Files next to <paramref name="file"/> that a damaged copy of it was set aside as.</summary>
    public static string[] AsideCopiesOf(string file) =>
        Directory.GetFiles(System.IO.Path.GetDirectoryName(file)!, System.IO.Path.GetFileName(file) + ".damaged-*");

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a killed probe may still hold a handle for a moment; temp is cleaned eventually */ }
    }
}

/// <summary>Collects log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink _sink = Log.AddSink(new MemoryLogSink());

    public IReadOnlyList<string> Warnings => Lines(LogLevel.Warning);

    public IReadOnlyList<string> Infos => Lines(LogLevel.Info);

    public IReadOnlyList<string> Lines(LogLevel level) =>
        _sink.Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();

    public void Dispose() => Log.RemoveSink(_sink);
}

/// <summary>A wall clock that only moves when told, starting at a fixed date.</summary>
internal sealed class ManualClock : TimeProvider
{
    private static readonly DateTimeOffset Start = new(2031, 5, 6, 7, 8, 9, TimeSpan.Zero);
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public override DateTimeOffset GetUtcNow() => Start + TimeSpan.FromTicks(_ticks);

    public void Advance(double seconds) => _ticks += TimeSpan.FromSeconds(seconds).Ticks;
}
