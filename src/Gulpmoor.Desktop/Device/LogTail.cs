using System.Text;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>The program's log: passes everything on to standard error and keeps the last lines for a bug report.</summary>
public sealed class LogTail(TextWriter inner, int keep = 2000) : TextWriter
{
    private readonly Queue<string> lines = new();
    private readonly StringBuilder line = new();
    private readonly Lock gate = new();

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        lock (gate)
        {
            Pass(() => inner.Write(value));
            Add(value);
        }
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        lock (gate)
        {
            Pass(() => inner.Write(value));
            foreach (var c in value) Add(c);
        }
    }

    public override void WriteLine(string? value)
    {
        lock (gate)
        {
            Pass(() => inner.WriteLine(value));
            foreach (var c in value ?? "") Add(c);
            Add('\n');
        }
    }

    public override void Flush()
    {
        lock (gate) Pass(inner.Flush);
    }

    /// <summary>The kept lines, oldest first, with the line being written.</summary>
    public string Text()
    {
        lock (gate)
        {
            var text = new StringBuilder();
            foreach (var l in lines) text.Append(l).Append('\n');
            if (line.Length > 0) text.Append(line).Append('\n');
            return text.ToString();
        }
    }

    private void Add(char c)
    {
        if (c == '\r') return;
        if (c != '\n') { line.Append(c); return; }
        lines.Enqueue(line.ToString());
        line.Clear();
        while (lines.Count > keep) lines.Dequeue();
    }

    // A closed standard error must not take the game down; the copy is still kept.
    private static void Pass(Action write)
    {
        try { write(); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }
}

/// <summary>Reports into the program's log, so a bug report carries them.</summary>
public sealed class LogReporter(TextWriter log) : IReporter
{
    public void Report(string message) => log.WriteLine("gulpmoor: " + message);
}
