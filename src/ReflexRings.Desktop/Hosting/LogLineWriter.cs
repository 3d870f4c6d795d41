/*
 * Gathers characters in one locked buffer until a line feed or a WriteLine call ends the line,
 * then sends the whole line to the log as a single entry.
 */
using System.Text;
using ReflexRings.Engine;

namespace ReflexRings.Desktop;

/// <summary>A text writer whose lines go to the game's log as information lines, from any thread.</summary>
internal sealed class LogLineWriter(Log log) : TextWriter
{
    private readonly StringBuilder _line = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (_line)
        {
            if (value == '\n')
            {
                Flush(_line);
            }
            else if (value != '\r')
            {
                // Carriage returns are dropped, so "a\r\n" and "a\n" both log "a".
                _line.Append(value);
            }
        }
    }

    public override void WriteLine(string? value)
    {
        lock (_line)
        {
            _line.Append(value);
            Flush(_line);
        }
    }

    private void Flush(StringBuilder line)
    {
        log.Info(line.ToString());
        line.Clear();
    }
}
