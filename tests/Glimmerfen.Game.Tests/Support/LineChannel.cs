#nullable enable
using System.Text;
using System.Threading.Channels;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>
/// An in-memory line pipe: what is written to <see cref="Writer"/> comes out of <see cref="Reader"/> line by line,
/// which blocks until a line arrives and ends once the writer is closed. A worker process's standard streams, without the process.
/// </summary>
public sealed class LineChannel
{
    private readonly Channel<string> lines = Channel.CreateUnbounded<string>();

    public LineChannel()
    {
        Writer = new LineWriter(this);
        Reader = new LineReader(this);
    }

    public TextWriter Writer { get; }
    public TextReader Reader { get; }

    /// <summary>Ends the reader's lines, as a closed pipe would.</summary>
    public void Close() => lines.Writer.TryComplete();

    private sealed class LineWriter(LineChannel channel) : TextWriter
    {
        private readonly StringBuilder pending = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value != '\n')
            {
                pending.Append(value);
                return;
            }
            if (!channel.lines.Writer.TryWrite(pending.ToString())) throw new IOException("the pipe is closed");
            pending.Clear();
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) channel.Close();
            base.Dispose(disposing);
        }
    }

    private sealed class LineReader(LineChannel channel) : TextReader
    {
        public override string? ReadLine()
        {
            var reader = channel.lines.Reader;
            while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
                if (reader.TryRead(out var line)) return line;
            return null;
        }
    }
}
