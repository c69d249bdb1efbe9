using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Cratewise.Engine.Storage;

/// <summary>
/// How a second copy started on a data folder in use reaches the copy that holds it: a Unix domain socket beside
/// the folder's lock ("cratewise.sock"), or, where that path is too long for a socket, one in the user's runtime
/// folder named after the data folder. The holder of the lock answers "front" by bringing its window to the front
/// and saying "ok". Only the lock's holder makes the socket, after removing whatever a killed copy left at its
/// path, and the socket is its owner's alone (mode 0600, in folders of the user's own).
/// </summary>
public sealed class FrontDoor : IDisposable
{
    public const string FileName = "cratewise.sock";

    // The longest socket path Linux and macOS take (sun_path), less a margin for the terminating byte.
    private const int MaxSocketPath = 100;
    private static readonly byte[] Ask = "front\n"u8.ToArray();
    private static readonly byte[] Answer = "ok\n"u8.ToArray();

    private readonly Socket listener;
    private readonly string path;
    private readonly Action onAsked;
    private readonly Thread thread;
    private volatile bool disposed;

    private FrontDoor(Socket listener, string path, Action onAsked)
    {
        this.listener = listener;
        this.path = path;
        this.onAsked = onAsked;
        thread = new Thread(Serve) { IsBackground = true, Name = "front door" };
        thread.Start();
    }

    /// <summary>
    /// Opens the door of the data folder <paramref name="directory"/>, whose lock the caller holds;
    /// <paramref name="onAsked"/> runs on a thread of the door's own for every copy that asks. None where no socket
    /// can be made (the reason in <paramref name="problem"/>): a second copy then says that the folder is in use.
    /// </summary>
    public static FrontDoor? Open(string directory, Action onAsked, out string? problem)
    {
        problem = null;
        if (SocketPath(directory) is not { } path)
        {
            problem = "no path short enough for a socket";
            return null;
        }

        Socket? socket = null;
        try
        {
            // Whatever is at the path was left by a copy that no longer holds the lock.
            File.Delete(path);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(4);
            return new FrontDoor(socket, path, onAsked);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or PlatformNotSupportedException or ArgumentException)
        {
            socket?.Dispose();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Asks the copy that holds <paramref name="directory"/> to bring its window to the front. True once it said it
    /// did; false at once where no copy listens (a stale socket, none at all) and after <paramref name="timeout"/>
    /// where one does not answer.
    /// </summary>
    public static bool AskToFront(string directory, TimeSpan timeout)
    {
        if (SocketPath(directory) is not { } path || !File.Exists(path))
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            var wait = (int)timeout.TotalMilliseconds;
            socket.SendTimeout = wait;
            socket.ReceiveTimeout = wait;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Ask);
            var reply = new byte[Answer.Length];
            var read = 0;
            while (read < reply.Length && socket.Receive(reply, read, reply.Length - read, SocketFlags.None) is var n and > 0)
            {
                read += n;
            }

            return reply.AsSpan().SequenceEqual(Answer);
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The socket's path for <paramref name="directory"/>; none where neither place gives one short enough.</summary>
    internal static string? SocketPath(string directory)
    {
        var beside = Path.Combine(Path.GetFullPath(directory), FileName);
        if (Encoding.UTF8.GetByteCount(beside) <= MaxSocketPath)
        {
            return beside;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) || !Path.IsPathRooted(runtime) || !Directory.Exists(runtime))
        {
            return null;
        }

        var name = "cratewise-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(directory))))[..24] + ".sock";
        var inRuntime = Path.Combine(runtime, name);
        return Encoding.UTF8.GetByteCount(inRuntime) <= MaxSocketPath ? inRuntime : null;
    }

    private void Serve()
    {
        var request = new byte[Ask.Length];
        while (!disposed)
        {
            try
            {
                using var caller = listener.Accept();
                caller.ReceiveTimeout = 1000;
                caller.SendTimeout = 1000;
                var read = 0;
                while (read < request.Length && caller.Receive(request, read, request.Length - read, SocketFlags.None) is var n and > 0)
                {
                    read += n;
                }

                if (read == request.Length && request.AsSpan().SequenceEqual(Ask))
                {
                    onAsked();
                    caller.Send(Answer);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
            {
                if (disposed)
                {
                    return;
                }
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        listener.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
