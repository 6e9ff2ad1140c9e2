using System.Text;

namespace Stackrun.Desktop;

/// <summary>
/// The console as a place that may be gone: output to a full device or a closed handle is dropped, and
/// the game plays on with its exit code unchanged. The first failure of each is said once, in the log.
/// </summary>
public static class ConsoleGuard
{
    static Action<string> report;
    static readonly List<string> pending = new();
    static readonly object gate = new();

    /// <summary>Puts the guard between the game and the console's output and error streams.</summary>
    public static void Install()
    {
        if (Console.Out is not DroppingWriter) Console.SetOut(new DroppingWriter(Console.Out, "output"));
        if (Console.Error is not DroppingWriter) Console.SetError(new DroppingWriter(Console.Error, "error output"));
    }

    /// <summary>Where the failures are said, once the log exists; one that came before is said now.</summary>
    public static void ReportTo(Action<string> info)
    {
        string[] early;
        lock (gate) { report = info; early = pending.ToArray(); pending.Clear(); }
        foreach (var line in early) info(line);
    }

    static void Failed(string stream, Exception e)
    {
        string line = $"The console's {stream} cannot be written ({e.Message.Replace('\n', ' ')}); what the game would print there is dropped.";
        Action<string> to;
        lock (gate) { to = report; if (to == null) pending.Add(line); }
        to?.Invoke(line);
    }

    /// <summary>Passes everything on to the console until a write fails, then drops it all.</summary>
    sealed class DroppingWriter : TextWriter
    {
        readonly TextWriter inner;
        readonly string name;
        volatile bool dropped;

        public DroppingWriter(TextWriter inner, string name) { this.inner = inner; this.name = name; }

        public override Encoding Encoding => inner.Encoding;

        void Guard<T>(Action<TextWriter, T> write, T value)
        {
            if (dropped) return;
            try { write(inner, value); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                if (dropped) return;
                dropped = true;
                Failed(name, e);
            }
        }

        static readonly Action<TextWriter, char> WriteChar = (w, c) => w.Write(c);
        static readonly Action<TextWriter, string> WriteText = (w, s) => w.Write(s);
        static readonly Action<TextWriter, string> WriteTextLine = (w, s) => w.WriteLine(s);
        static readonly Action<TextWriter, bool> FlushInner = (w, _) => w.Flush();

        public override void Write(char value) => Guard(WriteChar, value);
        public override void Write(string value) => Guard(WriteText, value);
        public override void Write(char[] buffer, int index, int count) => Guard(WriteText, new string(buffer, index, count));
        public override void Write(ReadOnlySpan<char> buffer) { if (!dropped) Guard(WriteText, buffer.ToString()); }
        public override void WriteLine() => Guard(WriteTextLine, "");
        public override void WriteLine(string value) => Guard(WriteTextLine, value);
        public override void WriteLine(ReadOnlySpan<char> buffer) { if (!dropped) Guard(WriteTextLine, buffer.ToString()); }
        public override void Flush() => Guard(FlushInner, false);
    }
}
