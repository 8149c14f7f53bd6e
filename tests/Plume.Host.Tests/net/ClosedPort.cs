// A port on 127.0.0.1 that refuses connections for as long as this lives: bound, so no other listener (of this or
// another process) can take it between the lookup and the connect, but never listening.
using System.Net;
using System.Net.Sockets;

namespace Plume.Host.Tests;

sealed class ClosedPort : IDisposable
{
    readonly Socket m_socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort() => m_socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));

    public int Port => ((IPEndPoint)m_socket.LocalEndPoint!).Port;

    public void Dispose() => m_socket.Dispose();
}
