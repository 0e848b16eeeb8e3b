using Ironvale.Engine.Core;

namespace Ironvale.Packages.Analytics;

/// <summary>Appends event lines on a background thread, so logging an event costs the frame only a queue entry.</summary>
/// <remarks>
/// Lines are written in batches and flushed after each; <see cref="Flush"/> waits for what the current engine queued
/// (shutdown). One thread serves the whole process and keeps nothing of any run: each line carries the ledger of
/// the engine that queued it (what it queued and what is on disk, whether a failure was reported) and the flow
/// whose log hears about a failure.
/// </remarks>
internal static class EventFileWriter
{
    /// <summary>What one engine has queued and had written.</summary>
    internal sealed class Ledger
    {
        public long Queued, Done;
        public bool FailureReported;
    }

    private readonly record struct Line(string Path, string Text, Ledger Ledger, ExecutionContext? Flow);

    private static readonly object Gate = new();
    private static readonly Queue<Line> Pending = new();
    private static Thread? _thread;
    private static long _queued, _done;

    static EventFileWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll(TimeSpan.FromSeconds(2));
    }

    private static Ledger Current => EngineRuntime.Current.Local<Ledger>();

    public static void Append(string path, string line)
    {
        var ledger = Current;
        var flow = ExecutionContext.Capture();
        lock (Gate)
        {
            if (_thread == null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "Analytics writer" };
                // The thread belongs to no run; each line brings the flow of the run that queued it.
                _thread.UnsafeStart();
            }
            Pending.Enqueue(new Line(path, line, ledger, flow));
            ledger.Queued++;
            _queued++;
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until every line the current engine queued so far is on disk (or failed); false when the time ran out.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        var ledger = Current;
        var until = DateTime.UtcNow + timeout;
        lock (Gate)
        {
            long target = ledger.Queued;
            while (ledger.Done < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }

    // At process exit: whatever any engine queued.
    private static void FlushAll(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (Gate)
        {
            long target = _queued;
            while (_done < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return;
                Monitor.Wait(Gate, left);
            }
        }
    }

    private static void Loop()
    {
        var batch = new List<Line>();
        while (true)
        {
            lock (Gate)
            {
                while (Pending.Count == 0) Monitor.Wait(Gate);
                while (Pending.Count > 0) batch.Add(Pending.Dequeue());
            }
            int start = 0;
            while (start < batch.Count)
            {
                // One open of the file per run of lines for the same file from the same engine.
                var first = batch[start];
                int end = start;
                while (end < batch.Count && batch[end].Path == first.Path && batch[end].Ledger == first.Ledger) end++;
                Write(batch, start, end);
                start = end;
            }
            lock (Gate)
            {
                foreach (var line in batch) line.Ledger.Done++;
                _done += batch.Count;
                Monitor.PulseAll(Gate);
            }
            batch.Clear();
        }
    }

    private static void Write(List<Line> batch, int start, int end)
    {
        var first = batch[start];
        try
        {
            var dir = Path.GetDirectoryName(first.Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = new FileStream(first.Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using var writer = new StreamWriter(stream);
            for (int i = start; i < end; i++)
            {
                writer.Write(batch[i].Text);
                writer.Write('\n');
            }
            writer.Flush();
            lock (Gate) first.Ledger.FailureReported = false;
        }
        catch (Exception e)
        {
            // Reported once until a write works again: a full disk must not fill the log as well.
            lock (Gate)
            {
                if (first.Ledger.FailureReported) return;
                first.Ledger.FailureReported = true;
            }
            string message = $"Analytics: events could not be written to '{first.Path}' ({e.Message}); they are dropped.";
            if (first.Flow == null) Log.Warning(message);
            else ExecutionContext.Run(first.Flow, static m => Log.Warning((string)m!), message);
        }
    }
}
