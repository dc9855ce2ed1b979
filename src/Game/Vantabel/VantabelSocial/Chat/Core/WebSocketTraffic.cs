namespace Wendhold.Social;

/// <summary>
/// What the chat's sockets are doing, per server ("host:port"): the connections open, the messages sent and the
/// whole messages received on them, and the connects and closes under way. Tools that step the game while the
/// network works (tests, bots) compare this with the server's side and advance game time only once both ends
/// agree, so that a round trip on loopback never costs game time. Counted off the main thread; cheap.
/// </summary>
public static class WebSocketTraffic
{
    /// <summary>Operations under way (connects, closes), and the open connections' counts.</summary>
    public readonly record struct Snapshot(int busy, int open, long sent, long received);

    internal sealed class Line
    {
        public required string authority;
        public long sent, received;
        public bool open = true;
    }

    static readonly object s_Gate = new();
    static readonly List<Line> s_Open = new();
    static readonly Dictionary<string, int> s_Busy = new(StringComparer.Ordinal);

    public static Snapshot Of(string authority)
    {
        lock (s_Gate)
        {
            int open = 0;
            long sent = 0, received = 0;
            foreach (var line in s_Open)
            {
                if (line.authority != authority) continue;
                open++;
                sent += line.sent;
                received += line.received;
            }
            return new Snapshot(s_Busy.GetValueOrDefault(authority), open, sent, received);
        }
    }

    internal static string AuthorityOf(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Authority : "";

    internal static Line Opened(string authority)
    {
        var line = new Line { authority = authority };
        lock (s_Gate) s_Open.Add(line);
        return line;
    }

    internal static void Sent(Line? line)
    {
        if (line is null) return;
        lock (s_Gate) line.sent++;
    }

    internal static void Received(Line? line)
    {
        if (line is null) return;
        lock (s_Gate) line.received++;
    }

    /// <summary>The connection is over; its counts leave the sums. Safe to call again.</summary>
    internal static void Closed(Line? line)
    {
        if (line is null) return;
        lock (s_Gate)
        {
            if (!line.open) return;
            line.open = false;
            s_Open.Remove(line);
        }
    }

    /// <summary>Counts an operation under way until disposed.</summary>
    internal static Operation Begin(string authority)
    {
        lock (s_Gate) s_Busy[authority] = s_Busy.GetValueOrDefault(authority) + 1;
        return new Operation(authority);
    }

    internal readonly struct Operation : IDisposable
    {
        readonly string m_Authority;
        public Operation(string authority) => m_Authority = authority;

        public void Dispose()
        {
            lock (s_Gate)
            {
                int left = s_Busy.GetValueOrDefault(m_Authority) - 1;
                if (left <= 0) s_Busy.Remove(m_Authority);
                else s_Busy[m_Authority] = left;
            }
        }
    }
}
