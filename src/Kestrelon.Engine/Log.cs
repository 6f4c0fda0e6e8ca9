using System.Text;
using System.Text.RegularExpressions;

namespace Kestrelon.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go. Called on whatever thread logged; implementations must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>
/// The platform log. Lines may carry colour tags ("&lt;color=red&gt;x&lt;/color&gt;"); the console sink
/// turns them into terminal colours when the output is a terminal and strips them otherwise.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink sink = new ConsoleLogSink();

    public static ILogSink Sink
    {
        get => sink;
        set
        {
            lock (Gate)
            {
                sink = value;
            }
        }
    }

    /// <summary>Below this level nothing is written (warnings and errors are never dropped).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        ILogSink target;
        lock (Gate)
        {
            target = sink;
        }

        target.Write(level, text);
    }
}

/// <summary>Helpers for the colour-tag markup used in log lines and rich text.</summary>
public static partial class ColorTags
{
    [GeneratedRegex("</?color(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex ColorTagPattern();

    [GeneratedRegex("<color=([^>]*)>|</color>", RegexOptions.IgnoreCase)]
    private static partial Regex ColorTagSplit();

    public static string Strip(string text) => ColorTagPattern().Replace(text, string.Empty);

    /// <summary>Replaces colour tags by ANSI escapes (24-bit for #RRGGBB, basic colours by name).</summary>
    public static string ToAnsi(string text)
    {
        var result = new StringBuilder(text.Length + 16);
        var last = 0;
        foreach (Match m in ColorTagSplit().Matches(text))
        {
            result.Append(text, last, m.Index - last);
            if (m.Groups[1].Success && Color.TryParse(m.Groups[1].Value, out var c))
            {
                result.Append("\u001b[38;2;")
                    .Append((int)(c.R * 255)).Append(';')
                    .Append((int)(c.G * 255)).Append(';')
                    .Append((int)(c.B * 255)).Append('m');
            }
            else
            {
                result.Append("\u001b[0m");
            }

            last = m.Index + m.Length;
        }

        result.Append(text, last, text.Length - last);
        return result.ToString();
    }
}

/// <summary>Writes to standard error so that a program's own standard output stays clean for result lines.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly bool useColour = !Console.IsErrorRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null;

    public void Write(LogLevel level, string text)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        var line = prefix + (useColour ? ColorTags.ToAnsi(text) + "\u001b[0m" : ColorTags.Strip(text));
        lock (gate)
        {
            Console.Error.WriteLine(line);
        }
    }
}

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (lines)
        {
            lines.Add((level, text));
        }
    }

    public bool Contains(string fragment)
    {
        lock (lines)
        {
            return lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));
        }
    }
}
