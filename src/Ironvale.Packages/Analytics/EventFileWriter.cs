using Ironvale.Engine.Core;

namespace Ironvale.Packages.Analytics;

/// <summary>Appends event lines on a background thread, so logging an event costs the frame only a queue entry.</summary>
/// <remarks>Lines are written in batches and flushed after each; <see cref="Flush"/> waits for what was queued (shutdown).</remarks>
internal static class EventFileWriter
{
    private static readonly object Gate = new();
    private static readonly Queue<(string Path, string Line)> Pending = new();
    private static Thread? _thread;
    private static long _queued, _done;
    private static bool _failureReported;

    static EventFileWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(TimeSpan.FromSeconds(2));
    }

    public static void Append(string path, string line)
    {
        lock (Gate)
        {
            if (_thread == null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "Analytics writer" };
                _thread.Start();
            }
            Pending.Enqueue((path, line));
            _queued++;
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until every line queued so far is on disk (or failed); false when the time ran out.</summary>
    public static bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (Gate)
        {
            long target = _queued;
            while (_done < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }

    private static void Loop()
    {
        var batch = new List<(string Path, string Line)>();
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
                // One open of the file per run of lines for the same file.
                string path = batch[start].Path;
                int end = start;
                while (end < batch.Count && batch[end].Path == path) end++;
                Write(path, batch, start, end);
                start = end;
            }
            lock (Gate)
            {
                _done += batch.Count;
                Monitor.PulseAll(Gate);
            }
            batch.Clear();
        }
    }

    private static void Write(string path, List<(string Path, string Line)> batch, int start, int end)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using var writer = new StreamWriter(stream);
            for (int i = start; i < end; i++)
            {
                writer.Write(batch[i].Line);
                writer.Write('\n');
            }
            writer.Flush();
            _failureReported = false;
        }
        catch (Exception e)
        {
            // Reported once until a write works again: a full disk must not fill the log as well.
            if (_failureReported) return;
            _failureReported = true;
            Log.Warning($"Analytics: events could not be written to '{path}' ({e.Message}); they are dropped.");
        }
    }
}
