// The scripts' game-server link: connect, send framed messages, and per frame deliver socket events to their callbacks.
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Plume.Engine;

namespace Plume.Host;

public sealed class CNetManager
{
    readonly CClientSocket m_clientSocket = new();
    OnServerConnect? mOnConnect;
    OnServerMessage? mServerMessage;
    OnServerCloseConnect? mCloseConnect;
    // Set when the message callback is a script function.
    ScriptMessages? m_scriptMessages;

    /// <summary>Connects to a numeric IPv4 or IPv6 address (no name lookup); a non-numeric address is a format error.</summary>
    public bool ConnectServer(string strIP, string strPort)
    {
        var family = IPAddress.Parse(strIP).AddressFamily;
        bool started = m_clientSocket.ConnectServer(strIP, strPort, family);
        // a new link drops what the last one left undelivered, a run being delivered included
        if (started) m_scriptMessages?.StopDelivery(m_clientSocket, takeHanded: false);
        return started;
    }

    /// <summary>Sends the bytes of the buffer's first WriteBuffer/WriteBytes as the body of one frame.</summary>
    public void Send(ByteBuffer bytes, short nMessageID)
    {
        var body = new ByteBuffer(bytes.ToBytes()).ReadBytes();
        m_clientSocket.Send(body, nMessageID);
    }

    /// <summary>Delivers every queued socket event, oldest first; a callback's error leaves the rest queued.</summary>
    // Optimized from the first call: a busy link runs this loop hot long before tiered compilation gets to it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run()
    {
        // called from inside a script message callback: the run being delivered goes on here, in order
        m_scriptMessages?.StopDelivery(m_clientSocket, takeHanded: true);
        while (true)
        {
            var script = m_scriptMessages;
            if (script != null && m_clientSocket.PeekMessages(out var messages, out int start, out int length))
            {
                script.DeliverRun(m_clientSocket, messages, start, length);
                continue;
            }
            if (!m_clientSocket.TakeEvent(out var socketEvent)) return;
            switch (socketEvent.Type)
            {
                case EmSocketEventType.emSocketEventType_Close:
                    mCloseConnect?.Invoke();
                    break;
                case EmSocketEventType.emSocketEventType_Receive:
                    if (script != null) script.DeliverOne(socketEvent.Data);
                    else mServerMessage?.Invoke(socketEvent.Data == null ? null : new ByteBuffer(socketEvent.Data));
                    break;
                case EmSocketEventType.emSocketEventType_Connect:
                    mOnConnect?.Invoke(socketEvent.Data![0]);
                    break;
            }
        }
    }

    public void SetOnConnectCallback(OnServerConnect? callback) => mOnConnect = callback;
    public void SetServerMessageCallback(OnServerMessage? callback)
    {
        // a run being delivered to the last callback stops there, and the rest goes to this one
        m_scriptMessages?.StopDelivery(m_clientSocket, takeHanded: true);
        mServerMessage = callback;
        m_scriptMessages = ScriptMessages.For(callback);
    }
    public void SetCloseConnectCallback(OnServerCloseConnect? callback) => mCloseConnect = callback;

    public bool IsConnect() => m_clientSocket.IsConnect();

    /// <summary>Closes the link locally; the close callback is not called for it.</summary>
    public void Destroy() => m_clientSocket.CloseConnect();

    /// <summary>The address-family answer for a host: the host, "&&", then "ipv4" or "ipv6". Every host is IPv4 here.</summary>
    public static string GetIPv6(string mHost, string mPort) => mHost + "&&ipv4";

    public void getIPType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType)
    {
        newServerIp = serverIp;
        mIPType = AddressFamily.InterNetwork;
        try
        {
            string answer = GetIPv6(serverIp, serverPorts);
            if (string.IsNullOrEmpty(answer)) return;
            var pieces = answer.Split("&&");
            if (pieces.Length >= 2 && pieces[1] == "ipv6")
            {
                newServerIp = pieces[0];
                mIPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception ex)
        {
            Log.Error("GetIPv6 error:" + ex);
        }
    }
}
