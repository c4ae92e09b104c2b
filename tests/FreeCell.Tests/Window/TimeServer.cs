using System.Globalization;
using System.Net.Sockets;
using System.Net;
using System.Text;
using FreeCell.Platform;

namespace FreeCell.Tests.Window;

/// <summary>
/// A time server on the loopback interface for the window tests: answers every GET with an empty 200 whose
/// "Date" header is a fixed moment. Bound to 127.0.0.1 on a port the system picks; disposing stops it.
/// </summary>
public sealed class TimeServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public DateTime Moment { get; }
    public int Port { get; }
    public string Url => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/";
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Takes requests and never answers them (the game's request waits for its time-out).</summary>
    public bool Silent { get; }

    /// <summary>Sends a body without end after the headers, for as long as the client takes it.</summary>
    public bool EndlessBody { get; }
    private long _bodyBytes;
    private int _hungUp;
    /// <summary>Body bytes written so far (an endless body's).</summary>
    public long BodyBytes => Interlocked.Read(ref _bodyBytes);
    /// <summary>The client hung up on an endless body.</summary>
    public bool HungUp => Volatile.Read(ref _hungUp) != 0;

    public TimeServer(DateTime momentUtc, bool silent = false, bool endlessBody = false)
    {
        Moment = momentUtc;
        Silent = silent;
        EndlessBody = endlessBody;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var seen = new StringBuilder();
                var buffer = new byte[1024];
                // read the request's head; its body (a GET has none) does not matter
                while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    if (seen.Length > 16384) return;
                }
                Interlocked.Increment(ref _requests);
                if (Silent)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                string answer = "HTTP/1.1 200 OK\r\nDate: " + Moment.ToString("r", CultureInfo.InvariantCulture)
                                + (EndlessBody ? "" : "\r\nContent-Length: 0") + "\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), _stop.Token);
                if (EndlessBody)
                {
                    var block = new byte[64 * 1024];
                    try
                    {
                        while (!_stop.IsCancellationRequested)
                        {
                            await stream.WriteAsync(block, _stop.Token);
                            Interlocked.Add(ref _bodyBytes, block.Length);
                        }
                    }
                    catch (Exception e) when (e is IOException or SocketException)
                    {
                        Volatile.Write(ref _hungUp, 1);
                    }
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(2000); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
