using System.Globalization;
using System.Net.Sockets;

namespace Wendhold.Engine.Desktop;

/// <summary>
/// Whether the window can open before the drawing library is asked to open it: on Linux that library talks to an X
/// server only, and it does not survive finding none (it crashes instead of failing). So the probe does what an X
/// client does first: it reads DISPLAY, connects to the server it names (the local socket, or TCP port 6000 + the
/// display number for a host) and sends the connection greeting; any answer, even a refusal for want of a cookie,
/// shows an X server is there.
/// </summary>
public static class DisplayProbe
{
    /// <summary>How long the server has to take the connection and answer the greeting.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    /// <summary>Null when the window can be asked to open; otherwise why it cannot, as the end of a sentence.</summary>
    public static string? WhyNot()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set (the window needs an X server; a Wayland session has one when XWayland runs)";
        }
        if (!TryParse(display, out string host, out int number)) return $"DISPLAY '{display}' is not an X display name";
        return Answers(host, number) ? null : $"no X server answers at DISPLAY '{display}'";
    }

    /// <summary>
    /// Splits "[protocol/][host]:number[.screen]" (":0", "unix:1.0", "localhost:10.0", "tcp/host:2") into the host
    /// ("" for this machine's socket) and the display number.
    /// </summary>
    public static bool TryParse(string _Display, out string _Host, out int _Number)
    {
        _Host = "";
        _Number = 0;
        string rest = _Display.Trim();
        int slash = rest.IndexOf('/');
        string protocol = slash >= 0 ? rest[..slash] : "";
        if (slash >= 0) rest = rest[(slash + 1)..];
        int colon = rest.LastIndexOf(':');
        if (colon < 0) return false;
        string host = rest[..colon];
        string number = rest[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (number.Length == 0 || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _Number) || _Number > 59535) return false;
        // A host ending in ':' is an old DECnet name, which nothing here speaks.
        if (host.EndsWith(':')) return false;
        _Host = protocol is "unix" or "local" || host is "unix" ? "" : host;
        if (_Host.Length == 0 && protocol is "tcp" or "inet" or "inet6") _Host = "localhost";
        return true;
    }

    static bool Answers(string _Host, int _Number)
    {
        if (_Host.Length > 0) return Greets(() => Connect(new Socket(SocketType.Stream, ProtocolType.Tcp), s => s.ConnectAsync(_Host, 6000 + _Number)));
        string path = "/tmp/.X11-unix/X" + _Number.ToString(CultureInfo.InvariantCulture);
        // The server listens on the file socket and, on Linux, on the abstract one of the same name.
        return (OperatingSystem.IsLinux() && Greets(() => Local("\0" + path))) || (File.Exists(path) && Greets(() => Local(path)));
    }

    static Socket? Local(string _Path)
        => Connect(new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified), s => s.ConnectAsync(new UnixDomainSocketEndPoint(_Path)));

    static Socket? Connect(Socket _Socket, Func<Socket, Task> _Connect)
    {
        try
        {
            if (_Connect(_Socket).Wait(Patience)) return _Socket;
        }
        catch (AggregateException) { }
        catch (Exception ex) when (ex is SocketException or ArgumentException) { }
        _Socket.Dispose();
        return null;
    }

    /// <summary>Sends the greeting of protocol 11.0 without a cookie and waits for the first byte of the answer.</summary>
    static bool Greets(Func<Socket?> _Open)
    {
        using var socket = _Open();
        if (socket is null) return false;
        try
        {
            // Byte order 'l' (little-endian), protocol 11.0, no authorisation name or data.
            socket.Send(new byte[] { (byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0 });
            socket.ReceiveTimeout = (int)Patience.TotalMilliseconds;
            var answer = new byte[1];
            // 0: refused (its reason follows), 1: accepted, 2: more authentication asked for. Each is an X server.
            return socket.Receive(answer) == 1 && answer[0] <= 2;
        }
        catch (SocketException) { return false; }
    }
}
